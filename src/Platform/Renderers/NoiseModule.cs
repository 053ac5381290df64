namespace Versefold.Platform.Renderers;

/// <summary>
/// A smooth turbulence field that pushes particles about. Strength is in world units per second,
/// as one value or, with <see cref="SeparateAxes"/>, one per axis (z is kept but unused on the
/// canvas). Each strength is a constant or a curve over the particle's life; assigning a float
/// replaces a curve by that constant.
/// </summary>
public sealed class NoiseModule
{
    public bool Enabled { get; set; }
    public bool SeparateAxes { get; set; }

    public ParticleCurve Strength { get; set; } = 1f;
    public ParticleCurve StrengthX { get; set; } = 1f;
    public ParticleCurve StrengthY { get; set; } = 1f;
    public ParticleCurve StrengthZ { get; set; } = 1f;

    /// <summary>Features per world unit: 0.01 makes swirls about a hundred units across.</summary>
    public float Frequency { get; set; } = 0.01f;

    /// <summary>How fast the field drifts, in field cells per second.</summary>
    public float ScrollSpeed { get; set; }
}
