using Raylib_cs;

namespace Versefold.Tests.Platform.Rendering;

/// <summary>
/// The test process's one GL context: a hidden 64 × 64 window opened on first use and kept until
/// the process ends (Raylib can open a window only once). Tests that draw call <see cref="Require"/>.
/// </summary>
public static class GraphicsWindow
{
    private static readonly object Gate = new();
    private static bool? _open;

    /// <summary>Opens the window if needed; fails the test when there is no display.</summary>
    public static void Require()
    {
        lock (Gate)
        {
            _open ??= Open();
            if (_open != true)
                throw new InvalidOperationException("this test draws and needs a display: run it under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
        }
    }

    private static bool Open()
    {
        if (Raylib.IsWindowReady())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Versefold tests");
        return Raylib.IsWindowReady();
    }
}
