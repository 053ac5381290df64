namespace Versefold.Platform.Video;

/// <summary>
/// What ffprobe tells about a video file, and the size and rate at which a player presents it:
/// frames come upright (rotation applied), in square pixels, no side longer than the cap.
/// </summary>
public sealed record VideoInfo
{
    /// <summary>The absolute path that was probed.</summary>
    public required string Path { get; init; }
    public required string Container { get; init; }
    public required string Codec { get; init; }
    public required string PixelFormat { get; init; }
    /// <summary>Index of the played stream in the file.</summary>
    public required int StreamIndex { get; init; }
    public required bool HasAudio { get; init; }
    /// <summary>Length in milliseconds; 0 when the file does not say.</summary>
    public required double DurationMs { get; init; }
    /// <summary>Coded size of the stream, before rotation.</summary>
    public required int SourceWidth { get; init; }
    public required int SourceHeight { get; init; }
    /// <summary>Display rotation from the file's metadata, in degrees: 0, 90, 180 or 270.</summary>
    public required int Rotation { get; init; }
    /// <summary>Size of the presented frames.</summary>
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>Presentation rate as a fraction; variable-rate clips are presented at this constant rate.</summary>
    public required int FrameRateNumerator { get; init; }
    public required int FrameRateDenominator { get; init; }

    public double FrameRate => (double)FrameRateNumerator / FrameRateDenominator;
    public double FrameDurationMs => 1000.0 * FrameRateDenominator / FrameRateNumerator;
    public int FrameBytes => Width * Height * 4;
}
