/*
 * Follows an export from the end of its song to the moment the file is handed to the host and the
 * app goes back to the preview. Each test enters the export screen through ExportApp, runs frames
 * until a log line or host call appears, and then plays the host's part by sending addAudioSuccess
 * or addAudioFail to AddAudioLoding. ExportCompletionTests uses the new recorder;
 * LegacyExportTests turns on the old path and checks its different hand-over.
 */
using Versefold.Export;
using Versefold.Platform.Core;
using Versefold.Shell;

namespace Versefold.Tests.App.Export;

/// <summary>From the song's end to the preview: the watcher, the driver's stop, the host's answer.</summary>
public class ExportCompletionTests
{
    [Fact]
    public void The_song_end_stops_the_recording_once_and_the_file_goes_to_the_host()
    {
        using var x = new ExportApp(360, songSeconds: 1f);
        // Armed at once; the recording starts only 0.2 s later, and nothing is stopped before.
        x.Frames();
        Assert.True(CaptureController.instance!.IsCapturing);
        Assert.False(x.Export._Audio!.isPlaying);
        // Still under the 0.2 s start delay. The song is not playing yet, and that silence must
        // not be taken for its end.
        x.Seconds(0.15f);
        Assert.DoesNotContain("Stop Call", x.LogLines);
        Assert.False(x.Driver.IsRecording);

        x.RunUntil(() => x.LogLines.Contains("Stop Call"));
        // Takes the four log lines from the first stop message on, so both their order and that
        // nothing is logged between them are checked.
        Assert.Equal(["before Stop Capture", "Stop Call", "Stop Recording From New Recorder", "Stop Finish Update"],
            x.LogLines.SkipWhile(l => l != "before Stop Capture").Take(4));
        Assert.False(x.Driver.IsRecording);
        Assert.False(x.Session.IsExport);
        Assert.False(x.Driver.microphoneSource!.isPlaying);
        Assert.Null(x.Driver.cameraInput);
        Assert.Equal(ApplyExportSettings.AlmostReady, x.Export.PercentageView!.Value);

        x.RunUntil(() => x.Calls("WithAudiocreateVideo").Any());
        // A further second of frames in which a second stop or hand-over would show up.
        x.Seconds(1f);
        Assert.Single(x.LogLines, l => l == "Stop Call");
        Assert.Single(x.Calls("WithAudiocreateVideo"));
        Assert.True(File.Exists(Path.Combine(x.RecordingsFolder, x.Driver.CurrentFileName)));
        Assert.Equal("ExportScreen", x.App.Engine.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_successful_merge_refreshes_the_gallery_and_half_a_second_later_returns_to_the_preview(bool galleryFails)
    {
        using var x = new ExportApp(360, songSeconds: 1f);
        // Makes the host's gallery call throw; the return to the preview must go ahead all the
        // same.
        if (galleryFails)
            x.Host.HostClass.Handle("RefressGellary", _ => throw new IOException("no gallery"));
        // The way back restores this stored size; without it the restore fails and is logged, as
        // the last test of this class shows.
        DatabaseManagement.instance!.StoreScreenSize();
        x.RunUntil(() => x.Calls("WithAudiocreateVideo").Any());
        var name = x.Driver.CurrentFileName;

        x.App.Engine.Host.Send("AddAudioLoding", "addAudioSuccess", "1");
        x.Frames();
        Assert.Equal([name], x.Calls("RefressGellary").Single().Args);
        // One check for both cases: the failure is logged exactly when the gallery was made to
        // fail.
        Assert.Equal(galleryFails, x.LogLines.Any(l => l.StartsWith("Failed to load Refresh Galery :") && l.Contains("no gallery")));
        // 0.45 s is short of the half second and the 0.1 s below goes past it, which pins the
        // delay from both sides.
        x.Seconds(0.45f);
        Assert.Equal("ExportScreen", x.App.Engine.Scenes.ActiveScene);
        x.Seconds(0.1f);
        Assert.Equal("PreviewScreen", x.App.Engine.Scenes.ActiveScene);
        Assert.False(x.Session.IsBackFromRecord, "the preview has seen and cleared it");
        Assert.Single(x.Calls("LoadVideo"));
    }

    [Fact]
    public void A_failed_merge_leaves_the_export_screen_as_it_is()
    {
        using var x = new ExportApp(360, songSeconds: 1f);
        x.RunUntil(() => x.Calls("WithAudiocreateVideo").Any());
        x.App.Engine.Host.Send("AddAudioLoding", "addAudioFail", "1");
        // Twice the delay of the successful case, so a return to the preview would have happened
        // by now.
        x.Seconds(1f);
        Assert.Equal("ExportScreen", x.App.Engine.Scenes.ActiveScene);
        Assert.Empty(x.Calls("RefressGellary"));
    }

    [Fact]
    public void Without_a_stored_screen_size_the_restore_is_logged_and_the_preview_still_loads()
    {
        using var x = new ExportApp(360, songSeconds: 1f);
        // Called directly, with no recording finished and no screen size stored.
        x.AddAudioLoding.ReturnToPreview();
        x.Frames();
        Assert.Contains(x.LogLines, l => l.StartsWith("Failed to reset Screen Size : "));
        Assert.Equal("PreviewScreen", x.App.Engine.Scenes.ActiveScene);
    }
}

/// <summary>The export recorded through the host's frame-capture object instead of the recorder.</summary>
public class LegacyExportTests
{
    [Fact]
    public void The_old_path_captures_through_the_host_ignores_pauses_and_hands_the_file_over_a_second_after_the_stop()
    {
        using var x = new ExportApp(360, songSeconds: 1f);
        x.Frames();
        // Must be set before the recording starts at about 0.2 s, since that is when the path is
        // chosen; the 0.3 s below goes past that point.
        x.Driver.isRecordableInOldPlugin = true;
        x.Seconds(0.3f);
        var capture = Capture.instance!;
        var name = x.Driver.CurrentFileName;
        Assert.Contains("Start Recording From Old Recorder", x.LogLines);
        Assert.True(capture.isRunning);
        // A width of 360 on the 720 x 1280 screen gives 360 * 1280 / 720 = 640.
        Assert.Equal((360, 640), (capture.videoWidth, capture.videoHeight));
        Assert.Null(x.Driver.videoRecorder);
        Assert.Equal(["/music/song.mp3", x.RecordingsFolder, name, "1"], x.Calls("prepareSongForCreateVideo").Single().Args);
        Assert.True(x.Driver.microphoneSource!.isPlaying);

        // The old path has no pause: the message changes nothing and is not logged.
        x.App.Engine.Host.Send("ReplayCam", "PauseRecording", "");
        x.Frames();
        Assert.True(capture.isRunning);
        Assert.DoesNotContain("Pause Recording", x.LogLines);

        x.RunUntil(() => x.LogLines.Contains("Stop Recording From Old Recorder"));
        Assert.False(capture.isRunning);
        // 0.9 s falls short of the one-second wait after the stop, and 0.2 s more passes it.
        x.Seconds(0.9f);
        Assert.Empty(x.Calls("createVideo"));
        x.Seconds(0.2f);
        Assert.Equal(["/music/song.mp3", x.RecordingsFolder, name], x.Calls("createVideo").Single().Args);
        var made = x.Host.Capturing.Made.Last();
        // The hand-over goes by the clock, not by the encoder, so the file may still be in the
        // making when createVideo is called.
        x.RunUntil(() => made.Recorder!.Completion.IsCompleted);
        Assert.True(File.Exists(Path.Combine(x.RecordingsFolder, name)));
        // A one-second song at 30 captures a second gives about 30 frames; two either way allow
        // for where the start and the stop fall.
        Assert.InRange(made.FramesCaptured, 28, 32);
    }
}
