namespace Versefold.Platform.Video;

/// <summary>A failure to probe or decode a video, with the code a player reports.</summary>
public sealed class VideoException : Exception
{
    public VideoException(VideoError error, string message) : base(message) => Error = error;

    public VideoError Error { get; }
}
