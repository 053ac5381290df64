using Versefold.Host;
using Versefold.Media;
using Versefold.Shell;
using Versefold.Templates;

namespace Versefold.Cli;

/// <summary>
/// Whether the preview shows the whole project, as a user would wait to see it before pressing
/// Export: the template is in, the song and lyrics are loaded and playing, the photos or the video
/// are on screen and nothing is loading any more.
/// </summary>
public static class PreviewReadiness
{
    /// <summary>What the preview still waits for, or null when the project is all there.</summary>
    public static string? Waiting(Project project)
    {
        if (ExportController.instance is not { } session || LoadTemplate.instance is not { } loader)
            return "the preview screen";
        if (session.audioClip == null || session._CurrentLyricalData == null)
            return "the song and its lyrics";
        if (session._LyricsStyle == null)
            return "the template";
        if (project.Video != null && !session.IsSelectedVideo)
            return "the video";
        if (project.Photos.Count == 1 && session._UserImage == null)
            return "the photo";
        if (project.Photos.Count > 1 && session._UserImages.Count == 0)
            return "the photos";
        if (loader.IsDataLoading)
            return "the loading to end";
        if (!SongInPreview(session))
            return "the song to play";
        return null;
    }

    /// <summary>
    /// The preview's music source holds the session's song, unmuted, and plays it or has played it
    /// to its end: a song shorter than the wait before Export (a one-shot of a fraction of a second)
    /// has stopped by then, and never plays again by itself.
    /// </summary>
    private static bool SongInPreview(ExportController session) =>
        SelectMusic.instance?._AudioSource is { mute: false } music
        && (music.isPlaying || music.clip == session.audioClip);
}
