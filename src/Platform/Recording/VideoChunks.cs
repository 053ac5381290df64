using System.Globalization;
using System.Runtime.CompilerServices;

namespace Versefold.Platform.Recording;

/// <summary>
/// The video side of a recording, encoded in chunks of a fixed number of frames, each by an
/// ffmpeg of its own into "chunk-NNNN.mp4". A chunk starts on a key frame and carries nothing of
/// the chunks before it (the encoder's rate control starts afresh), so a chunk is the same bytes
/// whichever process encodes it: recorder processes that each encode some of the chunks of one
/// export give, joined, exactly the video one process gives. Only the slots of the recorder's
/// segment are encoded. Frames are written by one feeder thread per chunk, which converts them
/// to YUV first where the settings say so.
/// </summary>
internal sealed class VideoChunks
{
    private readonly RecorderSettings _settings;
    private readonly long _first;
    private readonly long _end;
    private readonly Func<List<string>, Func<bool>, FfmpegProcess> _launch;
    private readonly Action<byte[]> _returnFrame;
    private readonly Action<Exception> _failed;
    private readonly CancellationToken _abort;
    private readonly List<InputFeeder<Item>> _feeds = new();
    private InputFeeder<Item>? _current;
    private long _currentChunk = -1;
    private long _slot;

    private readonly record struct Item(byte[] Pixels, long Count, StrongBox<int> Holders);

    public VideoChunks(RecorderSettings settings, string folder, long firstSlot, long endSlot,
        Func<List<string>, Func<bool>, FfmpegProcess> launch, Action<byte[]> returnFrame, Action<Exception> failed, CancellationToken abort)
    {
        _settings = settings;
        Folder = folder;
        _first = firstSlot;
        _end = endSlot;
        _launch = launch;
        _returnFrame = returnFrame;
        _failed = failed;
        _abort = abort;
    }

    public string Folder { get; }

    public int ChunkFrames => _settings.ChunkFrames;

    /// <summary>True once every slot of the segment has been handed out.</summary>
    public bool IsOver => _slot >= _end;

    public static string ChunkName(long index) => string.Create(CultureInfo.InvariantCulture, $"chunk-{index:D4}.mp4");

    /// <summary>The chunk files in <paramref name="folder"/>, in order; a gap in the numbers is an error.</summary>
    public static List<string> ChunksIn(string folder)
    {
        var chunks = new List<string>();
        while (File.Exists(Path.Combine(folder, ChunkName(chunks.Count))))
            chunks.Add(ChunkName(chunks.Count));
        if (Directory.EnumerateFiles(folder, "chunk-*.mp4").Count() != chunks.Count)
            throw new RecordingException($"a part of the video is missing in {folder}");
        return chunks;
    }

    /// <summary>Takes the next frames of the output; the slots outside the segment are dropped.</summary>
    public void Add(TimedFrame frame)
    {
        var start = _slot;
        _slot += frame.Count;
        var pieces = new List<(long Chunk, long Count)>(1);
        for (var s = Math.Max(start, _first); s < Math.Min(_slot, _end);)
        {
            var chunk = s / ChunkFrames;
            var stop = Math.Min(Math.Min(_slot, _end), (chunk + 1) * ChunkFrames);
            pieces.Add((chunk, stop - s));
            s = stop;
        }
        if (pieces.Count == 0)
        {
            _returnFrame(frame.Pixels);
            return;
        }
        var holders = new StrongBox<int>(pieces.Count);
        foreach (var (chunk, count) in pieces)
            FeedOf(chunk).TryAdd(new Item(frame.Pixels, count, holders));
    }

    /// <summary>No more frames: the last chunk's input is closed.</summary>
    public void Complete() => _current?.Complete();

    /// <summary>Every chunk's frames written and its input closed.</summary>
    public Task Written()
    {
        lock (_feeds)
            return Task.WhenAll(_feeds.Select(f => f.Completion));
    }

    private InputFeeder<Item> FeedOf(long chunk)
    {
        if (chunk == _currentChunk && _current != null)
            return _current;
        _current?.Complete();
        InputFeeder<Item>? feed = null;
        var output = Path.Combine(Folder, ChunkName(chunk));
        // A chunk's ffmpeg ends by itself once its input is closed; before that its end is a failure.
        var process = _launch(EncoderArguments.Video(_settings, output, final: false), () => feed?.Completion.IsCompleted == true);
        // Each chunk's feeder converts on its own thread, into a buffer of its own.
        var yuv = _settings.FeedsYuv ? new byte[Yuv420.FrameBytes(_settings.Width, _settings.Height)] : null;
        feed = new InputFeeder<Item>($"recorder video {chunk}", process.Input, _settings.QueuedFrames + 2,
            (input, item) => Write(input, item, yuv), Release, _failed, _abort);
        lock (_feeds)
            _feeds.Add(feed);
        (_current, _currentChunk) = (feed, chunk);
        return feed;
    }

    private void Write(Stream input, Item item, byte[]? yuv)
    {
        var bytes = item.Pixels;
        if (yuv != null)
        {
            Yuv420.Convert(item.Pixels, yuv, _settings.Width, _settings.Height, _settings.BottomUpRows);
            bytes = yuv;
        }
        for (long i = 0; i < item.Count; i++)
            input.Write(bytes);
    }

    private void Release(Item item)
    {
        if (Interlocked.Decrement(ref item.Holders.Value) == 0)
            _returnFrame(item.Pixels);
    }
}
