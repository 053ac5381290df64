namespace Versefold.Platform.Video;

/// <summary>What a player reports to its event handlers, always on the frame thread.</summary>
public enum VideoEvent
{
    /// <summary>The file was probed; duration and size are known.</summary>
    ReadyToPlay,
    /// <summary>Playback began for the first time since the file was opened.</summary>
    Started,
    /// <summary>The first frame of the opened file is presented.</summary>
    FirstFrameReady,
    /// <summary>Playback reached the end (never raised while looping).</summary>
    FinishedPlaying,
    /// <summary>Opening or decoding failed; the error code says why and the video is closed.</summary>
    Error,
}
