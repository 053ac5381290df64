using Versefold.Platform.Core;
using Versefold.Shell;

namespace Versefold.Export;

/// <summary>
/// Ends the recording when the song ends: once the export's music source has stopped while a
/// recording runs, the driver is told to stop. Stopping clears the driver's flag, so it fires once.
/// </summary>
public sealed class CaptureController : Component
{
    public static CaptureController? instance;

    /// <summary>Set when the export hands the song to its music source; never cleared.</summary>
    public bool IsCapturing;

    public override void Awake() => instance = this;

    public override void Update()
    {
        if (!IsCapturing || ApplyExportSettings.instance?._Audio is not { isPlaying: false } || ReplayCam.instance is not { IsRecording: true })
            return;
        Log.Info("before Stop Capture");
        StopCapture();
        Log.Info("Stop Finish Update");
    }

    public void StopCapture()
    {
        Log.Info("Stop Call");
        var driver = ReplayCam.instance!;
        driver.StopRecording(ExportController.instance!.AudioPath, Platform.Recording.Mp4Recorder.RecordingsFolder, driver.CurrentFileName);
    }
}
