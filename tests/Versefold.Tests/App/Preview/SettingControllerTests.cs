/*
 * Drives the preview's controller by host messages, key presses, sliders and direct calls, then
 * checks its flags, the animator state, the calls made to the host and the log. Each test boots
 * its own PreviewApp, whose Send also runs the frame that delivers the message, so its effects can
 * be read right after it. Session values live in the ExportController and outlast a scene change,
 * which lets a test fill them before the preview is entered. The stop and restart tests step
 * frames by hand, because the controller reacts to the music starting or ending between frames.
 */
using Versefold.Media;
using Versefold.Platform.Audio;
using Versefold.Platform.Animation;
using Versefold.Platform.Archives;
using Versefold.Platform.Input;
using Versefold.Platform.Interop;
using Versefold.Tests.Platform.Archives;

namespace Versefold.Tests.App.Preview;

public class SettingControllerTests
{
    /// <summary>
    /// Two floats per sample step, one for each channel. A new array is all zeros, so the clip
    /// cannot be heard but still has a length to play through.
    /// </summary>
    private static AudioClip Silence(float seconds) => new("silence", new float[(int)(seconds * AudioMixer.SampleRate) * 2]);

    [Fact]
    public void Entering_the_preview_checks_the_version_puts_the_watermark_back_and_sets_720()
    {
        // The callback runs on the Splash scene. It sets values opposite to the expected ones, so
        // the checks below prove that entering the preview resets them.
        using var p = new PreviewApp(session =>
        {
            session.IsWatermarkRemoved = true;
            session.QualityWidth = 1080;
        });
        p.Frames();
        Assert.Single(p.Calls("CheckVersion"));
        Assert.Equal(29, p.Session.androidVersion);
        Assert.False(p.Session.IsWatermarkRemoved);
        Assert.True(p.Controller.RemoveWatermark!.ActiveSelf);
        Assert.Equal(720, p.Session.QualityWidth);
        // A plain entry asks for no video; only the return from an export, tested next, does so.
        Assert.Empty(p.Calls("LoadVideo"));
    }

    [Fact]
    public void Coming_back_from_an_export_closes_the_template_archive_and_asks_for_the_video()
    {
        var folder = Directory.CreateTempSubdirectory("vf-back-").FullName;
        var path = new PackBuilder().Blueprint("Empty", """{"name":"Empty","root":{"name":"Empty"}}""").WriteTo(folder);
        // Held outside the callback because the session drops its own reference, and IsClosed
        // still has to be read after that.
        AssetArchive? archive = null;
        using (var p = new PreviewApp(session =>
               {
                   session.IsBackFromRecord = true;
                   session._LyricsStyleAssetBundle = archive = AssetArchive.Open(path);
               }))
        {
            Assert.False(p.Session.IsBackFromRecord);
            Assert.Null(p.Session._LyricsStyleAssetBundle);
            Assert.True(archive!.IsClosed);
            Assert.Single(p.Calls("LoadVideo"));
        }
        // Runs after the app is disposed, since a file that is still open can block the deletion
        // on Windows.
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The answer is inverted: 0 means a side panel is open and 1 means none is. ShowAndHidePreview
    /// with 0 still gives 1, as it opens no side panel.
    /// </summary>
    [Theory]
    [InlineData("ShowAndHidePreviewWithTransitionPanel", "0", "0")]
    [InlineData("ShowAndHidePreviewWithFilterPanel", "0", "0")]
    [InlineData("ShowAndHidePreviewWithVideoSettingPanel", "0", "0")]
    [InlineData("ShowFilterPanelWithoutAnimation", "", "0")]
    [InlineData("ShowAndHidePreview", "0", "1")]
    [InlineData("HideFilterPanelWithoutAnimation", "", "1")]
    public void IsTransitionOrFilterPanelOpen_answers_0_while_a_side_panel_is_open_and_1_otherwise(string method, string flag, string answer)
    {
        using var p = new PreviewApp();
        p.Send("SettingController", method, flag);
        p.Send("SettingController", "IsTransitionOrFilterPanelOpen", "");
        // Takes the newest call, because closing a panel reports through the same host call.
        Assert.Equal([answer], p.Calls("ReceiveFlagForFilterOrTransitionPanelStatus").Last().Args);
    }

    [Fact]
    public void Opening_a_panel_shows_the_controls_then_slides_the_panel_in_and_closing_reports_to_the_host()
    {
        using var p = new PreviewApp();
        var animator = p.Controller._PreviewController!;
        var swipes = SwipeManager.instance!;

        // For this message, 0 opens the panel and 1 closes it.
        p.Send("SettingController", "ShowAndHidePreviewWithTransitionPanel", "0");
        Assert.True(p.Controller.IsTransitionOpen && p.Controller._IsFilterOrTransitionPanelOpen && swipes.IsAnimationSwipedUp);
        Assert.Equal("Show Control", animator.CurrentState);
        Assert.True(animator.GetBool("Open Transition"));
        // Half a second lets the animator go on from Show Control to ShowTransition; right after
        // the message it is still in the first state.
        p.Seconds(0.5f);
        Assert.Equal("ShowTransition", animator.CurrentState);
        // Opening is not reported to the host; only the close below is, once, with 1.
        Assert.Empty(p.Calls("ReceiveFlagForFilterOrTransitionPanelStatus"));

        p.Send("SettingController", "ShowAndHidePreviewWithTransitionPanel", "1");
        Assert.False(p.Controller.IsTransitionOpen || p.Controller._IsFilterOrTransitionPanelOpen || swipes.IsAnimationSwipedUp);
        Assert.Equal("HideTransition", animator.CurrentState);
        Assert.False(animator.GetBool("Open Transition"));
        Assert.Equal(["1"], p.Calls("ReceiveFlagForFilterOrTransitionPanelStatus").Single().Args);
    }

    [Fact]
    public void The_video_setting_panel_leaves_the_swipe_flag_alone_and_plays_no_hide_state_of_its_own()
    {
        using var p = new PreviewApp();
        var animator = p.Controller._PreviewController!;
        // Set to true first, because closing the transition panel clears this flag and a clear
        // here would show.
        SwipeManager.instance!.IsAnimationSwipedUp = true;
        p.Send("SettingController", "ShowAndHidePreviewWithVideoSettingPanel", "1");
        Assert.True(SwipeManager.instance.IsAnimationSwipedUp);
        // The general Hide Control state is used, where the transition panel has its own
        // HideTransition.
        Assert.Equal("Hide Control", animator.CurrentState);
        Assert.False(animator.GetBool("OpenVideoSetting"));
        Assert.Single(p.Calls("ReceiveFlagForFilterOrTransitionPanelStatus"));
    }

    [Theory]
    [InlineData("ShowTransitionPanelWithoutAnimation", "ShowTransitionWithoutAnimation", true)]
    [InlineData("ShowFilterPanelWithoutAnimation", "ShowFilterWithoutAnimation", true)]
    [InlineData("ShowVideoSettingPanelWithoutAnimation", "ShowVideoSettingWithOutAnimation", true)]
    [InlineData("HideTransitionPanelWithoutAnimation", "HideTransitionWithoutAnimation", false)]
    [InlineData("HideFilterPanelWithoutAnimation", "HideFilterWithoutAnimation", false)]
    [InlineData("HideVideoSettingPanelWithoutAnimation", "HideVideoSettingWithOutAnimation", false)]
    public void Panels_switch_without_animation_and_without_telling_the_host(string method, string state, bool open)
    {
        using var p = new PreviewApp();
        // Starts as the opposite of the expected value, so the check below fails unless the method
        // writes the flag.
        p.Controller._IsFilterOrTransitionPanelOpen = !open;
        // These methods need no 0 or 1: the text x is accepted and has no influence.
        p.Send("SettingController", method, "x");
        Assert.Equal(state, p.Controller._PreviewController!.CurrentState);
        Assert.Equal(open, p.Controller._IsFilterOrTransitionPanelOpen);
        Assert.Equal(open, p.Controller.IsTransitionOpen || p.Controller.IsFilterOpen || p.Controller.IsVideoSettingOpen);
        Assert.Empty(p.Calls("ReceiveFlagForFilterOrTransitionPanelStatus"));
    }

    [Fact]
    public void A_flag_other_than_0_or_1_changes_nothing_but_the_log()
    {
        using var p = new PreviewApp();
        var animator = p.Controller._PreviewController!;
        // The state from before both messages, since neither of them may move the animator.
        var before = animator.CurrentState;
        p.Send("SettingController", "ShowAndHidePreview", "2");
        p.Send("SettingController", "ShowAndHidePreviewWithFilterPanel", "2");
        Assert.Equal(before, animator.CurrentState);
        Assert.False(SwipeManager.instance!.IsAnimationSwipedUp || p.Controller.IsFilterOpen);
        // The value is logged even though no branch handles it.
        Assert.Contains("ShowAndHidePreview 2", p.LogLines);
    }

    /// <summary>
    /// 1000 is not an accepted width, so the 720 set on entering the preview stays; 360 and 1080
    /// are taken over.
    /// </summary>
    [Theory]
    [InlineData("1000", 720)]
    [InlineData("360", 360)]
    [InlineData("1080", 1080)]
    public void Export_keeps_the_width_unless_it_is_one_of_the_four_then_hides_the_host_ui_and_loads_the_export_screen(string width, int expected)
    {
        using var p = new PreviewApp();
        p.Send("SettingController", "Export", width);
        Assert.Equal(expected, p.Session.QualityWidth);
        Assert.Single(p.Calls("hideUIWhenRecord"));
        // The scene has already changed when Send returns, so no further frame is needed.
        Assert.Equal("ExportScreen", p.App.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void Export_with_a_width_that_is_not_a_number_starts_nothing()
    {
        using var p = new PreviewApp();
        // The text fails to parse before the host is told or a scene is loaded, so nothing is left
        // half done. The error ends up in the log under the receiver and method name.
        p.Send("SettingController", "Export", "wide");
        Assert.Equal("PreviewScreen", p.App.Engine.Scenes.ActiveScene);
        Assert.Empty(p.Calls("hideUIWhenRecord"));
        Assert.Contains(p.LogLines, l => l.Contains("SettingController.Export failed"));
    }

    [Fact]
    public void A_version_that_is_not_a_number_abandons_the_message()
    {
        using var p = new PreviewApp();
        p.Send("SettingController", "checkAndroidVersion", "Q");
        // The earlier version survives, because the failed parse assigns nothing.
        Assert.Equal(29, p.Session.androidVersion);
        Assert.Contains(p.LogLines, l => l.Contains("checkAndroidVersion failed"));
    }

    /// <summary>
    /// The fraction is cut off, not rounded, so 127.9 gives 127. Only the low byte is then kept, so
    /// 300 gives 300 - 256 = 44.
    /// </summary>
    [Theory]
    [InlineData(128f, 128)]
    [InlineData(127.9f, 127)]
    [InlineData(300f, 44)]
    public void The_black_layer_takes_the_opacity_truncated_to_its_low_8_bits(float value, int alpha)
    {
        using var p = new PreviewApp();
        // Without whole numbers and with a raised maximum, 127.9 and 300 reach the handler neither
        // rounded nor clamped.
        var slider = p.Controller._OpacitySlider!;
        (slider.WholeNumbers, slider.MaxValue) = (false, 1000);
        // Assigning the value runs the slider's handler at once, so no frame is stepped before the
        // checks.
        slider.Value = value;
        // The session keeps the full value; only the layer's colour is truncated.
        Assert.Equal(value, p.Session.Transparensy);
        Assert.Equal(alpha / 255f, p.Controller._BlackLayer!.Color.A, 5);
        Assert.Equal(0f, p.Controller._BlackLayer.Color.R);
    }

    [Fact]
    public void Grayscale_without_a_video_only_stores_the_value()
    {
        using var p = new PreviewApp();
        // No video has been loaded, so the handler has to get by without one.
        p.Controller._GrayScaleSlider!.Value = 0.6f;
        Assert.Equal(0.6f, p.Session.Grayscale);
    }

    [Fact]
    public void The_fit_control_cycles_fit_fill_stretch()
    {
        using var p = new PreviewApp();
        var c = p.Controller;
        // Looks only at the first object of each button group and names the first active one, in
        // the order fit, fill, stretch.
        string Shown() => c._FitToScreenbtn[0].ActiveSelf ? "fit" : c._Fillbtn[0].ActiveSelf ? "fill" : c._Stretchbtn[0].ActiveSelf ? "stretch" : "none";
        var seen = new List<string> { Shown() };
        // A press shows the next button and not its own: FitToScreen brings up fill, Fill brings
        // up stretch, and Stretch returns to fit.
        foreach (var press in new Action[] { c.FitToScreen, c.Fill, c.Stretch })
        {
            press();
            seen.Add(Shown());
        }
        Assert.Equal(["fit", "fill", "stretch", "fit"], seen);
    }

    [Fact]
    public void The_preview_stops_and_restarts_once_per_edge_of_the_music()
    {
        using var p = new PreviewApp();
        var engine = p.App.Engine;
        // No music plays after the boot, so the first frames have already stopped the preview and
        // shown the replay button.
        Assert.Equal(0f, engine.TimeScale);
        Assert.True(p.Controller.ReplayButton!.ActiveSelf);

        // Once stopped, the stop does not run again: a time scale put back stays.
        engine.TimeScale = 1f;
        p.Frames(5);
        Assert.Equal(1f, engine.TimeScale);

        // The 2 s clip outlasts the 35 frames stepped below, about 0.6 s, so the music does not
        // end by itself during the checks.
        p.Music.clip = Silence(2f);
        p.Music.Play();
        p.Frames(30);
        Assert.False(p.Controller.ReplayButton.ActiveSelf);
        var heard = p.Music.time;
        // A restart sets the time scale to 1, so 0.5 would be overwritten if the restart ran
        // again.
        engine.TimeScale = 0.5f;
        p.Frames(5);
        Assert.Equal(0.5f, engine.TimeScale);
        Assert.True(p.Music.time > heard, "the restart does not repeat while the music plays");

        // The opposite edge: one frame is enough for the controller to notice the silence and stop
        // time again.
        p.Music.Stop();
        p.Frames();
        Assert.Equal(0f, engine.TimeScale);
        Assert.True(p.Controller.ReplayButton.ActiveSelf);
    }

    [Fact]
    public void A_stop_while_data_is_loading_keeps_time_running()
    {
        using var p = new PreviewApp();
        p.Music.clip = Silence(1f);
        p.Music.Play();
        p.Frames(2);
        // Set before the pause, because the stop is handled in the next frame and looks at this
        // flag.
        p.Loader.IsDataLoading = true;
        p.Music.Pause();
        p.Frames();
        // Without the loading flag a stop sets this to 0.
        Assert.Equal(1f, p.App.Engine.TimeScale);
        // The stop still counts as done, even though time was left running.
        Assert.True(p.Controller.IsStopTemplateCalled);
    }

    [Fact]
    public void Restarting_plays_the_music_from_its_start_unmuted()
    {
        using var p = new PreviewApp();
        p.Music.clip = Silence(3f);
        p.Music.mute = true;
        // Well into the 3 s clip, so that a time near 0 afterwards can only come from a restart.
        p.Music.time = 2f;
        // Called directly, and the music, the mute and the time scale have changed before any
        // frame is stepped.
        p.Controller.OnReplayButtonClick();
        Assert.True(p.Music.isPlaying);
        Assert.False(p.Music.mute);
        Assert.True(p.Music.time < 0.1f);
        Assert.Equal(1f, p.App.Engine.TimeScale);
    }

    [Fact]
    public void The_back_key_mutes_covers_and_asks_the_host_and_cancelling_undoes_it()
    {
        using var p = new PreviewApp();
        // The key is only queued here and is read by the frame that follows.
        Input.QueueKey("Escape");
        p.Frames();
        Assert.True(p.Music.mute);
        Assert.True(p.Controller.LoadingPanel!.ActiveSelf);
        // The controller does not leave by itself: it covers the screen and waits, and the cancel
        // message below takes back both the mute and the cover.
        Assert.Single(p.Calls("backToMain"));

        p.Send("SettingController", "OnExitPanelCancelClick");
        Assert.False(p.Music.mute);
        Assert.False(p.Controller.LoadingPanel.ActiveSelf);
    }

    [Fact]
    public void Removing_the_watermark_asks_the_host_which_allows_it()
    {
        using var p = new PreviewApp();
        p.Controller.removeWatermark();
        Assert.Single(p.Calls("RemoveWatermark"));
        // The request is made at once, but its result is checked only after a frame, in which the
        // host's answer can take effect.
        p.Frames();
        Assert.True(p.Session.IsWatermarkRemoved);
        Assert.False(p.Controller.RemoveWatermark!.ActiveSelf);
    }

    [Fact]
    public void Motion_and_the_quality_panel_reach_the_host_and_the_panel_animator()
    {
        using var p = new PreviewApp();
        p.Controller.ChangeMotion();
        Assert.Single(p.Calls("motionVisible"));
        // The quality panel has an animator of its own, apart from the one that moves the side
        // panels.
        var quality = p.Controller.QualityPanel!.GetComponent<Animator>()!;
        p.Send("SettingController", "OpenExportPanel");
        Assert.Equal("IN", quality.CurrentState);
        p.Send("SettingController", "OnExitQualityPanel");
        Assert.Equal("OUT", quality.CurrentState);
    }

    [Fact]
    public void A_failing_host_call_is_logged_and_the_operation_goes_on()
    {
        using var p = new PreviewApp();
        // Replaces the host's handler with one that throws, to stand for a host that cannot
        // answer.
        p.App.Session.Host.HostClass.Handle("hideUIWhenRecord", _ => throw new NativeException("no host"));
        p.Send("SettingController", "Export", "480");
        // The log line is the name of the call, then " Exception :", then the exception's message.
        Assert.Contains("hideUIWhenRecord Exception :no host", p.LogLines);
        // Hiding the host's UI is not a condition for exporting: the export screen loads although
        // the call failed.
        Assert.Equal("ExportScreen", p.App.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void Leaving_the_preview_puts_the_overlay_back_and_clears_grayscale()
    {
        using var p = new PreviewApp();
        // The overlay is hidden and grayscale is raised first, so both checks show a real change
        // made by OnPreviewBack.
        p.Controller._blackOverlay!.SetActive(false);
        p.Session.Grayscale = 0.8f;
        p.Send("SettingController", "OnPreviewBack");
        Assert.True(p.Controller._blackOverlay.ActiveSelf);
        Assert.Equal(0f, p.Session.Grayscale);
    }
}
