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
/// Where the window's GL allows a second context, the pictures are read back on a thread of their
/// own (<see cref="ReadbackThread"/>): the frame thread goes on to the next frame while software GL
/// still fills this one.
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

    /// <summary>Pictures in flight at once while they are read on the reader thread.</summary>
    private const int Turns = 2;

    private readonly Engine _engine;
    private readonly Camera[] _cameras;
    private readonly int[] _renderCounts;
    private readonly Mp4Recorder _recorder;
    private readonly IRecordingClock _clock;
    private readonly RenderTexture _target;
    private readonly RenderTexture[] _copies;
    private int _nextCopy;
    /// <summary>The cameras' shared target and its twins, which they draw into in turn.</summary>
    private readonly RenderTexture?[] _turns = new RenderTexture?[Turns];
    private ReadbackThread? _reader;
    private bool _triedReader;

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
        _copies = Enumerable.Range(0, Turns).Select(NewCopy).ToArray();
        recorder.Finishing += DrainReads;
        engine.AddHook(this);
    }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Whether pictures are read back on a thread of their own where the window's GL allows it
    /// (a shared GLX context), so that the frame thread draws the next frame while software GL
    /// fills this one. Off, every picture is read on the frame thread at the end of its frame.
    /// </summary>
    public bool ReadsOnItsOwnThread { get; init; } = true;

    /// <summary>Whether pictures have gone to the reader thread (false while none was recorded, and where there is none).</summary>
    public bool ReadsElsewhere => _reader != null;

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
        TakeTurns();
    }

    /// <summary>Whether the live cameras all draw into one target of the recording's size (or there are none).</summary>
    private bool ShareOneTarget() => SharedTarget() != null || !_cameras.Any(IsLive);

    /// <summary>The one target of the recording's size that all live cameras draw into; null when there is none.</summary>
    private RenderTexture? SharedTarget()
    {
        RenderTexture? target = null;
        foreach (var camera in _cameras)
        {
            if (!IsLive(camera))
                continue;
            if (camera.TargetTexture is not { } own || (target != null && own != target))
                return null;
            target = own;
        }
        return target != null && target.Width == _target.Width && target.Height == _target.Height ? target : null;
    }

    void IFrameHook.EndFrame(Engine engine)
    {
        if (IsDisposed || !_recorder.IsRecording)
            return;
        var stamp = _clock.Now;
        if (!_recorder.Records(stamp))
            return;
        if (Reader() is { } reader)
        {
            ReadLater(reader, stamp);
            return;
        }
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

    /// <summary>
    /// The reader thread, started with the first frame drawn; null where pictures are read on the
    /// frame thread (no window, or no shared context).
    /// </summary>
    private ReadbackThread? Reader()
    {
        if (!ReadsOnItsOwnThread || !Draw2D.CanDraw)
            return null;
        if (!_triedReader)
        {
            _triedReader = true;
            _reader = ReadbackThread.TryStart();
            if (_reader == null)
                Log.Info("recording: frames are read back on the frame thread");
        }
        return _reader;
    }

    /// <summary>
    /// The reader thread reads the picture back and commits it while the frame thread goes on: the
    /// target the cameras drew together, or one of the copies that they are drawn into here, in turn. What
    /// is being read is not drawn into again until its read is done, so the cameras that share a
    /// target take turns with a twin of it (<see cref="TakeTurns"/>).
    /// </summary>
    private void ReadLater(ReadbackThread reader, double stamp)
    {
        if (!_recorder.TryRentFrame(out var frame))
            return;
        RenderTexture? picture;
        try
        {
            picture = DrawPicture();
        }
        catch
        {
            _recorder.ReturnFrame(frame);
            throw;
        }
        if (picture == null)
        {
            reader.Drain();
            Array.Clear(frame);
            if (_recorder.CommitRentedFrame(frame, _recorder.Settings.BottomUpRows, stamp))
                FramesCommitted++;
            return;
        }
        picture.BeginRead();
        reader.Enqueue(picture.Target.Texture.Id, picture.Width, picture.Height, frame, (pixels, read) =>
        {
            try
            {
                if (!read)
                    Array.Clear(pixels);
                _recorder.CommitRentedFrame(pixels, bottomUp: true, stamp);
            }
            finally
            {
                picture.EndRead();
            }
        });
        FramesCommitted++;
    }

    /// <summary>The texture holding this frame's picture: the cameras' finished target, or a copy they are drawn into; null for a black frame.</summary>
    private RenderTexture? DrawPicture()
    {
        var scan = FrameScan.Of(_engine);
        var rendered = RenderedSinceLastFrame();
        if (rendered && !_engine.SkipDrawing && FinishedPicture(scan) is { } own)
            return own;
        var copy = _copies[_nextCopy];
        _nextCopy = (_nextCopy + 1) % _copies.Length;
        if (!copy.Create())
            return null;
        var surface = Surface.Of(copy);
        SurfaceStack.Push(surface);
        try
        {
            DrawCameras(surface, scan);
        }
        finally
        {
            SurfaceStack.Pop();
        }
        return copy;
    }

    /// <summary>
    /// When the reader thread reads the cameras' shared target, they draw the next frame into a
    /// twin of it (and the one after back into it), so that the drawing does not wait for the read.
    /// Three in turn measured no faster: a read waits for software GL about as long as a fill.
    /// </summary>
    private void TakeTurns()
    {
        if (_reader == null || SharedTarget() is not { } shared)
            return;
        var turn = Array.IndexOf(_turns, shared);
        if (turn < 0)
        {
            RestoreTargets();
            foreach (var twin in _turns.Skip(1))
                twin?.Dispose();
            _turns[0] = shared;
            for (var i = 1; i < _turns.Length; i++)
                _turns[i] = new RenderTexture(shared.Width, shared.Height, 0, shared.Format) { Name = $"{shared.Name} twin {i}", FilterMode = shared.FilterMode };
            turn = 0;
        }
        var next = _turns[(turn + 1) % _turns.Length]!;
        foreach (var camera in _cameras)
            if (IsLive(camera) && camera.TargetTexture == shared)
                camera.TargetTexture = next;
    }

    private void DrainReads() => _reader?.Drain();

    private RenderTexture NewCopy(int i) =>
        new(_recorder.Settings.Width, _recorder.Settings.Height) { Name = $"recording copy {i}", FilterMode = FilterMode.Point };

    /// <summary>The cameras that took turns with the twins draw into their own target again.</summary>
    private void RestoreTargets()
    {
        if (_turns[0] is not { } original)
            return;
        foreach (var camera in _cameras)
            if (Array.IndexOf(_turns, camera.TargetTexture, 1) > 0)
                camera.TargetTexture = original;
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
        // Every queued picture reaches the recorder before the caller finishes it.
        _recorder.Finishing -= DrainReads;
        _reader?.Dispose();
        foreach (var camera in _cameras)
            camera.DrawnOnlyWhenShown = false;
        _target.Dispose();
        RestoreTargets();
        foreach (var twin in _turns.Skip(1))
            twin?.Dispose();
        foreach (var copy in _copies)
            copy.Dispose();
    }
}
