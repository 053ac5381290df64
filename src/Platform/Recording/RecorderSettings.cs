namespace Versefold.Platform.Recording;

/// <summary>
/// What an <see cref="Mp4Recorder"/> writes. A sample rate and channel count of 0 record video
/// only (the audio is added to the file later).
/// </summary>
public sealed record RecorderSettings(
    int Width,
    int Height,
    double FrameRate = 30.0,
    int SampleRate = 0,
    int Channels = 0,
    int BitRate = RecordingBitRate.Given,
    double KeyFrameIntervalSeconds = 1.0)
{
    public bool HasAudio => SampleRate > 0 && Channels > 0;

    /// <summary>
    /// The row order the encoder is started with. GL read-back is bottom-up, so frames in that
    /// order go through without a copy; frames in the other order are flipped while copied.
    /// </summary>
    public bool BottomUpRows { get; init; } = true;

    /// <summary>
    /// libx264 speed preset. Measured here on template-like frames at 720 × 1280 and the table's
    /// bit rate: superfast encodes 2.6 times as fast as veryfast (166 against 63 fps) at an SSIM
    /// of 0.980 against 0.981; veryfast's lookahead is its bottleneck on many cores.
    /// </summary>
    public string Preset { get; init; } = "superfast";

    /// <summary>
    /// Whether frames go to the encoder as YUV 4:2:0, converted here (<see cref="Yuv420"/>), when
    /// both sides are even; off, they go as RGBA and ffmpeg converts them. Measured at 720 × 1280:
    /// ffmpeg encodes the same frames from a pipe in 3.6 s as YUV against 5.1 s as RGBA (its one
    /// input thread reads 4 bytes a pixel and converts them), and the conversion here takes 0.5 ms
    /// a frame.
    /// </summary>
    public bool SendsYuv { get; init; } = true;

    /// <summary>Whether the encoder is fed YUV 4:2:0 (<see cref="SendsYuv"/> and a size that allows it).</summary>
    internal bool FeedsYuv => SendsYuv && Yuv420.Fits(Width, Height);

    /// <summary>
    /// x264 threads (0 lets x264 choose: one and a half per core). Each holds frames: at 1080 × 1920
    /// on 15 cores, x264's own 22 threads took 637 MB, 12 took 444 MB and 8 took 356 MB; with six
    /// all of a 1080 export's processes peak 56 MB lower than with eight, and the exports (720 and
    /// 1080, the picture read back on its own thread) are no slower. At a chunk's end its encoder
    /// finishes beside the next one's, so this counts twice in an export's peak.
    /// </summary>
    public int EncoderThreads { get; init; } = Math.Min(Environment.ProcessorCount, 6);

    /// <summary>Frames allowed between the committer and ffmpeg; the committer waits beyond it.</summary>
    public int QueuedFrames { get; init; } = 6;

    /// <summary>AAC bit rate in bits per second: 96 kb/s per channel.</summary>
    public int AudioBitRate { get; init; } = 96_000 * Math.Max(1, Channels);

    /// <summary>The ffmpeg executable; null finds it with <see cref="FfmpegLocator"/>.</summary>
    public string? FfmpegPath { get; init; }

    public int FrameBytes => Width * Height * 4;

    /// <summary>
    /// Length of the video's chunks, each encoded on its own (see <see cref="VideoChunks"/>), so
    /// that several processes can share an export; rounded to whole key-frame intervals.
    /// </summary>
    public double ChunkSeconds { get; init; } = 10.0;

    public int ChunkFrames => KeyFrameInterval * Math.Max(1, (int)Math.Round(ChunkSeconds * FrameRate / KeyFrameInterval));

    public int KeyFrameInterval => Math.Max(1, (int)Math.Round(FrameRate * KeyFrameIntervalSeconds));

    internal void Validate()
    {
        if (Width <= 0 || Height <= 0)
            throw new ArgumentException($"recording size {Width} × {Height} is not a size");
        if (!(FrameRate > 0) || double.IsInfinity(FrameRate))
            throw new ArgumentException($"frame rate {FrameRate} is not a rate");
        if (SampleRate < 0 || Channels < 0 || (SampleRate > 0) != (Channels > 0))
            throw new ArgumentException($"audio format {SampleRate} Hz × {Channels} channels is not a format");
        if (BitRate <= 0 || QueuedFrames < 1)
            throw new ArgumentException("bit rate and queued frames must be positive");
    }
}
