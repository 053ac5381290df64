using System.Globalization;

namespace Versefold.Platform.Video;

/// <summary>
/// One run of ffmpeg from a start time to the end of the file, on its own thread: raw RGBA frames
/// at the presentation rate and size are read from its stdout into a small bounded queue, so
/// decoding stays a few frames ahead of presentation and memory stays bounded. Seeking makes a
/// new decoder. Frame i of a run shows media time <see cref="StartMs"/> + i frame durations.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    public const string DecoderThreads = "4";

    private readonly VideoInfo _info;
    private readonly FramePool _pool;
    private readonly FrameQueue _frames;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private FfmpegProcess? _process;
    private int _decoded;
    private bool _disposed;

    public VideoDecoder(VideoInfo info, double startMs, int queueFrames, FramePool pool)
    {
        _info = info;
        _pool = pool;
        StartMs = startMs;
        _frames = new FrameQueue(queueFrames);
        _thread = new Thread(Run) { IsBackground = true, Name = "video decoder" };
        _thread.Start();
    }

    public double StartMs { get; }

    /// <summary>Frames read from ffmpeg so far.</summary>
    public int Decoded => Volatile.Read(ref _decoded);

    /// <summary>ffmpeg has ended and every frame has been taken.</summary>
    public bool Drained => _frames.Drained;

    /// <summary>How many decoded frames may wait; raising it lets a parked decoder run ahead.</summary>
    public int QueueFrames
    {
        set => _frames.Capacity = value;
    }

    /// <summary>Why the run failed (ffmpeg missing, non-zero exit); null when it ran to the end.</summary>
    public string? Failure { get; private set; }

    public double TimeOf(int index) => StartMs + index * _info.FrameDurationMs;

    /// <summary>Index of the frame due at <paramref name="ms"/>: the last one that starts at or before it.</summary>
    public int IndexAt(double ms) =>
        Math.Max(0, (int)Math.Floor((ms - StartMs) / _info.FrameDurationMs + 1e-6));

    /// <summary>Takes the next frame, waiting up to <paramref name="timeoutMs"/>; false when none came or the run is drained.</summary>
    public bool TryTake(int timeoutMs, out DecodedFrame frame) => _frames.TryTake(timeoutMs, out frame);

    /// <summary>Stops the run and waits until its ffmpeg has been reaped.</summary>
    public void Dispose()
    {
        Retire();
        _thread.Join();
    }

    /// <summary>
    /// Stops the run without waiting: ffmpeg is killed now and reaped by the decoder thread as it
    /// ends, so a seek never holds up the frame loop.
    /// </summary>
    public void Retire()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _process?.Kill();
        }
        foreach (var left in _frames.Cancel())
            _pool.Return(left.Pixels);
    }

    private void Run()
    {
        try
        {
            using var process = FfmpegProcess.Start(FfmpegTools.Ffmpeg, Arguments());
            lock (_gate)
            {
                if (_disposed)
                    return;
                _process = process;
            }
            process.WidenOutputPipe();
            ReadFrames(process.Output);
            process.WaitForExit(TimeSpan.FromSeconds(5));
            if (!Volatile.Read(ref _disposed) && process.ExitCode != 0)
                Failure = $"ffmpeg exited with {process.ExitCode}: {process.ErrorTail}";
        }
        catch (VideoException e)
        {
            Failure = e.Message;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Disposed: the process was killed and its pipe closed.
        }
        finally
        {
            lock (_gate)
                _process = null;
            _frames.Complete();
        }
    }

    private void ReadFrames(Stream output)
    {
        var bytes = _info.FrameBytes;
        for (var index = 0; ; index++)
        {
            var pixels = _pool.Rent();
            if (output.ReadAtLeast(pixels.AsSpan(0, bytes), bytes, throwOnEndOfStream: false) < bytes)
            {
                _pool.Return(pixels);
                return;
            }
            if (!_frames.Add(new DecodedFrame(pixels, index, TimeOf(index))))
            {
                _pool.Return(pixels);
                return;
            }
            Interlocked.Increment(ref _decoded);
        }
    }

    private List<string> Arguments()
    {
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error" };
        // Half a frame early, so the frame that starts at StartMs survives timestamps rounded to
        // the container's time base; ffmpeg decodes from the key frame before and drops up to it.
        var seekSeconds = (StartMs - _info.FrameDurationMs / 2) / 1000.0;
        if (seekSeconds > 0)
            args.AddRange(["-ss", seekSeconds.ToString("0.######", CultureInfo.InvariantCulture)]);
        // A few decoder threads: each frame thread delays the first frame after a seek, and an
        // export runs the encoder and the renderer beside this.
        args.AddRange(["-threads", DecoderThreads, "-i", "file:" + _info.Path]);
        args.AddRange(["-map", "0:" + _info.StreamIndex.ToString(CultureInfo.InvariantCulture), "-an", "-sn", "-dn"]);
        // ffmpeg rotates upright by itself; the explicit size makes every frame exactly what the
        // presenter expects, whatever the source's size, rate or pixel format.
        var filter = string.Create(CultureInfo.InvariantCulture,
            $"fps={_info.FrameRateNumerator}/{_info.FrameRateDenominator},scale={_info.Width}:{_info.Height},setsar=1,format=rgba");
        args.AddRange(["-vf", filter, "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        return args;
    }
}
