/*
 * Follows a recording from its file name to its end: naming, audio by API level, bit rate, pause
 * and resume, cancel, and failure. Most tests run a whole ExportApp and step it past 0.2 s, when
 * recording begins, or to a given percentage with RunToPercent. They then act as the host would,
 * through Host.Send or AppEvents, or call the driver directly, and check the clock, the camera
 * source, the written file and the calls made to the host. A finished export must publish its file
 * by exactly one of two calls, while a cancelled or failed one must publish none.
 */
using System.Globalization;
using Versefold.Export;
using Versefold.Platform.Core;
using Versefold.Platform.Recording;
using Versefold.Tests.Platform.Recording;

namespace Versefold.Tests.App.Export;

public class ReplayCamTests
{
    /// <summary>
    /// The hour is on the twelve-hour clock without a morning or afternoon mark, so 13:05:09 and
    /// 01:05:09 give the same name, and half past midnight becomes 12:30.
    /// </summary>
    [Theory]
    [InlineData("2024-12-17 13:05:09", "Versefold-171224-010509.mp4")]
    [InlineData("2024-12-17 01:05:09", "Versefold-171224-010509.mp4")]
    [InlineData("2024-12-17 00:30:00", "Versefold-171224-123000.mp4")]
    [InlineData("2024-12-17 12:00:00", "Versefold-171224-120000.mp4")]
    [InlineData("2025-01-02 23:59:59", "Versefold-020125-115959.mp4")]
    public void The_file_is_named_by_day_month_year_and_the_twelve_hour_time(string at, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("vf-names-").FullName;
        try
        {
            // Parsed with the invariant culture so that the machine's regional settings cannot
            // change the date.
            Assert.Equal(expected, ReplayCam.FileNameFor(DateTime.Parse(at, CultureInfo.InvariantCulture), folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_name_already_taken_gets_a_number_so_no_earlier_recording_is_replaced()
    {
        var folder = Directory.CreateTempSubdirectory("vf-names-").FullName;
        try
        {
            // 13:05:09 is written as 01:05:09, so an afternoon export meets the name of the
            // morning one.
            var afternoon = new DateTime(2024, 12, 17, 13, 5, 9);
            File.WriteAllText(Path.Combine(folder, "Versefold-171224-010509.mp4"), "the 01:05 export");
            Assert.Equal("Versefold-171224-010509-2.mp4", ReplayCam.FileNameFor(afternoon, folder));
            // Only the partial file of number 2 exists, yet the number counts as taken. Otherwise
            // two recordings could end up under one final name.
            File.WriteAllText(Path.Combine(folder, "Versefold-171224-010509-2.mp4.partial"), "one being written");
            Assert.Equal("Versefold-171224-010509-3.mp4", ReplayCam.FileNameFor(afternoon, folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(23, false)]
    [InlineData(24, true)]
    public void Below_API_24_the_host_adds_the_song_from_24_the_file_carries_it(int api, bool ownAudio)
    {
        using var x = new ExportApp(360, songSeconds: 1f, apiLevel: api);
        // Recording starts at 0.2 s, so at 0.3 s of this 1 s song the recorder exists and is still
        // at work.
        x.Seconds(0.3f);
        var recorder = x.Driver.videoRecorder!;
        var fileName = x.Driver.CurrentFileName;
        Assert.Equal(ownAudio, x.Driver.recordMicrophone);
        // A sample rate and channel count of zero stand for a recording without an audio stream.
        Assert.Equal(ownAudio ? (48000, 2) : (0, 0), (recorder.Settings.SampleRate, recorder.Settings.Channels));
        var prepare = x.Calls("prepareSongForCreateVideo").ToList();
        if (ownAudio)
            Assert.Empty(prepare);
        else
            Assert.Equal(["/music/song.mp3", x.RecordingsFolder, fileName, "1"], prepare.Single().Args);

        // Waits for either publishing call, so that a wrong one is caught by the checks below
        // instead of by running out of time.
        x.RunUntil(() => x.Calls("createVideo").Any() || x.Calls("WithAudiocreateVideo").Any());
        var file = Path.Combine(x.RecordingsFolder, fileName);
        var streams = MediaProbe.Streams(file);
        // The order matters too: the video stream comes first, and the size and duration checks
        // read streams[0].
        Assert.Equal(ownAudio ? ["video", "audio"] : ["video"], streams.Select(s => s.Type));
        Assert.Equal((360, 640), (streams[0].Width, streams[0].Height));
        Assert.Equal(1.0, streams[0].Duration, 0.1);
        if (ownAudio)
        {
            Assert.Equal([x.RecordingsFolder, fileName], x.Calls("WithAudiocreateVideo").Single().Args);
            Assert.Empty(x.Calls("createVideo"));
        }
        else
        {
            Assert.Equal(["/music/song.mp3", x.RecordingsFolder, fileName], x.Calls("createVideo").Single().Args);
            Assert.Empty(x.Calls("WithAudiocreateVideo"));
        }
        Assert.Null(x.Driver.FailureMessage);
    }

    /// <summary>
    /// The rate roughly doubles from each width to the next.
    /// </summary>
    [Theory]
    [InlineData(360, 844727)]
    [InlineData(480, 1689457)]
    [InlineData(720, 3378908)]
    [InlineData(1080, 6757820)]
    public void The_bit_rate_follows_the_export_width_on_this_desktops_shader_level(int width, int bitRate)
    {
        // Headless the shader level is that of the GL 3.3 window (40): the rates of capable devices.
        using var x = new ExportApp(width);
        x.Seconds(0.25f);
        var settings = x.Driver.videoRecorder!.Settings;
        Assert.Equal(bitRate, settings.BitRate);
        // Frame rate and key frame interval stay the same at every width; only the bit rate
        // follows it.
        Assert.Equal((30.0, 30), (settings.FrameRate, settings.KeyFrameInterval));
        x.Driver.CancelRecording();
    }

    [Fact]
    public void Cameras_drawn_for_the_window_only_while_the_hosts_capture_is_set_up_but_not_reading()
    {
        using var x = new ExportApp(1080, songSeconds: 1f);
        x.Seconds(0.3f);
        // The pattern also fails on a null instance. It confirms the state the test depends on, a
        // capture with an object set but not running, before the camera input is looked at.
        Assert.True(Capture.instance is { isRunning: false, capturingObject: not 0 });
        Assert.True(x.Driver.cameraInput!.TargetsOnlyShown);
    }

    [Fact]
    public void A_pause_before_4_percent_changes_nothing_and_from_4_percent_stops_the_frames_until_resumed()
    {
        using var x = new ExportApp(360, songSeconds: 10f);
        // With a 10 s song one percent lasts 0.1 s, so 3 % lies just below the limit for pausing.
        RunToPercent(x, 3);
        // The message goes to the object by name, as the host sends it; the step after it gives
        // the app time to act before the state is read.
        x.App.Engine.Host.Send("ReplayCam", "PauseRecording", "");
        x.Frames();
        Assert.False(x.Driver.recordingClock!.IsPaused);
        Assert.NotNull(x.Driver.cameraInput);

        RunToPercent(x, 4);
        x.App.Engine.Host.Send("ReplayCam", "PauseRecording", "");
        x.Frames();
        // Taken after the pause has taken hold, so that the half second that follows can be
        // checked for adding neither time nor frames.
        var stamp = x.Driver.recordingClock.Now;
        var frames = x.Driver.videoRecorder!.FramesWritten;
        Assert.Null(x.Driver.cameraInput);
        x.Seconds(0.5f);
        Assert.Equal(stamp, x.Driver.recordingClock.Now);
        Assert.Equal(frames, x.Driver.videoRecorder.FramesWritten);

        x.App.Engine.Host.Send("ReplayCam", "ResumeRecording", "");
        x.Frames();
        Assert.NotNull(x.Driver.cameraInput);
        x.Seconds(0.5f);
        // Half a second has passed since the resume; asking for only 0.4 s leaves room for the
        // steps around it.
        Assert.True(x.Driver.recordingClock.Now > stamp + 0.4);
        x.Driver.CancelRecording();
    }

    [Fact]
    public void The_app_going_away_pauses_and_coming_back_with_focus_resumes()
    {
        using var x = new ExportApp(360, songSeconds: 10f);
        RunToPercent(x, 10);
        // Focus is lost before the pause comes, and on the way back focus returns before the pause
        // ends. No frame is run before the checks, so the handlers must act within the event
        // itself.
        AppEvents.RaiseFocus(false);
        AppEvents.RaisePause(true);
        Assert.True(x.Driver.isPaused);
        Assert.True(x.Driver.recordingClock!.IsPaused);
        Assert.Null(x.Driver.cameraInput);
        x.Seconds(0.2f);

        AppEvents.RaiseFocus(true);
        AppEvents.RaisePause(false);
        Assert.False(x.Driver.isPaused);
        Assert.False(x.Driver.recordingClock.IsPaused);
        Assert.NotNull(x.Driver.cameraInput);
        x.Driver.CancelRecording();
    }

    [Fact]
    public void A_focus_loss_without_a_pause_keeps_the_one_camera_source_and_none_is_made_after_the_stop()
    {
        using var x = new ExportApp(360, songSeconds: 10f);
        RunToPercent(x, 10);
        var source = x.Driver.cameraInput;
        AppEvents.RaiseFocus(false);
        AppEvents.RaiseFocus(true);
        // A resume without a pause before it must not create a second camera source beside the
        // running one, so the same undisposed object is expected afterwards.
        x.App.Engine.Host.Send("ReplayCam", "ResumeRecording", "");
        x.Frames();
        Assert.Same(source, x.Driver.cameraInput);
        Assert.False(source!.IsDisposed);

        x.Driver.StopRecording("", "", "");
        Assert.True(source.IsDisposed);
        // After the stop, neither a late resume message nor a change of focus may create a source,
        // as no recording is left to use or dispose it.
        x.App.Engine.Host.Send("ReplayCam", "ResumeRecording", "");
        x.Frames();
        AppEvents.RaiseFocus(false);
        AppEvents.RaiseFocus(true);
        Assert.Null(x.Driver.cameraInput);
    }

    [Fact]
    public void A_cancel_deletes_the_partial_file_publishes_nothing_and_goes_back_to_the_preview()
    {
        using var x = new ExportApp(360, songSeconds: 10f);
        x.Seconds(0.5f);
        // Kept before the cancel, so that its completion can still be awaited after the app has
        // gone back to the preview.
        var recorder = x.Driver.videoRecorder!;
        x.Driver.CancelRecording();
        x.Frames();
        Assert.Equal("PreviewScreen", x.App.Engine.Scenes.ActiveScene);
        Assert.True(x.Session.IsBackFromRecord);
        Assert.False(x.Session.IsExport);
        // Wait throws only if the task failed or was cancelled. On a timeout it returns false,
        // which fails this check as well. It also lets the recorder finish before the folder is
        // looked at.
        Assert.Throws<AggregateException>(() => recorder.Completion.Wait(TimeSpan.FromSeconds(10)));
        x.Frames(3);
        Assert.Empty(Directory.EnumerateFileSystemEntries(x.RecordingsFolder));
        Assert.Empty(x.Calls("createVideo").Concat(x.Calls("WithAudiocreateVideo")));
        // A cancel is the user's own choice and no failure, so no message is shown.
        Assert.Empty(x.Host.Toasts.Shown);
    }

    /// <summary>
    /// The first path does not exist, so the program cannot be started. The second starts and exits
    /// at once with an error. Each has its own reason in the message.
    /// </summary>
    [Theory]
    [InlineData("/nonexistent/ffmpeg", "ffmpeg was not found")]
    [InlineData("/bin/false", "ffmpeg stopped")]
    public void A_recorder_that_fails_is_told_publishes_nothing_and_gives_the_preview_back(string ffmpeg, string reason)
    {
        var previous = Environment.GetEnvironmentVariable(FfmpegLocator.Variable);
        // The variable belongs to the whole process. It is set before the app is created and put
        // back in the finally block; a null previous value removes it again.
        Environment.SetEnvironmentVariable(FfmpegLocator.Variable, ffmpeg);
        try
        {
            using var x = new ExportApp(360, songSeconds: 10f);
            x.RunUntil(() => x.App.Engine.Scenes.ActiveScene == "PreviewScreen");
            Assert.StartsWith("The video could not be made: ", x.Driver.FailureMessage);
            Assert.Contains(reason, x.Driver.FailureMessage);
            // Runs what is waiting for the UI thread, so that the toast has been shown before the
            // list is read.
            x.Host.UiThread.Drain();
            Assert.Contains(x.Host.Toasts.Shown, t => t.StartsWith("The video could not be made: ") && t.Contains(reason));
            Assert.Empty(x.Calls("createVideo").Concat(x.Calls("WithAudiocreateVideo")));
            Assert.False(x.Session.IsExport);
            // The recorder may fail before the folder is made, so a missing folder counts as
            // empty.
            Assert.Empty(Directory.Exists(x.RecordingsFolder) ? Directory.EnumerateFileSystemEntries(x.RecordingsFolder) : []);
        }
        finally
        {
            Environment.SetEnvironmentVariable(FfmpegLocator.Variable, previous);
        }
    }

    [Theory]
    [InlineData("no song", "there is no song")]
    [InlineData("a video that cannot be played", "the video could not be played")]
    public void An_export_that_cannot_start_says_why_and_gives_the_preview_back_instead_of_waiting_forever(string what, string reason)
    {
        var notAVideo = Path.Combine(Path.GetTempPath(), $"vf-not-a-video-{Guid.NewGuid():N}.mp4");
        // The file exists but holds plain text, so the failure comes from playing it and not from
        // a missing path.
        File.WriteAllText(notAVideo, "this is text");
        try
        {
            using var x = new ExportApp(360, fill: s =>
            {
                if (what == "no song")
                    s.audioClip = null;
                else
                    (s.IsSelectedVideo, s.OriginalVidePath, s._ScaleMode) = (true, notAVideo, "ScaleToFit");
            });
            x.RunUntil(() => x.App.Engine.Scenes.ActiveScene == "PreviewScreen", maxSeconds: 15);
            Assert.StartsWith("The video could not be made: " + reason, x.Driver.FailureMessage);
            x.Host.UiThread.Drain();
            Assert.Contains(x.Driver.FailureMessage, x.Host.Toasts.Shown);
            Assert.Empty(x.Calls("createVideo").Concat(x.Calls("WithAudiocreateVideo")));
        }
        finally
        {
            File.Delete(notAVideo);
        }
    }

    /// <summary>
    /// Steps until the progress reaches the given percentage. Progress only rises, so a target
    /// already passed fails the equality check, as does a step that jumps over it. The last check
    /// makes sure the caller's pause or focus change meets a running recording.
    /// </summary>
    private static void RunToPercent(ExportApp x, int percent)
    {
        while (x.Export.FinalPercentage < percent)
            x.Frames();
        Assert.Equal(percent, x.Export.FinalPercentage);
        Assert.True(x.Driver.IsRecording);
    }
}
