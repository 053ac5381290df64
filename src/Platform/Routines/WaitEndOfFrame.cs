namespace Versefold.Platform.Routines;

/// <summary>Yielded by a routine: resume at the end of this frame, after the cameras have drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}
