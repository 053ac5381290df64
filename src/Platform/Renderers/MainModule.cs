using Versefold.Platform.Core;

namespace Versefold.Platform.Renderers;

/// <summary>The particle system's timing and each particle's start values. Lengths are world units.</summary>
public sealed class MainModule
{
    /// <summary>No authored system may reserve more than this many particles.</summary>
    public const int ParticleCap = 100_000;

    private int _maxParticles = 1000;

    /// <summary>Seconds in one cycle of emission (bursts are timed within it).</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Multiplies the frame time of everything the system does: 0 freezes it.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    public ValueRange StartLifetime { get; set; } = 2f;
    public ValueRange StartSpeed { get; set; } = 100f;
    public ValueRange StartSize { get; set; } = 16f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Downward acceleration in world units per second².</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of speed lost per second (0: none).</summary>
    public float Drag { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 0, ParticleCap);
    }
}
