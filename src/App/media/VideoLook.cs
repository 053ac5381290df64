using Versefold.Shell;

namespace Versefold.Media;

/// <summary>
/// How the user set up the video behind the template: its fit, darkening and grayscale. Kept
/// while the export screen replaces the preview, so the same video comes back looking the same.
/// </summary>
public readonly record struct VideoLook(string Path, string ScaleMode, float Darken, float Grayscale)
{
    /// <summary>The look of the video the session shows, or null when it shows none.</summary>
    public static VideoLook? Of(ExportController session) => session.IsSelectedVideo
        ? new VideoLook(session.OriginalVidePath, session._ScaleMode, session.Transparensy, session.Grayscale)
        : null;
}
