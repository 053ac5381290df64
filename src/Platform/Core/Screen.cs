namespace Versefold.Platform.Core;

/// <summary>
/// The screen as the system sees it: the window's size in pixels (or the configured size
/// headless), the full-screen flag and the sleep setting. A resolution request is passed to
/// the window runner, which applies it between frames.
/// </summary>
public static class Screen
{
    public static int Width { get; set; } = 720;
    public static int Height { get; set; } = 1280;
    public static bool FullScreen { get; set; }

    /// <summary>The monitor the window is on, in pixels; 0 when there is none (headless).</summary>
    public static int MonitorWidth { get; set; }
    public static int MonitorHeight { get; set; }

    /// <summary>Seconds of inactivity before the display may sleep; -1 never.</summary>
    public static int SleepTimeout { get; set; } = -1;

    public static event Action<int, int, bool>? ResolutionRequested;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height} is not a screen size");
        FullScreen = fullScreen;
        if (ResolutionRequested != null)
            ResolutionRequested(width, height, fullScreen);
        else
        {
            Width = width;
            Height = height;
        }
    }
}
