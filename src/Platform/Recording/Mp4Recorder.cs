using System.Buffers;
using System.Runtime.InteropServices;
using Versefold.Platform.Core;
using Versefold.Platform.Storage;

namespace Versefold.Platform.Recording;

/// <summary>
/// Records RGBA frames and float audio to an MP4 file (H.264 + AAC) through ffmpeg.
/// <para>
/// Frames are committed with a stamp of the recording clock and placed on the constant-rate
/// output at that stamp (see <see cref="FrameTimeline"/>), so the video keeps time with the
/// audio whatever rate the frames come at. They go through a small pool of buffers to a writer
/// thread that feeds ffmpeg: drawing and encoding overlap, the committer waits only when the
/// pool is used up, and no frame is ever dropped.
/// </para>
/// <para>
/// Audio goes to a second ffmpeg that encodes it as it comes; finishing copies both streams
/// into one file (under half a second for three minutes at 1080 × 1920). Each encoder has a
/// single input, so neither can stall the other. The alternatives measured worse: audio as a
/// second input of one ffmpeg through a named pipe stalls the video as soon as the audio pipe
/// is silent (ffmpeg writes nothing until every stream has begun, and the audio comes from the
/// very frame thread that the full video queue then blocks); raw audio kept in a file and
/// encoded at the finish makes the user wait for the whole AAC encode (5.3 s for three minutes).
/// </para>
/// <para>
/// The file is written as NAME.partial beside NAME and renamed only when complete. Any failure
/// (no ffmpeg, ffmpeg refusing the settings, a full disk) stops the recording, deletes what was
/// written and is reported as the result. The result, path or error, comes exactly once: as
/// <see cref="Completion"/> and to the callback given at creation, which runs on the frame
/// thread at the start of a frame when the recorder was made with an engine.
/// </para>
/// </summary>
public sealed class Mp4Recorder : IDisposable
{
    private enum State { Recording, Finishing, Done }

    private readonly object _gate = new();
    private readonly CancellationTokenSource _abort = new();
    private readonly TaskCompletionSource<string> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<FfmpegProcess> _processes = new();
    private readonly CompletionPump _pump;
    private readonly RecordingFiles _files;
    private readonly FramePool _pool;
    private readonly FrameTimeline _frames;
    private readonly AudioTimeline? _audio;
    private readonly RecordingSegment? _segment;
    private VideoChunks? _video;
    private InputFeeder<AudioChunk>? _audioFeed;
    private FfmpegProcess? _join;
    private State _state;
    private bool _cancelled;

    /// <param name="fileName">A plain file name; the file goes into <paramref name="folder"/>.</param>
    /// <param name="completed">Gets the result once; on the frame thread when there is an engine.</param>
    /// <param name="engine">The engine whose frame thread gets the result; the current one when null.</param>
    /// <param name="folder">Where the file goes; <see cref="RecordingsFolder"/> when null. Created when missing.</param>
    public Mp4Recorder(RecorderSettings settings, string fileName, Action<RecordingResult>? completed = null,
        Engine? engine = null, string? folder = null)
    {
        settings.Validate();
        Settings = settings;
        _files = new RecordingFiles(folder ?? RecordingsFolder, fileName, settings.HasAudio);
        _pool = new FramePool(settings.FrameBytes, settings.QueuedFrames + 2);
        _frames = new FrameTimeline(settings.FrameRate);
        // Half a frame: wider than the jitter of real-time buffers, and the most the track can stray from the picture.
        if (settings.HasAudio)
            _audio = new AudioTimeline(settings.SampleRate, slackSeconds: 0.5 / settings.FrameRate);
        _pump = new CompletionPump(completed, engine ?? Engine.Current);
        _segment = RecordingSegment.Active;
        try
        {
            Start();
        }
        catch (Exception e) when (e is RecordingException or IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>The app's private recordings folder: $XDG_DATA_HOME/versefold/recordings, else ~/.local/share/versefold/recordings.</summary>
    public static string RecordingsFolder
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var data = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(HomeFolder.Path, ".local", "share");
            return Path.Combine(data, "versefold", "recordings");
        }
    }

    public RecorderSettings Settings { get; }

    /// <summary>The part of the recording this process encodes; null for all of it.</summary>
    public RecordingSegment? Segment => _segment;

    /// <summary>Whether a frame stamped <paramref name="stampSeconds"/> is encoded here (outside the segment it is not).</summary>
    public bool Records(double stampSeconds) => _segment == null || _segment.Contains(FrameTimeline.SlotOf(stampSeconds, Settings.FrameRate));

    /// <summary>Where the finished file will be.</summary>
    public string FilePath => _files.FinalPath;

    /// <summary>The finished file's path, or a <see cref="RecordingException"/>.</summary>
    public Task<string> Completion => _result.Task;

    /// <summary>True until the recording is finished, failed or cancelled; commits are ignored afterwards.</summary>
    public bool IsRecording
    {
        get { lock (_gate) return _state == State.Recording; }
    }

    /// <summary>When the first frame was committed, as time since the process started; null before.</summary>
    public TimeSpan? FirstFrameAt { get; private set; }

    /// <summary>When the recording was told to finish (its last frame was in), as time since the process started; null before.</summary>
    public TimeSpan? LastFrameAt { get; private set; }

    /// <summary>Video frames handed to the encoder so far, repeats included.</summary>
    public long FramesWritten
    {
        get { lock (_gate) return _frames.Slots; }
    }

    /// <summary>
    /// Commits one frame of tightly packed RGBA rows taken at <paramref name="stampSeconds"/>.
    /// Waits while the encoder is a full queue behind. False when not recording.
    /// </summary>
    public bool CommitFrame(ReadOnlySpan<byte> rgba, bool bottomUp, double stampSeconds)
    {
        if (rgba.Length != Settings.FrameBytes)
            throw new ArgumentException($"a frame of {Settings.Width} × {Settings.Height} RGBA has {Settings.FrameBytes} bytes, not {rgba.Length}");
        if (!TryRentFrame(out var frame))
            return false;
        FrameRows.Copy(rgba, frame, Settings.Width * 4, flip: bottomUp != Settings.BottomUpRows);
        return Place(frame, stampSeconds);
    }

    /// <summary>
    /// A pooled frame buffer for the pixels to be read straight into; hand it back with
    /// <see cref="CommitRentedFrame"/> or <see cref="ReturnFrame"/>. Waits while the encoder is a
    /// full queue behind; false when not recording.
    /// </summary>
    public bool TryRentFrame(out byte[] frame)
    {
        frame = [];
        return IsRecording && _pool.TryRent(_abort.Token, out frame);
    }

    /// <summary>Commits a buffer from <see cref="TryRentFrame"/>; the recorder owns it again.</summary>
    public bool CommitRentedFrame(byte[] frame, bool bottomUp, double stampSeconds)
    {
        if (frame.Length != Settings.FrameBytes)
            throw new ArgumentException("not a frame of this recorder");
        if (bottomUp != Settings.BottomUpRows)
            FrameRows.FlipInPlace(frame, Settings.Width * 4);
        return Place(frame, stampSeconds);
    }

    public void ReturnFrame(byte[] frame) => _pool.Return(frame);

    /// <summary>
    /// Commits interleaved samples (the recorder's rate and channel count) whose first sample
    /// plays at <paramref name="stampSeconds"/>. Any thread. False when not recording audio.
    /// </summary>
    public bool CommitAudio(ReadOnlySpan<float> interleaved, double stampSeconds)
    {
        if (_audio == null)
            return false;
        var channels = Settings.Channels;
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples are not whole frames of {channels} channels");
        lock (_gate)
        {
            if (_state != State.Recording || _audioFeed == null)
                return false;
            var (silence, skip) = _audio.Place(stampSeconds, interleaved.Length / channels);
            if (silence > 0)
                _audioFeed.TryAdd(new AudioChunk(null, 0, silence));
            QueueSamples(interleaved[(skip * channels)..]);
        }
        return true;
    }

    /// <summary>Called as <see cref="FinishAsync"/> begins, on its thread, before input stops.</summary>
    internal event Action? Finishing;

    /// <summary>
    /// Stops taking input and completes the file off the calling thread. Returns
    /// <see cref="Completion"/>; calling it again changes nothing.
    /// </summary>
    public Task<string> FinishAsync()
    {
        // Frames still being read back on another thread are committed first.
        Finishing?.Invoke();
        lock (_gate)
        {
            if (_state != State.Recording)
                return Completion;
            _state = State.Finishing;
            LastFrameAt = ProcessClock.SinceStart;
            if (_frames.Flush() is { } last)
                _video!.Add(last);
            _video!.Complete();
            if (_audio != null)
            {
                var silence = _audio.PadTo(_frames.EndSeconds);
                if (silence > 0)
                    _audioFeed!.TryAdd(new AudioChunk(null, 0, silence));
                _audioFeed!.Complete();
            }
        }
        _ = Task.Run(CompleteAsync);
        return Completion;
    }

    /// <summary>Abandons the recording: ffmpeg is stopped and nothing is left on disk.</summary>
    public void Cancel()
    {
        lock (_gate)
            _cancelled = _state != State.Done;
        Fail(new RecordingException("the recording was cancelled"));
    }

    /// <summary>Cancels a recording still running and waits (briefly) until its files are gone.</summary>
    public void Dispose()
    {
        if (Completion.IsCompleted)
            return;
        Cancel();
        try
        {
            Completion.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException) { }
    }

    private void Start()
    {
        _files.Prepare();
        var ffmpeg = Settings.FfmpegPath ?? FfmpegLocator.Find() ?? throw new RecordingException(FfmpegLocator.MissingMessage);
        _video = new VideoChunks(Settings, ChunkFolder(), _segment?.FirstSlot ?? 0, _segment?.EndSlot ?? long.MaxValue,
            (args, ended) => Launch(ffmpeg, args, readsInput: true, ended), _pool.Return, Fail, _abort.Token);
        if (_segment is not { JoinsTheRecording: false })
            _join = PrepareJoin(ffmpeg);
        if (_audio == null)
            return;
        var audio = Launch(ffmpeg, EncoderArguments.Audio(Settings, _files.AudioPath!), readsInput: true);
        _audioFeed = new InputFeeder<AudioChunk>("recorder audio", audio.Input, 1024,
            WriteAudio, c => { if (c.Samples != null) ArrayPool<float>.Shared.Return(c.Samples); }, Fail, _abort.Token);
    }

    /// <summary>
    /// The ffmpeg that will join the chunks, started now so that its start-up (a tenth of a second
    /// and more) is behind it when the recording ends: it waits for the list of chunks on its
    /// input. Its end before then is no failure of the recording: the join then starts afresh.
    /// </summary>
    private FfmpegProcess? PrepareJoin(string ffmpeg)
    {
        // A folder name that would break a line of the list is left to the list file.
        if (_video!.Folder.AsSpan().IndexOfAny('\n', '\r') >= 0)
            return null;
        return Launch(ffmpeg, EncoderArguments.JoinFromInput(_files.AudioPath, _files.PartialPath), readsInput: true, ended: () => true);
    }

    /// <summary>Where the chunks go: the segment's shared folder, else a hidden folder of this recording's own.</summary>
    private string ChunkFolder()
    {
        var folder = _segment?.ChunkFolder ?? Path.Combine(_files.Folder, "." + Path.GetFileName(_files.FinalPath) + ".chunks");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"the folder {folder} could not be created: {e.Message}", e);
        }
        if (_segment == null && Directory.EnumerateFileSystemEntries(folder).Any())
            throw new RecordingException($"{folder} is being written by another recording");
        return folder;
    }

    /// <summary>Starts an ffmpeg run that stops the recording if it ends before being asked to (or before <paramref name="ended"/> says it may).</summary>
    private FfmpegProcess Launch(string ffmpeg, List<string> args, bool readsInput, Func<bool>? ended = null)
    {
        lock (_gate)
        {
            if (_abort.IsCancellationRequested)
                throw new RecordingException("the recording was stopped");
            var process = FfmpegProcess.Start(ffmpeg, args, readsInput);
            _processes.Add(process);
            if (readsInput)
                process.Exited.ContinueWith(_ =>
                {
                    if (ended?.Invoke() != true)
                        OnEarlyExit(process);
                }, TaskScheduler.Default);
            return process;
        }
    }

    private void OnEarlyExit(FfmpegProcess process)
    {
        lock (_gate)
        {
            if (_state != State.Recording)
                return;
        }
        Fail(new RecordingException(Describe("ffmpeg stopped before the recording was finished", [process])));
    }

    private bool Place(byte[] frame, double stamp)
    {
        bool partDone;
        lock (_gate)
        {
            if (_state != State.Recording)
            {
                _pool.Return(frame);
                return false;
            }
            if (FirstFrameAt == null)
            {
                FirstFrameAt = ProcessClock.SinceStart;
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"recording: first frame {FirstFrameAt.Value.TotalSeconds:0.000} s after the process started"));
            }
            var ready = _frames.Place(frame, stamp, out var replaced);
            if (replaced != null)
                _pool.Return(replaced);
            try
            {
                if (ready is { } r)
                    _video!.Add(r);
            }
            catch (RecordingException) when (_abort.IsCancellationRequested)
            {
                // The recording failed meanwhile (an ffmpeg run ended early): no chunk can start.
                return false;
            }
            partDone = _segment is { JoinsTheRecording: false } && _video!.IsOver;
        }
        // A process that makes only some chunks is done with its last one.
        if (partDone)
            FinishAsync();
        return true;
    }

    private void QueueSamples(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
            return;
        var copy = ArrayPool<float>.Shared.Rent(samples.Length);
        samples.CopyTo(copy);
        _audioFeed!.TryAdd(new AudioChunk(copy, samples.Length, 0));
    }

    private void WriteAudio(Stream input, AudioChunk chunk)
    {
        if (chunk.Samples != null)
        {
            input.Write(MemoryMarshal.AsBytes(chunk.Samples.AsSpan(0, chunk.Length)));
            return;
        }
        var bytes = chunk.SilenceFrames * Settings.Channels * sizeof(float);
        for (; bytes > 0; bytes -= Silence.Length)
            input.Write(Silence, 0, (int)Math.Min(bytes, Silence.Length));
    }

    private static readonly byte[] Silence = new byte[64 * 1024];

    private async Task CompleteAsync()
    {
        try
        {
            if (_frames.Slots == 0)
                throw new RecordingException("no frames were recorded");
            await _video!.Written().ConfigureAwait(false);
            if (_audioFeed != null)
                await _audioFeed.Completion.ConfigureAwait(false);
            foreach (var p in Processes().Where(p => p != _join))
                await ExpectSuccess(p, "ffmpeg failed to encode the recording").ConfigureAwait(false);
            if (_segment is { JoinsTheRecording: false })
            {
                PublishPart();
                return;
            }
            await JoinAsync().ConfigureAwait(false);
            Publish();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    /// <summary>
    /// Every chunk (those of the other processes too, once they have ended) joined with the
    /// audio into the file, in one pass that copies both streams (under half a second for three
    /// minutes at 1080 × 1920).
    /// </summary>
    private async Task JoinAsync()
    {
        foreach (var other in _segment?.Others ?? [])
            await other.ConfigureAwait(false);
        var folder = _video!.Folder;
        var chunks = VideoChunks.ChunksIn(folder);
        var join = await HandListTo(_join, folder, chunks).ConfigureAwait(false) ? _join! : await JoinAfresh(folder, chunks).ConfigureAwait(false);
        await ExpectSuccess(join, "ffmpeg failed to join the parts of the video").ConfigureAwait(false);
        if (_segment == null)
            DeleteChunks();
    }

    /// <summary>Gives the prepared join its list; false when it has ended meanwhile or no longer reads.</summary>
    private static async Task<bool> HandListTo(FfmpegProcess? join, string folder, List<string> chunks)
    {
        if (join == null || join.Exited.IsCompleted)
            return false;
        try
        {
            await using (var input = join.Input)
            {
                var list = System.Text.Encoding.UTF8.GetBytes(EncoderArguments.ListedOnInput(folder, chunks));
                await input.WriteAsync(list).ConfigureAwait(false);
            }
            return true;
        }
        catch (IOException)
        {
            join.Kill();
            return false;
        }
    }

    /// <summary>The join started now, its list in a file beside the chunks, read in safe mode.</summary>
    private async Task<FfmpegProcess> JoinAfresh(string folder, List<string> chunks)
    {
        var list = Path.Combine(folder, "chunks.ffconcat");
        await File.WriteAllLinesAsync(list, ["ffconcat version 1.0", .. chunks.Select(c => $"file '{c}'")]).ConfigureAwait(false);
        var ffmpeg = Settings.FfmpegPath ?? FfmpegLocator.Find() ?? throw new RecordingException(FfmpegLocator.MissingMessage);
        return Launch(ffmpeg, EncoderArguments.Join(list, _files.AudioPath, _files.PartialPath), readsInput: false);
    }

    private void DeleteChunks()
    {
        if (_video is { } video && _segment == null && Directory.Exists(video.Folder))
            Directory.Delete(video.Folder, recursive: true);
    }

    /// <summary>This process's chunks are written: the process that joins them takes it from here.</summary>
    private void PublishPart()
    {
        lock (_gate)
        {
            if (_state != State.Finishing)
                return;
            _state = State.Done;
        }
        Log.Info("recording part written: " + _video!.Folder);
        _files.DeleteWorkFiles();
        _result.TrySetResult(_video.Folder);
    }

    private static async Task ExpectSuccess(FfmpegProcess process, string what)
    {
        var code = await process.Exited.ConfigureAwait(false);
        if (code != 0)
            throw new RecordingException(Describe($"{what} (exit code {code})", [process]));
        if (process.LeftOutputUnfinished)
            throw new RecordingException(Describe($"{what} (its file was not finished)", [process]));
    }

    private void Publish()
    {
        lock (_gate)
        {
            if (_state != State.Finishing)
                return;
            _files.Publish();
            _state = State.Done;
        }
        Log.Info("recording saved: " + _files.FinalPath);
        // The callback is posted before the task completes, so anyone awaiting the task sees it delivered.
        _pump.Post(RecordingResult.Success(_files.FinalPath));
        _result.TrySetResult(_files.FinalPath);
    }

    /// <summary>Stops everything, deletes what was written and reports why. Only the first call counts.</summary>
    private void Fail(Exception cause)
    {
        _abort.Cancel();
        lock (_gate)
        {
            if (_state == State.Done)
                return;
            _state = State.Done;
        }
        _ = Task.Run(() => CleanUpAfter(cause));
    }

    private async Task CleanUpAfter(Exception cause)
    {
        var processes = Processes();
        foreach (var p in processes)
            p.Kill();
        foreach (var p in processes)
            await p.Exited.ConfigureAwait(false);
        var message = cause is RecordingException ? cause.Message : Describe("ffmpeg stopped", processes, cause.Message);
        try
        {
            _files.DeleteWorkFiles();
            DeleteChunks();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message += $" (its unfinished files could not be deleted: {e.Message})";
        }
        Log.Info("recording failed: " + message);
        _pump.Post(RecordingResult.Failure(message, _cancelled));
        _result.TrySetException(new RecordingException(message, cause));
    }

    private FfmpegProcess[] Processes()
    {
        lock (_gate)
            return _processes.ToArray();
    }

    /// <summary><paramref name="what"/> happened, with what ffmpeg said about it (else <paramref name="otherwise"/>).</summary>
    private static string Describe(string what, FfmpegProcess[] processes, string? otherwise = null)
    {
        var said = processes.Select(p => p.ErrorText).FirstOrDefault(t => t.Length > 0) ?? otherwise;
        if (said == null)
            return what;
        var full = said.Contains("No space left on device") ? "the disk is full; " : "";
        return $"{full}{what}: {said}";
    }
}
