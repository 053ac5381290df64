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
        _recorder = recorder;
        _clock = clock;
        _target = new RenderTexture(recorder.Settings.Width, recorder.Settings.Height) { Name = "recording" };
        engine.AddHook(this);
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Frames handed to the recorder so far.</summary>
    public long FramesCommitted { get; private set; }

    void IFrameHook.EndFrame(Engine engine)
    {
        if (IsDisposed || !_recorder.IsRecording)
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
        if (_recorder.CommitRentedFrame(frame, bottomUp, _clock.Now))
            FramesCommitted++;
    }

    /// <summary>Draws the cameras and reads the picture into <paramref name="frame"/>; true when its rows are bottom-up.</summary>
    private bool Draw(byte[] frame)
    {
        if (!Draw2D.CanDraw || !_target.Create())
        {
            Array.Clear(frame);
            return _recorder.Settings.BottomUpRows;
        }
        var surface = Surface.Of(_target);
        var scan = FrameScan.Of(_engine);
        SurfaceStack.Push(surface);
        try
        {
            SurfaceStack.Clear(Black);
            foreach (var camera in _cameras)
                if (camera is { IsDestroyed: false, IsActiveAndEnabled: true })
                    camera.DrawInto(surface, scan);
            FrameReadback.Read(_target.Width, _target.Height, frame);
        }
        finally
        {
            SurfaceStack.Pop();
        }
        return true;
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        _engine.RemoveHook(this);
        _target.Dispose();
    }
}
