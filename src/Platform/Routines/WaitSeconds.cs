namespace Versefold.Platform.Routines;

/// <summary>Yielded by a routine: resume after this many seconds of scaled frame time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
