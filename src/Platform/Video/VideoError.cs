namespace Versefold.Platform.Video;

/// <summary>Why a video could not be opened or played; the error code of a player event.</summary>
public enum VideoError
{
    None = 0,
    /// <summary>No file at the resolved path (or the path leaves its location).</summary>
    FileNotFound,
    /// <summary>ffmpeg or ffprobe is not installed or could not be started.</summary>
    DecoderMissing,
    /// <summary>ffprobe could not read the file as a media container.</summary>
    NotAVideo,
    /// <summary>The file has no video stream (audio only, a cover picture, a still image).</summary>
    NoVideoStream,
    /// <summary>The decoder ended before giving a single frame.</summary>
    DecodeFailed,
    /// <summary>Probing or the first frame took longer than the player's bound.</summary>
    Timeout,
}
