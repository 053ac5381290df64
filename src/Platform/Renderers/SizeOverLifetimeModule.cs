namespace Versefold.Platform.Renderers;

/// <summary>
/// Scales each particle's start size over its life. Without <see cref="SeparateAxes"/> the x curve
/// scales both axes; with it x scales the width and y the height (z is kept but unused on the
/// canvas). A multiplier is the curve's own scale: writing it keeps the curve's shape.
/// </summary>
public sealed class SizeOverLifetimeModule
{
    public bool Enabled { get; set; }
    public bool SeparateAxes { get; set; }

    public ParticleCurve X { get; set; } = 1f;
    public ParticleCurve Y { get; set; } = 1f;
    public ParticleCurve Z { get; set; } = 1f;

    public float XMultiplier
    {
        get => X.Constant;
        set => X = X with { Constant = value };
    }

    public float YMultiplier
    {
        get => Y.Constant;
        set => Y = Y with { Constant = value };
    }

    public float ZMultiplier
    {
        get => Z.Constant;
        set => Z = Z with { Constant = value };
    }
}
