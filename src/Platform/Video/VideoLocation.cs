namespace Versefold.Platform.Video;

/// <summary>How a player resolves the path it is asked to open.</summary>
public enum VideoLocation
{
    /// <summary>An absolute path; a relative one is taken from the working folder.</summary>
    AbsolutePath,
    /// <summary>Relative to the app's content folder (sample media); may not leave it.</summary>
    RelativeToContent,
}
