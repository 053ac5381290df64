namespace Versefold.Platform.Renderers;

/// <summary>How many particles are born: a steady rate plus bursts at set times of each cycle.</summary>
public sealed class EmissionModule
{
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second of simulation time.</summary>
    public float RateOverTime { get; set; } = 10f;

    public ParticleBurst[] Bursts { get; set; } = [];
}
