using Raylib_cs;

namespace Versefold.Tests.Platform.Renderers;

/// <summary>
/// The one hidden Raylib window (and GL context) the drawing tests share: Raylib opens a single
/// window per process, so it is opened once and left for the process to close.
/// </summary>
public sealed class DrawingWindow
{
    public DrawingWindow()
    {
        if (Raylib.IsWindowReady())
            return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("drawing tests need a display: run them under xvfb-run (./test does)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "versefold renderer tests");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the hidden test window could not be opened");
    }
}

[CollectionDefinition(Name)]
public sealed class DrawingWindowCollection : ICollectionFixture<DrawingWindow>
{
    public const string Name = "renderer drawing";
}
