using System.Diagnostics;
using Versefold.Platform.Core;

namespace Versefold.Platform.Video;

/// <summary>
/// Plays a video file's pictures. ffprobe reads the file and an ffmpeg decoder runs on a worker
/// thread a few frames ahead; every frame step presents the frame due at the player's clock.
/// The clock follows the engine's unscaled frame time. On a fixed-step engine it advances by
/// exactly the frame time and the step waits for the frame it needs (nothing is dropped, runs
/// repeat exactly); in real time the frame due now is shown and late ones are skipped. Events
/// reach <see cref="Events"/> on the frame thread, from the player's own step.
/// Pictures only: the video's own sound is not decoded (a video behind a song plays muted), so
/// <see cref="Muted"/> and <see cref="Volume"/> only keep what callers set.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>An opened file starts playing by itself once it is ready.</summary>
    public bool AutoStart = true;
    /// <summary>At the end, play again from the start instead of finishing.</summary>
    public bool Loop;
    public VideoLocation Location = VideoLocation.AbsolutePath;
    /// <summary>The path last asked for (kept as written; see <see cref="Location"/>).</summary>
    public string VideoPath = "";
    /// <summary>Bound on opening: probe plus first frame, and the first frame after each seek.</summary>
    public float FirstFrameTimeoutSeconds = 5f;
    /// <summary>Decoded frames held ahead of presentation.</summary>
    public int QueueFrames = 3;
    /// <summary>Longer frames are scaled down to this many pixels on their longer side.</summary>
    public int MaxFrameSide = 2160;

    private readonly Queue<(VideoEvent Kind, VideoError Error)> _events = new();
    private readonly List<TimeRange> _buffered = new();
    private Task<VideoInfo>? _probe;
    private CancellationTokenSource? _probeCancel;
    private VideoDecoder? _decoder;
    private VideoDecoder? _spare;
    private double? _spareWanted;
    private FramePool? _pool;
    private DecodedFrame? _presented;
    private DecodedFrame? _pending;
    private bool _runHasFrame;
    private bool _behind;
    private bool _playing;
    private bool _finished;
    private bool _startedRaised;
    private bool _firstFrameRaised;
    private bool _framePresented;
    private double _clockMs;
    private bool _holdClock;
    private long _deadline;
    private long _lastStepEnd;
    private float _volume = 1f;

    /// <summary>Handlers receive the player, the event and an error code (<see cref="VideoError.None"/> but for errors).</summary>
    public event Action<VideoPlayer, VideoEvent, VideoError>? Events;

    /// <summary>Raised on the frame thread after a new frame was presented (fill a texture from it here).</summary>
    public event Action<VideoPlayer>? FramePresented;

    /// <summary>What the open file is; null until it is ready to play and after it is closed.</summary>
    public VideoInfo? Info { get; private set; }
    public bool HasMedia => Info != null;
    public double DurationMs => Info?.DurationMs ?? 0;
    public bool IsOpening => _probe != null;
    public bool IsPlaying => _playing && Info != null && !_finished;
    public bool IsPaused => Info != null && !IsPlaying;
    public bool IsFinished => _finished;
    public VideoError LastError { get; private set; }

    /// <summary>Media time in milliseconds: where playback is, not beyond the duration.</summary>
    public double CurrentTimeMs => DurationMs > 0 ? Math.Min(_clockMs, DurationMs) : _clockMs;

    /// <summary>Waiting for data: opening, or the frame due is not decoded yet.</summary>
    public bool IsBuffering => _probe != null || (_decoder != null && !_decoder.Drained && (!_runHasFrame || _behind));

    /// <summary>How much of the file can be read: a local file is wholly there once opened.</summary>
    public float BufferingProgress => Info != null ? 1f : 0f;

    /// <summary>The decoded span held in memory: from the presented frame to the newest decoded one.</summary>
    public IReadOnlyList<TimeRange> BufferedRanges
    {
        get
        {
            _buffered.Clear();
            if (_decoder != null && _runHasFrame && Info != null)
                _buffered.Add(new TimeRange(_presented!.TimeMs, _decoder.TimeOf(Math.Max(0, _decoder.Decoded - 1)) + Info.FrameDurationMs));
            return _buffered;
        }
    }

    public bool Muted { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Size of the presented frame; 0 before the first one.</summary>
    public int FrameWidth { get; private set; }
    public int FrameHeight { get; private set; }
    /// <summary>Changes whenever a new frame is presented.</summary>
    public long FrameCounter { get; private set; }
    /// <summary>Media time of the presented frame.</summary>
    public double FrameTimeMs => _presented?.TimeMs ?? 0;

    /// <summary>The presented frame: RGBA, top row first, valid until the next frame step.</summary>
    public ReadOnlySpan<byte> FramePixels =>
        _presented == null ? ReadOnlySpan<byte>.Empty : _presented.Pixels.AsSpan(0, FrameWidth * FrameHeight * 4);

    /// <summary>Frames presented, skipped because they were late (or finer than the frame step), and steps that showed an older frame than due.</summary>
    public long FramesPresented { get; private set; }
    public long FramesDropped { get; private set; }
    public long FramesLate { get; private set; }

    /// <summary>Buffers of the current frame size allocated so far (the memory bound).</summary>
    internal int FrameBuffersAllocated => _pool?.Allocated ?? 0;

    /// <summary>ffmpeg runs started since the player was made.</summary>
    internal int DecoderRuns { get; private set; }

    /// <summary>Copies the presented frame (RGBA, width × height × 4 bytes); false when there is none or it does not fit.</summary>
    public bool CopyFrameTo(Span<byte> destination)
    {
        var pixels = FramePixels;
        if (pixels.IsEmpty || destination.Length < pixels.Length)
            return false;
        pixels.CopyTo(destination);
        return true;
    }

    /// <summary>
    /// Starts opening a file; the outcome arrives as <see cref="VideoEvent.ReadyToPlay"/> or
    /// <see cref="VideoEvent.Error"/>. False only for an empty path (nothing to open).
    /// </summary>
    public bool OpenFile(VideoLocation location, string path, bool autoPlay)
    {
        CloseVideo();
        _events.Clear();
        if (string.IsNullOrWhiteSpace(path))
            return false;
        Location = location;
        VideoPath = path;
        _playing = autoPlay;
        StartBound();
        _probeCancel = new CancellationTokenSource();
        var token = _probeCancel.Token;
        var resolved = Resolve(location, path);
        var maxSide = MaxFrameSide;
        var timeout = Timeout;
        _probe = Task.Run(() => resolved == null
            ? throw new VideoException(VideoError.FileNotFound, $"{path} is outside the content folder")
            : VideoProbe.Probe(resolved, maxSide, timeout, token));
        return true;
    }

    /// <summary>Stops decoding and forgets the file.</summary>
    public void CloseVideo()
    {
        CancelProbe();
        StopDecoder(wait: true);
        _spare?.Dispose();
        _spare = null;
        _spareWanted = null;
        Release(ref _presented);
        Info = null;
        _pool = null;
        _playing = _finished = _startedRaised = _firstFrameRaised = _framePresented = _holdClock = false;
        _clockMs = 0;
        FrameWidth = FrameHeight = 0;
    }

    public void Play()
    {
        if (Info == null && _probe == null)
            return;
        if (_finished)
            Seek(0);
        if (_playing)
            return;
        _playing = true;
        if (Info != null)
            RaiseStartedOnce();
    }

    public void Pause() => _playing = false;

    /// <summary>Pauses and goes back to the start.</summary>
    public void Stop()
    {
        Pause();
        Rewind();
    }

    public void Rewind() => Seek(0);

    /// <summary>
    /// Moves playback to <paramref name="ms"/>. ffmpeg restarts there and decodes from the key
    /// frame before, dropping frames up to the target, so the frame shown is the one due at that
    /// time. Seeking onto the frame already shown costs nothing, and a spare decoder stays parked
    /// at the last target, so jumping back there again (a loop) shows its frame at once.
    /// </summary>
    public void Seek(double ms)
    {
        if (!double.IsFinite(ms))
            return;
        if (Info == null)
        {
            if (_probe != null)
                _clockMs = Math.Max(0, ms);
            return;
        }
        var target = ClampToMedia(ms);
        _finished = false;
        _clockMs = target;
        _holdClock = true;
        if (CurrentRunReaches(target))
            return;
        var start = AlignToFrame(target);
        if (_spare != null && Math.Abs(_spare.StartMs - start) < 1e-6)
            TakeSpare();
        else
            StartDecoder(start);
        _spareWanted = start;
        StartBound();
    }

    /// <summary>Frame-exact seek; the same as <see cref="Seek"/>, whose input seek is already exact.</summary>
    public void SeekPrecise(double ms) => Seek(ms);

    /// <summary>
    /// Whether the running decoder will still give the frame due at <paramref name="ms"/>: it is
    /// the frame shown or one of the next few. Seeking there again and again (a loop whose end
    /// is at its start) then never restarts ffmpeg.
    /// </summary>
    private bool CurrentRunReaches(double ms)
    {
        if (_decoder == null || ms < _decoder.StartMs - 1e-6)
            return false;
        var shown = _runHasFrame ? _presented!.Index : 0;
        var index = _decoder.IndexAt(ms);
        return index >= shown && index - shown <= QueueFrames;
    }

    public override void Update()
    {
        PauseDeadlineWhileNotStepped();
        if (_probe == null || CompleteOpen())
        {
            if (_decoder != null)
            {
                AdvanceClock();
                PresentDueFrame();
            }
            if (_decoder != null)
                CheckRunEnd();
            ParkSpare();
        }
        DeliverEvents();
        _lastStepEnd = Stopwatch.GetTimestamp();
    }

    public override void OnDestroy() => CloseVideo();

    private bool FixedStep => SceneObject.Engine.FixedStep;
    private TimeSpan Timeout => TimeSpan.FromSeconds(Math.Max(0.1f, FirstFrameTimeoutSeconds));

    private static string? Resolve(VideoLocation location, string path)
    {
        if (location == VideoLocation.AbsolutePath)
            return Path.GetFullPath(path);
        var root = Path.GetFullPath(ContentPaths.Content);
        var full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Takes the probe's outcome (waiting for it on a fixed step); true once the decoder runs.</summary>
    private bool CompleteOpen()
    {
        var probe = _probe!;
        if (!probe.IsCompleted && FixedStep)
            ((IAsyncResult)probe).AsyncWaitHandle.WaitOne(RemainingMs());
        if (!probe.IsCompleted)
        {
            if (Stopwatch.GetTimestamp() > _deadline)
                Fail(VideoError.Timeout, $"{VideoPath} was not ready within {Timeout.TotalSeconds:0.#} s");
            return false;
        }
        _probe = null;
        _probeCancel = null;
        if (probe.IsFaulted)
        {
            var e = probe.Exception!.InnerException!;
            Fail(e is VideoException v ? v.Error : VideoError.NotAVideo, e.Message);
            return false;
        }
        Info = probe.Result;
        _pool = new FramePool(Info.FrameBytes);
        Raise(VideoEvent.ReadyToPlay);
        var start = ClampToMedia(_clockMs);
        _clockMs = start;
        _holdClock = true;
        StartDecoder(AlignToFrame(start));
        if (_playing)
            RaiseStartedOnce();
        return true;
    }

    /// <summary>
    /// The bound on opening counts only time in which the player was stepped: a player on an
    /// inactive object, or behind a slow frame, has not had the chance to see its frame.
    /// </summary>
    private void PauseDeadlineWhileNotStepped()
    {
        var now = Stopwatch.GetTimestamp();
        var gap = now - _lastStepEnd;
        if (_lastStepEnd != 0 && gap > Stopwatch.Frequency / 4)
            _deadline += gap;
    }

    /// <summary>
    /// Moves the clock on by the frame time while playing. The first step after an open or a
    /// seek shows the target frame itself, and in real time the clock also waits for that frame.
    /// </summary>
    private void AdvanceClock()
    {
        if (_holdClock)
        {
            _holdClock = false;
            return;
        }
        if (!IsPlaying || (!FixedStep && !_runHasFrame))
            return;
        _clockMs += SceneObject.Engine.UnscaledDeltaTime * 1000.0;
    }

    /// <summary>Presents the newest frame at or before the clock; frames passed over are dropped.</summary>
    private void PresentDueFrame()
    {
        var decoder = _decoder!;
        var due = decoder.IndexAt(_clockMs);
        DecodedFrame? candidate = null;
        while (_pending != null || TakeNext(decoder))
        {
            if (_pending!.Index > due)
                break;
            if (candidate != null)
            {
                _pool!.Return(candidate.Pixels);
                FramesDropped++;
            }
            candidate = _pending;
            _pending = null;
            if (candidate.Index == due)
                break;
        }
        if (_decoder != decoder)
        {
            if (candidate != null)
                _pool?.Return(candidate.Pixels);
            return;
        }
        if (candidate != null)
            Present(candidate);
        _behind = _runHasFrame && _presented!.Index < due && _pending == null && !decoder.Drained;
        if (_behind)
            FramesLate++;
        else if (!_runHasFrame && Stopwatch.GetTimestamp() > _deadline && !decoder.Drained)
            Fail(VideoError.Timeout, $"{VideoPath}: no frame within {Timeout.TotalSeconds:0.#} s");
    }

    /// <summary>Fills <see cref="_pending"/>: at once in real time, waiting (bounded) on a fixed step.</summary>
    private bool TakeNext(VideoDecoder decoder)
    {
        if (!FixedStep)
            return decoder.TryTake(0, out _pending!);
        if (decoder.TryTake(RemainingMs(), out _pending!))
            return true;
        _pending = null;
        if (!decoder.Drained)
            Fail(VideoError.Timeout, $"{VideoPath}: the decoder gave no frame within {Timeout.TotalSeconds:0.#} s");
        return false;
    }

    private void Present(DecodedFrame frame)
    {
        Release(ref _presented);
        _presented = frame;
        _runHasFrame = true;
        FrameWidth = Info!.Width;
        FrameHeight = Info.Height;
        FrameCounter++;
        FramesPresented++;
        _framePresented = true;
        if (!_firstFrameRaised)
        {
            _firstFrameRaised = true;
            Raise(VideoEvent.FirstFrameReady);
        }
    }

    /// <summary>Ends playback once the decoder has run out and the last frame has had its time.</summary>
    private void CheckRunEnd()
    {
        var decoder = _decoder!;
        if (!decoder.Drained || _pending != null)
            return;
        if (!_runHasFrame)
        {
            if (decoder.Failure != null || !_firstFrameRaised)
                Fail(VideoError.DecodeFailed, $"{VideoPath}: no frame could be decoded{(decoder.Failure != null ? ": " + decoder.Failure : "")}");
            else
                Finish(_clockMs);
            return;
        }
        var end = _presented!.TimeMs + Info!.FrameDurationMs;
        if (decoder.StartMs == 0 && end < DurationMs - Info.FrameDurationMs)
        {
            Log.Info($"video: {VideoPath} ends at {end:0} ms of the {DurationMs:0} ms it claims {decoder.Failure}");
            Info = Info with { DurationMs = end };
        }
        if (IsPlaying && _clockMs >= end - 1e-6)
            Finish(end);
    }

    private void Finish(double endMs)
    {
        if (Loop)
        {
            Seek(0);
            return;
        }
        _finished = true;
        _clockMs = endMs;
        Raise(VideoEvent.FinishedPlaying);
    }

    private void Fail(VideoError error, string message)
    {
        Log.Info("video: " + message);
        CloseVideo();
        LastError = error;
        Raise(VideoEvent.Error, error);
    }

    /// <summary>Once the playing run shows its first frame, parks a spare run at the last seek target.</summary>
    private void ParkSpare()
    {
        if (_spareWanted is not { } start || !_runHasFrame || Info == null)
            return;
        _spareWanted = null;
        if (_spare != null && Math.Abs(_spare.StartMs - start) < 1e-6)
            return;
        _spare?.Retire();
        _spare = new VideoDecoder(Info, start, 1, _pool!);
        DecoderRuns++;
    }

    private void TakeSpare()
    {
        StopDecoder();
        _decoder = _spare;
        _spare = null;
        _decoder!.QueueFrames = QueueFrames;
    }

    private void StartDecoder(double startMs)
    {
        StopDecoder();
        _decoder = new VideoDecoder(Info!, startMs, QueueFrames, _pool!);
        DecoderRuns++;
    }

    /// <summary>Ends the playing run; only closing waits for its ffmpeg to be reaped.</summary>
    private void StopDecoder(bool wait = false)
    {
        if (wait)
            _decoder?.Dispose();
        else
            _decoder?.Retire();
        _decoder = null;
        Release(ref _pending);
        _runHasFrame = _behind = false;
    }

    private void CancelProbe()
    {
        // Not disposed: the probe task may still be looking at its token.
        _probeCancel?.Cancel();
        _probeCancel = null;
        _probe = null;
    }

    private void Release(ref DecodedFrame? frame)
    {
        if (frame != null)
            _pool?.Return(frame.Pixels);
        frame = null;
    }

    private void RaiseStartedOnce()
    {
        if (_startedRaised)
            return;
        _startedRaised = true;
        Raise(VideoEvent.Started);
    }

    private void Raise(VideoEvent kind, VideoError error = VideoError.None) => _events.Enqueue((kind, error));

    private void DeliverEvents()
    {
        if (_framePresented)
        {
            _framePresented = false;
            Guarded(FramePresented, h => h(this));
        }
        while (_events.TryDequeue(out var e))
            Guarded(Events, h => h(this, e.Kind, e.Error));
    }

    /// <summary>Calls every handler; one that throws is logged and does not stop the others.</summary>
    private static void Guarded<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception e)
            {
                Log.Info($"video: an event handler failed: {e}");
            }
        }
    }

    /// <summary>Not before the start, nor past the start of the last frame (when the length is known).</summary>
    private double ClampToMedia(double ms) =>
        Math.Max(0, DurationMs > 0 ? Math.Min(ms, DurationMs - Info!.FrameDurationMs) : ms);

    private double AlignToFrame(double ms) =>
        Math.Floor(ms / Info!.FrameDurationMs + 1e-6) * Info.FrameDurationMs;

    /// <summary>Starts the bound on reaching the first frame (of a file, or after a seek).</summary>
    private void StartBound()
    {
        var now = Stopwatch.GetTimestamp();
        _deadline = now + (long)(Timeout.TotalSeconds * Stopwatch.Frequency);
        _lastStepEnd = now;
    }

    private int RemainingMs()
    {
        if (_runHasFrame)
            return (int)Timeout.TotalMilliseconds;
        var left = (_deadline - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
        return (int)Math.Clamp(left, 0, int.MaxValue);
    }
}
