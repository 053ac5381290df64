namespace Versefold.Host;

/// <summary>Where an export is, as the host sees it.</summary>
public enum ExportStage
{
    /// <summary>No export yet, or back at the preview after one.</summary>
    None,
    /// <summary>The app records (after hideUIWhenRecord).</summary>
    Recording,
    /// <summary>The recording is handed over: the host adds the song or checks the file.</summary>
    AddingAudio,
    /// <summary>The file is complete in the app's folder; the app is told, the gallery is next.</summary>
    Ready,
    /// <summary>The file is moving into the gallery.</summary>
    Publishing,
    Published,
    Failed,
    Cancelled,
}
