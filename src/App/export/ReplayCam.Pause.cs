using Versefold.Platform.Core;

namespace Versefold.Export;

/// <summary>
/// Pausing and resuming a recording, asked by the host or by the app going away and coming back.
/// A pause stops the clock and the frames; the song and its audio tap go on.
/// </summary>
/// <remarks>
/// Resuming creates a camera source only where a pause disposed one: a focus gain after a focus
/// loss without a pause finds the source still running and leaves it, so one recorder never has
/// two sources, and after the stop there is none to create.
/// </remarks>
public sealed partial class ReplayCam
{
    public void PauseRecording(string nullParams)
    {
        if (isRecordableInOldPlugin)
            return;
        Log.Info("Pause Recording");
        if (!MayPauseOrResume())
            return;
        try
        {
            recordingClock!.Pause();
            DisposeCameraSource();
        }
        catch (Exception e)
        {
            Log.Info("Pause REC Ex : " + e);
        }
    }

    public void ResumeRecording(string nullParams)
    {
        if (isRecordableInOldPlugin)
            return;
        Log.Info("Resume Recording");
        if (!MayPauseOrResume())
            return;
        try
        {
            recordingClock!.Resume();
            cameraInput ??= NewCameraSource();
        }
        catch (Exception e)
        {
            Log.Info("Resume REC EX : " + e);
        }
    }

    /// <summary>Only a running recording past its first 4 % pauses or resumes; earlier requests only log.</summary>
    private bool MayPauseOrResume() =>
        IsRecording && videoRecorder is { IsRecording: true } &&
        (ApplyExportSettings.instance?.FinalPercentage ?? 0) >= MinimumPercentForPause;

    public void OnApplicationPause(bool pause)
    {
        if (!pause)
        {
            isPaused = false;
            return;
        }
        isPaused = true;
        PauseRecording("");
    }

    public void OnApplicationFocus(bool focus)
    {
        if (!focus)
        {
            isPaused = true;
            return;
        }
        if (isPaused)
            ResumeRecording("");
        isPaused = false;
    }
}
