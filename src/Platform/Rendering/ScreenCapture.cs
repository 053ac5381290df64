namespace Versefold.Platform.Rendering;

/// <summary>
/// Screenshots of the screen as drawn (cameras on the screen and the screen-space canvases),
/// written as PNG once the current frame has been drawn, optionally enlarged by an integer factor.
/// </summary>
public static class ScreenCapture
{
    private static readonly List<(string Path, int SuperSize)> Pending = new();

    /// <summary>Queues a capture of this frame; a relative path is taken from the working folder.</summary>
    public static void CaptureScreenshot(string path, int superSize = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (Pending)
            Pending.Add((Path.GetFullPath(path), Math.Max(1, superSize)));
    }

    internal static void TakePending(Action<(string Path, int SuperSize)> capture)
    {
        (string, int)[] shots;
        lock (Pending)
        {
            shots = Pending.ToArray();
            Pending.Clear();
        }
        foreach (var shot in shots)
            capture(shot);
    }
}
