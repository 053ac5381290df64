using Versefold.Platform.Core;
using Versefold.Platform.Rendering;

namespace Versefold.Host;

/// <summary>
/// With the host's panel beside the app, the window is the app's screen plus the panel. The export
/// screen sets the screen to its canvas size as it starts (a phone lowers its resolution for the
/// recording); on the desktop that would leave the panel no room beside it, so the host widens
/// that one request by the panel, and scales the canvas down to fit the monitor (the recording
/// has its own size; the window only shows it). Later requests (the size restored after the
/// export, which already holds the panel) are left as they are.
/// </summary>
public sealed class ExportWindowSize : IFrameHook, IDisposable
{
    /// <summary>Frames after hideUIWhenRecord within which the export screen sets its size.</summary>
    public const int SetUpFrames = 3;

    private readonly DesktopHost _host;
    private int _armedUntil = -1;
    private (int Width, int Height, bool Full)? _widen;

    public ExportWindowSize(DesktopHost host)
    {
        _host = host;
        host.CurrentExport.Changed += OnStage;
        Screen.ResolutionRequested += OnRequest;
    }

    private void OnStage(ExportStage stage)
    {
        if (stage == ExportStage.Recording)
            _armedUntil = _host.Engine.FrameCount + SetUpFrames;
    }

    private void OnRequest(int width, int height, bool fullScreen)
    {
        if (_host.Engine.FrameCount > _armedUntil)
            return;
        _armedUntil = -1;
        var (w, h) = Fit(width, height, HostPanelView.Width, Screen.MonitorWidth, Screen.MonitorHeight);
        _widen = (w, h, fullScreen);
    }

    /// <summary>The window for a canvas and the panel beside it: the canvas scaled down, keeping its shape, to fit the monitor (0: unknown).</summary>
    public static (int Width, int Height) Fit(int canvasWidth, int canvasHeight, int panel, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (canvasWidth + panel, canvasHeight);
        var scale = Math.Min(1.0, Math.Min((double)Math.Max(1, monitorWidth - panel) / canvasWidth, (double)monitorHeight / canvasHeight));
        return ((int)(canvasWidth * scale) + panel, (int)(canvasHeight * scale));
    }

    public void BeginFrame(Engine engine)
    {
        if (_widen is not { } size)
            return;
        _widen = null;
        Log.Info($"host: the window holds the export screen and the panel: {size.Width} x {size.Height}");
        Screen.SetResolution(size.Width, size.Height, size.Full);
    }

    public void Dispose()
    {
        Screen.ResolutionRequested -= OnRequest;
        _host.CurrentExport.Changed -= OnStage;
    }
}
