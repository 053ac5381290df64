/*
 * Drives the desktop host through the calls the app makes around an export, then checks the stage,
 * toasts and answers that follow. xUnit builds a new instance for each test case, so every case
 * has its own HostHandOff with its own app and folders, removed by Dispose. Checks and merges run
 * in the background, which is why tests run frames through AwaitAnswers or Until before they read
 * an outcome. The later tests cover cancelling, where callbacks only count their calls, and the
 * size of the export window beside the panel.
 */
using Versefold.Platform.Core;
using Versefold.Host;
using Versefold.Shell;

namespace Versefold.Tests.App.Host;

/// <summary>The host calls around a recording other than the merge and the gallery.</summary>
public class ExportHandOffTests : IDisposable
{
    private readonly HostHandOff _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_recording_that_carries_its_sound_is_checked_and_answered()
    {
        var video = _h.Recording("Versefold-231226-101500.mp4", 0.5, withAudio: true);
        HostCalls.Call("WithAudiocreateVideo", _h.DataFolder, "Versefold-231226-101500.mp4");
        // Read before any frame has run, so the check is still open. The answer is only seen once
        // AwaitAnswers runs frames.
        Assert.Equal(ExportStage.AddingAudio, _h.Host.CurrentExport.Stage);

        // AwaitAnswers returns once there is at least one answer and no work is running, so Single
        // also proves that the hand-over was not answered twice.
        Assert.Equal("addAudioSuccess", _h.AwaitAnswers().Single().Method);
        Assert.Equal(video, _h.Host.CurrentExport.ReadyFile("Versefold-231226-101500.mp4"));
    }

    [Theory]
    [InlineData("cut", "the recording cannot be read")]
    [InlineData("missing", "the recording is missing")]
    [InlineData("empty", "the recording is empty")]
    public void A_recording_that_is_not_a_whole_video_is_not_published(string fault, string said)
    {
        var video = _h.Recording("Versefold-231226-101500.mp4", 0.5, withAudio: true);
        switch (fault)
        {
            // The first 600 bytes remain, so the file exists and is not empty: this fault has to
            // be found by reading the video, unlike the other two.
            case "cut": File.WriteAllBytes(video, File.ReadAllBytes(video)[..600]); break;
            case "missing": File.Delete(video); break;
            case "empty": File.WriteAllBytes(video, []); break;
        }
        HostCalls.Call("WithAudiocreateVideo", _h.DataFolder, "Versefold-231226-101500.mp4");

        Assert.Equal("addAudioFail", _h.AwaitAnswers().Single().Method);
        Assert.Contains(said, _h.Host.Toasts.Shown[^1]);
        Assert.Null(_h.Host.CurrentExport.ReadyFile("Versefold-231226-101500.mp4"));
    }

    [Theory]
    [InlineData("song", "40.5", null)]
    [InlineData("song", "40,5", null)] // a length written in a decimal-comma culture
    [InlineData("missing", "40.5", "no song file at")]
    [InlineData("song", "forty", "'forty' is not a song length in seconds")]
    [InlineData("song", "0", "'0' is not a song length in seconds")]
    [InlineData("song", "NaN", "'NaN' is not a song length in seconds")]
    public void The_song_for_a_silent_recording_is_checked_when_the_recording_starts(string song, string length, string? problem)
    {
        // Any value but "song" gives a path at which no file is ever made.
        var path = song == "song" ? _h.Song("song.mp3", 0.5) : Path.Combine(_h.Root, "gone.mp3");
        HostCalls.Call("prepareSongForCreateVideo", path, _h.DataFolder, "Versefold-231226-101500.mp4", length);

        var noted = _h.Host.Song;
        if (problem == null)
        {
            Assert.Null(noted.Problem);
            // Both "40.5" and "40,5" must come out as 40.5; a comma taken as a thousands separator
            // would give 405. The file itself lasts 0.5 s, so the noted length comes from the call
            // and not from the song.
            Assert.Equal((path, 40.5), (noted.Song, noted.Seconds));
        }
        else
        {
            // Only the start is compared, as the text may go on, for instance with the path after
            // "no song file at".
            Assert.StartsWith(problem, noted.Problem);
            Assert.StartsWith("The song for the video cannot be used: " + problem, _h.Host.Toasts.Shown[^1]);
        }
    }

    [Fact]
    public void An_export_is_followed_from_hiding_the_controls_to_the_preview_coming_back()
    {
        var watch = _h.Host.CurrentExport;
        HostCalls.Call("hideUIWhenRecord");
        // A percent above the range is held at 100: 137 must read as 100.
        HostCalls.Call("exportProgress", "137");
        Assert.Equal((ExportStage.Recording, 100, true), (watch.Stage, watch.Percent, watch.OnExportScreen));
        // A lower value after a higher one is taken as it is, so the percent is not a running
        // maximum.
        HostCalls.Call("exportProgress", "37");
        Assert.Equal(37, watch.Percent);

        HostCalls.Call("WithAudiocreateVideo", _h.DataFolder, "gone.mp4");
        _h.AwaitAnswers();
        Assert.Equal(ExportStage.Failed, watch.Stage);
        Assert.True(watch.OnExportScreen); // the app stays on its export screen after addAudioFail

        HostCalls.Call("LoadVideo");
        Assert.False(watch.OnExportScreen);

        // A recording that ends with no file handed over (the app said why) is a failed export too.
        HostCalls.Call("hideUIWhenRecord");
        // Starting a new recording clears the failure left by the one before; otherwise the next
        // assertion could pass on old state.
        Assert.Null(watch.Failure);
        HostCalls.Call("LoadVideo");
        Assert.Equal((ExportStage.Failed, "the export ended before its video was made"), (watch.Stage, watch.Failure));
    }

    [Fact]
    public void The_back_key_on_the_export_screen_asks_before_anything_is_cancelled()
    {
        var (stopped, back) = (0, 0);
        // Counts the call and returns true, which tells the host that a recording was stopped.
        // That result is why BackToPreview is not called below and back stays 0.
        _h.Host.Cancel.CancelRecording = () => ++stopped > 0;
        _h.Host.Cancel.BackToPreview = () => back++;
        HostCalls.Call("hideUIWhenRecord");

        HostCalls.Call("BackClickFromExport");
        Assert.False(_h.Host.Cancel.Question); // no panel here: only a message
        Assert.Equal("The export goes on: the back key does not stop it here", _h.Host.Toasts.Shown[^1]);

        // With the panel shown there is a place for the question, so the same back key now asks
        // instead of only leaving a message.
        _h.Host.ShowPanelBeside();
        HostCalls.Call("BackClickFromExport");
        Assert.True(_h.Host.Cancel.Question);
        _h.Host.Cancel.Answer(cancel: false);
        // Answering no must leave the recording untouched: nothing stopped, stage unchanged.
        Assert.Equal((0, ExportStage.Recording), (stopped, _h.Host.CurrentExport.Stage));

        HostCalls.Call("BackClickFromExport");
        _h.Host.Cancel.Answer(cancel: true);
        // The app's driver stopped its recording and goes back by itself.
        Assert.Equal((1, 0, ExportStage.Cancelled), (stopped, back, _h.Host.CurrentExport.Stage));
        Assert.Equal("Export cancelled", _h.Host.Toasts.Shown[^1]);

        // After a failure the app waits on its export screen: the back key simply goes back.
        HostCalls.Call("hideUIWhenRecord");
        HostCalls.Call("WithAudiocreateVideo", _h.DataFolder, "gone.mp4");
        _h.AwaitAnswers();
        HostCalls.Call("BackClickFromExport");
        // The counters run on from above: stopped stays at 1 because a failed export has nothing
        // to stop, and back goes from 0 to 1 without a question.
        Assert.Equal((1, 1, false), (stopped, back, _h.Host.Cancel.Question));
    }

    [Fact]
    public void A_file_finishing_when_the_export_is_cancelled_is_thrown_away_not_published()
    {
        var backs = 0;
        _h.Host.Cancel.BackToPreview = () => backs++;
        // Recorded without sound, as createVideo is the call that merges a song into a silent
        // recording.
        var video = _h.Recording("Versefold-231226-101500.mp4", 0.5);
        HostCalls.Call("hideUIWhenRecord");
        HostCalls.Call("createVideo", _h.Song("song.mp3", 1), _h.DataFolder, "Versefold-231226-101500.mp4");
        _h.Host.Cancel.Cancel(); // no recording runs any more: the host brings the preview back
        // AwaitAnswers would run into its time limit here, since a cancelled export gets no
        // answer. Idle work is the sign to wait for.
        _h.Until(() => _h.Host.Work.Running == 0, "the merge");
        // Gives a late answer or a second return to the preview the chance to happen before their
        // absence is checked.
        _h.App.Frames(2);

        Assert.Equal(1, backs);
        Assert.Empty(_h.Answers());
        Assert.False(File.Exists(video));
        Assert.Equal(ExportStage.Cancelled, _h.Host.CurrentExport.Stage);
    }

    [Fact]
    public void Beside_the_panel_the_export_screens_own_size_is_widened_by_the_panel_and_the_restored_size_is_not()
    {
        var window = new List<(int, int)>();
        void Runner(int w, int h, bool full) => window.Add((w, h));
        // The event belongs to the Screen type and outlives this test, so the handler is taken off
        // in the finally block even when an assertion or a call throws.
        Screen.ResolutionRequested += Runner;
        try
        {
            _h.Host.ShowPanelBeside();
            HostCalls.Call("hideUIWhenRecord");
            _h.App.Frames(1);
            Screen.SetResolution(360, 640, true); // the export screen sets its canvas size
            _h.App.Frames(1);
            _h.App.Seconds(2);
            Screen.SetResolution(956, 1024, true); // the stored size, restored after the export
            _h.App.Frames(1);
        }
        finally
        {
            Screen.ResolutionRequested -= Runner;
        }
        // Three requests in all: the app's own 360 × 640, the host's widened one after it, then
        // the restored size alone. A fourth entry would mean that the host had widened the
        // restored size too.
        Assert.Equal([(360, 640), (360 + HostPanelView.Width, 640), (956, 1024)], window);
    }

    /// <summary>
    /// The canvas is scaled down only, with fractions cut off. For 720 × 1280 on a screen 1080 high
    /// the scale is 1080 / 1280, so the width is 607.5, cut to 607. On 640 × 480 the height alone
    /// would allow a canvas 270 wide, but the panel leaves 260, and 1280 × 260 / 720 gives 462. The
    /// 1080 × 1920 canvas fits its monitor and is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(360, 640, 1920, 1080, 360 + HostPanelView.Width, 640)]   // fits as it is
    [InlineData(720, 1280, 1920, 1080, 607 + HostPanelView.Width, 1080)] // as tall as the screen, its shape kept
    [InlineData(1080, 1920, 3840, 2160, 1080 + HostPanelView.Width, 1920)]
    [InlineData(720, 1280, 640, 480, 260 + HostPanelView.Width, 462)]    // the panel's width decides
    [InlineData(720, 1280, 0, 0, 720 + HostPanelView.Width, 1280)]       // no monitor known: as asked
    public void The_export_window_fits_its_monitor_with_the_canvas_scaled(int w, int h, int monitorW, int monitorH, int expectedW, int expectedH)
    {
        var (width, height) = ExportWindowSize.Fit(w, h, HostPanelView.Width, monitorW, monitorH);
        Assert.Equal((expectedW, expectedH), (width, height));
        // An unknown monitor comes as 0 × 0, which no window could fit, so the bound is checked
        // for known ones only.
        if (monitorW > 0)
            Assert.True(width <= monitorW && height <= monitorH);
    }
}
