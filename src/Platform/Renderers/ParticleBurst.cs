namespace Versefold.Platform.Renderers;

/// <summary>
/// <see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle of the system,
/// repeated <see cref="Cycles"/> times (0: until the cycle ends) every <see cref="Interval"/> seconds.
/// </summary>
public sealed class ParticleBurst
{
    public float Time { get; set; }
    public int Count { get; set; } = 30;
    public int Cycles { get; set; } = 1;
    public float Interval { get; set; } = 0.01f;
}
