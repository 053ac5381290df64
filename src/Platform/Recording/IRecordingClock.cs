namespace Versefold.Platform.Recording;

/// <summary>
/// The time stamps of a recording, in seconds from its start. While paused the stamp stands
/// still, so a pause leaves no gap in the file. Read from any thread.
/// </summary>
public interface IRecordingClock
{
    double Now { get; }
    bool IsPaused { get; }
    void Pause();
    void Resume();
}
