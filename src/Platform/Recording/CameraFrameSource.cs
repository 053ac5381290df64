using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;

namespace Versefold.Platform.Recording;

/// <summary>
/// Feeds a recorder the picture of a list of cameras: at the end of every frame it renders them,
/// in depth order, into a target of the recorder's size, reads the pixels back and commits them
/// with the clock's stamp. After <see cref="Dispose"/> no frame is committed.
/// <para>
/// The cameras draw into the recording target as if it were their own: the target is cleared to
/// opaque black, then each camera clears it or not by its own flags, so cameras that draw over
/// an earlier camera's picture (a template over a photo) do the same here. Their own targets and
/// the screen are left as the render phase drew them, and their post-render hooks do not run again.
/// </para>
/// <para>
/// Cameras that have just rendered together into one target of the recording's size, the first
/// of them clearing it and no other camera drawing there, have left the picture in it: that
/// target is read as it is instead of being drawn again (an export screen draws its picture
/// so; drawing it a second time would double the drawing, 14 ms a frame for a plain 1080 × 1920
/// picture in software GL).
/// </para>
/// <para>
/// When the recorder's queue is full the frame thread waits for the encoder: no frame is
/// dropped. Without a window nothing is drawn and black frames keep the recording's time.
/// Create and dispose it on the frame thread.
/// </para>
/// </summary>
public sealed class CameraFrameSource : IDisposable, IFrameHook
{
    private static readonly Color Black = new(0, 0, 0, 1);

    private readonly Engine _engine;
    private readonly Camera[] _cameras;
    private readonly int[] _renderCounts;
    private readonly Mp4Recorder _recorder;
    private readonly IRecordingClock _clock;
    private readonly RenderTexture _target;

    public CameraFrameSource(Engine engine, IReadOnlyList<Camera> cameras, Mp4Recorder recorder, IRecordingClock clock)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(cameras);
        ArgumentNullException.ThrowIfNull(recorder);
        ArgumentNullException.ThrowIfNull(clock);
        _engine = engine;
        // Stable: cameras of equal depth keep the order they were given in.
        _cameras = cameras.Where(c => c != null).OrderBy(c => c.Depth).ToArray();
        _renderCounts = _cameras.Select(c => c.RenderCount).ToArray();
        _recorder = recorder;
        _clock = clock;
        _target = new RenderTexture(recorder.Settings.Width, recorder.Settings.Height) { Name = "recording" };
        engine.AddHook(this);
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Frames handed to the recorder so far.</summary>
    public long FramesCommitted { get; private set; }

    /// <summary>
    /// Set when nothing but the window looks at the cameras' own targets (no other capture reads
    /// them). Then, while the cameras do not all draw into one target of the recording's size (so
    /// their picture is drawn here anyway), the frames the window does not present leave their
    /// own targets undrawn: at 1080, where a template camera draws onto the screen, the photo
    /// layer and the watermark would otherwise be drawn twice a frame.
    /// </summary>
    public bool TargetsOnlyShown { get; set; }

    /// <summary>A recorder that encodes only a segment needs no picture outside it: those frames run without drawing.</summary>
    void IFrameHook.BeginFrame(Engine engine)
    {
        if (IsDisposed)
            return;
        if (_recorder.Segment != null)
            engine.SkipDrawing = !_recorder.Records(_clock.Now);
        var drawnHere = TargetsOnlyShown && !ShareOneTarget();
        foreach (var camera in _cameras)
            camera.DrawnOnlyWhenShown = drawnHere;
    }

    /// <summary>Whether the live cameras all draw into one target of the recording's size.</summary>
    private bool ShareOneTarget()
    {
        RenderTexture? target = null;
        foreach (var camera in _cameras)
        {
            if (!IsLive(camera))
                continue;
            if (camera.TargetTexture is not { } own || (target != null && own != target))
                return false;
            target = own;
        }
        return target == null || (target.Width == _target.Width && target.Height == _target.Height);
    }

    void IFrameHook.EndFrame(Engine engine)
    {
        if (IsDisposed || !_recorder.IsRecording)
            return;
        var stamp = _clock.Now;
        if (!_recorder.Records(stamp))
            return;
        if (!_recorder.TryRentFrame(out var frame))
            return;
        bool bottomUp;
        try
        {
            bottomUp = Draw(frame);
        }
        catch
        {
            _recorder.ReturnFrame(frame);
            throw;
        }
        if (_recorder.CommitRentedFrame(frame, bottomUp, stamp))
            FramesCommitted++;
    }

    /// <summary>Puts the cameras' picture into <paramref name="frame"/>; true when its rows are bottom-up.</summary>
    private bool Draw(byte[] frame)
    {
        var scan = FrameScan.Of(_engine);
        var rendered = RenderedSinceLastFrame();
        var own = Draw2D.CanDraw && rendered && !_engine.SkipDrawing ? FinishedPicture(scan) : null;
        if (own == null && (!Draw2D.CanDraw || !_target.Create()))
        {
            Array.Clear(frame);
            return _recorder.Settings.BottomUpRows;
        }
        var surface = Surface.Of(own ?? _target);
        SurfaceStack.Push(surface);
        try
        {
            if (own == null)
                DrawCameras(surface, scan);
            FrameReadback.Read(surface.Width, surface.Height, frame);
        }
        finally
        {
            SurfaceStack.Pop();
        }
        return true;
    }

    private void DrawCameras(Surface surface, FrameScan scan)
    {
        SurfaceStack.Clear(Black);
        foreach (var camera in _cameras)
            if (IsLive(camera))
                camera.DrawInto(surface, scan);
    }

    /// <summary>
    /// The target the live cameras have just drawn together, when it holds exactly their picture
    /// at the recording's size: they all draw into it, the first of them to draw clears it, and
    /// no other camera draws there.
    /// </summary>
    private RenderTexture? FinishedPicture(FrameScan scan)
    {
        RenderTexture? target = null;
        var liveCount = 0;
        foreach (var camera in _cameras)
        {
            if (!IsLive(camera))
                continue;
            target ??= camera.TargetTexture;
            if (camera.TargetTexture != target)
                return null;
            liveCount++;
        }
        if (target is not { IsCreated: true } || target.Width != _target.Width || target.Height != _target.Height)
            return null;
        // The render phase drew them in the scene's depth order, which is the order to check.
        var drawers = 0;
        foreach (var camera in scan.Cameras)
        {
            if (camera.TargetTexture != target)
                continue;
            if (Array.IndexOf(_cameras, camera) < 0 || !IsLive(camera))
                return null;
            if (drawers++ == 0 && camera.ClearFlags != CameraClearFlags.SolidColor)
                return null;
        }
        return drawers == liveCount ? target : null;
    }

    /// <summary>True when every live camera has rendered since the previous frame's picture.</summary>
    private bool RenderedSinceLastFrame()
    {
        var all = true;
        for (var i = 0; i < _cameras.Length; i++)
        {
            all &= !IsLive(_cameras[i]) || _cameras[i].RenderCount != _renderCounts[i];
            _renderCounts[i] = _cameras[i].RenderCount;
        }
        return all;
    }

    private static bool IsLive(Camera camera) => camera is { IsDestroyed: false, IsActiveAndEnabled: true };

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        _engine.RemoveHook(this);
        foreach (var camera in _cameras)
            camera.DrawnOnlyWhenShown = false;
        _target.Dispose();
    }
}
