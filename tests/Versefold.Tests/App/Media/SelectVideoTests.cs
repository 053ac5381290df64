/*
 * Checks how a chosen video takes over the preview, is laid out in one of three scale modes, and
 * hands the preview back when it is cleared, replaced by photos or cannot be shown. A load mutes
 * the music and raises the loading panel; the first frame logs "Play Video", and half a second
 * later the panel drops and the sound returns. The tests follow those steps through the session,
 * the loader flag, the log and the calls made to the host. Clips come from a fixture shared by the
 * class, while each test gets its own preview.
 */
using System.Numerics;
using Versefold.Media;
using Versefold.Platform.Scenes;
using Versefold.Platform.Video;
using Versefold.Tests.Platform.Video;

namespace Versefold.Tests.App.Media;

public class SelectVideoTests : IClassFixture<VideoClips>, IDisposable
{
    /// <summary>
    /// Owned by xUnit, which creates it once for the class and disposes it after the last test, so
    /// Dispose here releases the preview alone.
    /// </summary>
    private readonly VideoClips _clips;
    private readonly VideoPreview _v = new();

    public SelectVideoTests(VideoClips clips) => _clips = clips;

    public void Dispose() => _v.Dispose();

    /// <summary>
    /// Columns are frame width and height, fitted size, background scale and filling size, for a
    /// 720 by 1280 canvas. A 1920 by 1080 frame fits at width 720 and height 720 * 1080 / 1920 =
    /// 405; it fills at height 1280 and width 1280 * 1920 / 1080 = 2275.555..., whose nearest float
    /// prints as 2275.5557. A 1080 by 1920 frame has the canvas's own shape, so both sizes are the
    /// canvas.
    /// </summary>
    public static TheoryData<int, int, Vector2, float, Vector2> Geometry => new()
    {
        { 1920, 1080, new Vector2(720, 405), 1.3333334f, new Vector2(2275.5557f, 1280) },
        { 1080, 1920, new Vector2(720, 1280), 1.3333334f, new Vector2(720, 1280) },
        { 1080, 1080, new Vector2(720, 720), 1.6666667f, new Vector2(1280, 1280) },
    };

    [Theory]
    [MemberData(nameof(Geometry))]
    public void Each_mode_lays_the_frame_out_in_the_canvas_in_single_precision(int w, int h, Vector2 fit, float backScale, Vector2 fill)
    {
        var session = _v.P.Session;
        var frame = new Vector2(w, h);
        _v.LoadAndShow(_clips.Pattern(w, h, 0.3));

        // Fitting is the mode a new preview starts in, and it draws on _SetOriginal; the surface
        // named _SetFitTOScale belongs to the filling mode.
        Assert.Equal("ScaleToFit", session._ScaleMode);
        Assert.Equal((w, h), (_v.Selector.VideoRendererBack!.Texture!.Width, _v.Selector.VideoRendererBack.Texture.Height));
        // Sizes are compared without a tolerance, so doing this arithmetic in double or in another
        // order can fail the test by a last digit.
        Assert.Equal(fit, session._VideoRendererHeightWight);
        Assert.Equal(fit, _v.Selector._SetOriginal!.RectTransform!.Size);
        Assert.Equal(frame, session._VideoRendererBackHeightWight);
        Assert.Equal(frame, _v.Selector.VideoRendererBack.RectTransform!.Size);
        Assert.Equal(new Vector3(backScale), session._VideoRendererBackScale);
        Assert.Equal(new Vector3(backScale), _v.Selector.VideoRendererBack.Transform.LocalScale);
        Assert.Equal([true, false, false], Shown());

        _v.Selector.Fill("");
        // The session's background scale goes back to one here, while the background object itself
        // keeps the scale it got when the video was shown. The two values are therefore checked
        // apart.
        Assert.Equal(("ScaleAndCrop", fill, frame, Vector3.One), (session._ScaleMode, session._VideoRendererHeightWight, session._VideoRendererBackHeightWight, session._VideoRendererBackScale));
        Assert.Equal(fill, _v.Selector._SetFitTOScale!.RectTransform!.Size);
        Assert.Equal(new Vector3(backScale), _v.Selector.VideoRendererBack.Transform.LocalScale);
        Assert.Equal([false, true, false], Shown());

        _v.Selector.Stretch("");
        var canvas = new Vector2(720, 1280);
        Assert.Equal(("StretchToFill", canvas, frame, Vector3.One), (session._ScaleMode, session._VideoRendererHeightWight, session._VideoRendererBackHeightWight, session._VideoRendererBackScale));
        Assert.Equal(canvas, _v.Selector._SetStretch!.RectTransform!.Size);
        Assert.Equal([false, false, true], Shown());
    }

    [Fact]
    public void A_video_replaces_the_photos_and_starts_the_preview_half_a_second_after_its_first_frame()
    {
        var p = _v.P;
        _v.Load(_clips.Pattern(160, 96, 2), 500, 1500);
        // The trim range, in milliseconds, must reach both the player's controls and the session.
        Assert.Equal((500f, 1500f, 500f, 1500f), (_v.Vcr.videoStartTime, _v.Vcr.videoEndTime, p.Session.videoStartTime, p.Session.videoEndTime));
        Assert.True(p.Session.IsSelectedVideo && p.Loader.IsDataLoading && p.Music.mute);
        Assert.True(p.Controller.LoadingPanel!.ActiveSelf && p.Controller._VideoParent!.ActiveSelf && p.Controller._VideoSettingPanel!.ActiveSelf);
        Assert.False(p.Controller._ImageParent!.ActiveSelf || p.Controller._blackOverlay!.ActiveSelf || p.Controller._ThemeButton!.ActiveSelf);
        Assert.Equal(90f, p.Controller._OpacitySlider!.Value);
        Assert.Equal(["1"], p.Calls("isVideo").Single().Args);

        // The log line marks the first frame shown. The panel still covers the preview at this
        // point, and the half second is measured from here.
        _v.RunUntil(() => _v.LogCount("Play Video") == 1);
        var shown = p.App.Engine.ScaledTime;
        Assert.True(p.Controller.LoadingPanel.ActiveSelf);
        // The background and the three mode surfaces share one texture, so changing the mode needs
        // no new decoding.
        Assert.All(Surfaces(), s => Assert.Same(_v.Selector.VideoRendererBack!.Texture, s.Texture));
        _v.RunUntil(() => !p.Loader.IsDataLoading);
        Assert.InRange(p.App.Engine.ScaledTime - shown, 0.49, 0.52);
        Assert.False(p.Controller.LoadingPanel.ActiveSelf || p.Music.mute);
        Assert.Contains("Mute false", p.LogLines);
        // Half a second has passed since the first frame, yet the position is still at the 500 ms
        // start: the video begins when the panel drops and loses nothing behind it.
        Assert.InRange(_v.Player.CurrentTimeMs, 500, 540);
        Assert.True(_v.Player.IsPlaying);
    }

    [Fact]
    public void A_second_video_chosen_while_the_first_settles_in_waits_its_own_half_second()
    {
        var p = _v.P;
        _v.Load(_clips.Pattern(160, 96, 1));
        _v.RunUntil(() => _v.LogCount("Play Video") == 1);
        // Leaves 0.2 s of the first video's wait. If that wait outlived the second load, it would
        // end the loading too early and log "Mute false" a second time.
        p.Seconds(0.3f);
        _v.Load(_clips.Pattern(96, 160, 1));
        _v.RunUntil(() => _v.LogCount("Play Video") == 2);
        var shown = p.App.Engine.ScaledTime;
        _v.RunUntil(() => !p.Loader.IsDataLoading);
        Assert.InRange(p.App.Engine.ScaledTime - shown, 0.49, 0.52);
        Assert.Single(p.LogLines, "Mute false");
    }

    /// <summary>
    /// The three texts lack both times, lack the end time, and have a start that is no number.
    /// </summary>
    [Theory]
    [InlineData("clip.mp4")]
    [InlineData("clip.mp4?2000")]
    [InlineData("clip.mp4?two?10000")]
    public void A_message_without_path_start_and_end_is_refused_and_changes_nothing(string text)
    {
        var p = _v.P;
        p.Send("SelectVideo", "LoadVideoToLyrics", text);
        Assert.Contains(p.LogLines, l => l.StartsWith("LoadVideoToLyrics: ") && l.EndsWith("ignored"));
        Assert.False(p.Session.IsSelectedVideo || p.Loader.IsDataLoading || p.Music.mute || p.Controller.LoadingPanel!.ActiveSelf);
        Assert.True(p.Controller._ImageParent!.ActiveSelf && p.Controller._ThemeButton!.ActiveSelf);
        // No player was created, so the refusal comes before any part of the preview is touched.
        Assert.Null(_v.Selector.LastMediaPlayer);
        Assert.Empty(p.Calls("isVideo"));
    }

    [Fact]
    public void Fill_chosen_for_one_video_is_applied_to_the_next_and_the_mode_buttons_stay()
    {
        var c = _v.P.Controller;
        _v.LoadAndShow(_clips.Pattern(192, 108, 0.5));
        Assert.True(c._FitToScreenbtn.All(b => b.ActiveSelf));
        c.FitToScreen();
        Assert.Equal("ScaleAndCrop", _v.P.Session._ScaleMode);
        var buttons = ButtonStates();
        var first = _v.Selector.LastMediaPlayer;

        // 108 by 192 has the canvas's shape, so its size would be 720 by 1280 when fitted as well.
        // The mode name and the visible surface are what show that filling was carried over.
        _v.LoadAndShow(_clips.Pattern(108, 192, 0.5));
        // Showing the next video destroys the player of the one before.
        Assert.True(first!.IsDestroyed);
        Assert.Equal("ScaleAndCrop", _v.P.Session._ScaleMode);
        Assert.Equal(new Vector2(720, 1280), _v.P.Session._VideoRendererHeightWight);
        Assert.Equal([false, true, false], Shown());
        Assert.Equal(buttons, ButtonStates());
        Assert.Equal(90f, c._OpacitySlider!.Value);
    }

    [Theory]
    [InlineData("ReceiveSelectedSingleImagePath")]
    [InlineData("ReceiveSelectedMultipleImagePath")]
    public void Photos_chosen_while_a_video_opens_stop_it_and_it_never_takes_over(string message)
    {
        var p = _v.P;
        var photo = Path.Combine(Path.GetTempPath(), $"vf-photo-{Environment.ProcessId}.png");
        // Eight by eight pixels of four bytes each, every byte 200.
        Versefold.Platform.Graphics.PngEncoder.Save(photo, 8, 8, Enumerable.Repeat((byte)200, 8 * 8 * 4).ToArray());
        // Returns without waiting for the first frame, so the photo message arrives while the
        // video is still opening.
        _v.Load(_clips.Pattern(160, 96, 2));
        p.Send("SelectImage", message, photo);
        // The single message fills _UserImage and the multiple one fills _UserImages; one
        // condition serves both cases.
        _v.RunUntil(() => p.Session._UserImage != null || p.Session._UserImages.Count > 0);
        // Gives a video that was not really stopped the time to show its first frame and finish
        // its half second.
        p.Seconds(2f);

        Assert.False(p.Session.IsSelectedVideo || p.Loader.IsDataLoading || p.Controller.LoadingPanel!.ActiveSelf || p.Music.mute);
        Assert.True(p.Controller._ImageParent!.ActiveSelf);
        Assert.False(p.Controller._VideoParent!.ActiveSelf);
        Assert.Empty(p.App.Engine.World.Roots.SelectMany(r => r.GetComponentsInChildren<VideoPlayer>()));
        File.Delete(photo);
    }

    [Fact]
    public void Clearing_the_video_returns_to_the_photos_and_keeps_the_player_until_the_next_video()
    {
        var p = _v.P;
        _v.LoadAndShow(_clips.Pattern(160, 96, 0.5));
        // Opacity, mode and grayscale are moved off their starting values, so the checks below can
        // tell what clearing resets from what it keeps.
        p.Controller._OpacitySlider!.Value = 40f;
        _v.Selector.Fill("");
        p.Session.Grayscale = 0.7f;

        p.Send("SelectVideo", "ClearVideo", "ignored");
        Assert.Equal(("", false, 0f, "ScaleToFit"), (p.Session.OriginalVidePath, p.Session.IsSelectedVideo, p.Session.Grayscale, p.Session._ScaleMode));
        Assert.False(p.Controller._VideoParent!.ActiveSelf || _v.Selector.VideoRenderer!.ActiveSelf || p.Controller._VideoSettingPanel!.ActiveSelf);
        Assert.True(p.Controller._ImageParent!.ActiveSelf && p.Controller._blackOverlay!.ActiveSelf && p.Controller._ThemeButton!.ActiveSelf && p.Controller._transactionButton!.ActiveSelf);
        Assert.All(AllButtons(), b => Assert.False(b.ActiveSelf));
        // The opacity the user set outlives the clearing; the next video is what puts the slider
        // back to 90.
        Assert.Equal(40f, p.Session.Transparensy);
        Assert.Equal(["0"], p.Calls("isVideo").Last().Args);
        Assert.False(_v.Selector.LastMediaPlayer!.IsDestroyed);

        _v.Load(_clips.Pattern(160, 96, 0.5));
        Assert.Equal(90f, p.Controller._OpacitySlider.Value);
    }

    [Theory]
    [InlineData("missing", "the file was not found")]
    [InlineData("text", "it is not a video file")]
    [InlineData("audio-only", "it has no picture")]
    [InlineData("truncated", "its pictures could not be decoded")]
    [InlineData("never-answers", "it is not a video file")] // a pipe: refused before anything waits on it
    public void A_video_that_cannot_be_shown_gives_the_preview_back_and_says_why(string kind, string reason)
    {
        var p = _v.P;
        // Replaces the player blueprint before the load, so waiting for a first frame ends after
        // 1.5 s.
        _v.Selector.MediaPlayer = BoundedPlayer(1.5f);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var file = BadFile(kind);
        _v.Load(file, 2000, 10000);
        _v.RunUntil(() => !p.Loader.IsDataLoading, maxFrames: 1000);

        // Measured in real time: the 1.5 s limit plus two seconds for making the file and for the
        // machine. A load that blocks on the pipe would break it even if few frames had run.
        Assert.True(watch.Elapsed.TotalSeconds < 1.5 + 2, $"took {watch.Elapsed.TotalSeconds:0.0} s");
        Assert.False(p.Session.IsSelectedVideo || p.Music.mute || p.Controller.LoadingPanel!.ActiveSelf || p.Controller._VideoParent!.ActiveSelf);
        Assert.True(p.Controller._ImageParent!.ActiveSelf && p.Controller._ThemeButton!.ActiveSelf);
        p.App.Session.Host.UiThread.Drain();
        Assert.Equal($"This video cannot be played ({Path.GetFileName(file)}): {reason}", p.App.Session.Host.Toasts.Shown.Single());
        Assert.Equal(["0"], p.Calls("isVideo").Last().Args);
        Assert.DoesNotContain("Play Video", p.LogLines);
        // Half a second more, in case a late error from the same video raises a second toast.
        p.Frames(30);
        p.App.Session.Host.UiThread.Drain();
        Assert.Single(p.App.Session.Host.Toasts.Shown);
        VideoClips.AssertNoLiveDecoders();
    }

    /// <summary>
    /// The three dollar signs make {{{ }}} the interpolation, so single and double braces stay
    /// plain JSON. The invariant culture writes 1.5 with a point; a comma would break the JSON on
    /// some systems.
    /// </summary>
    private Blueprint BoundedPlayer(float seconds) => BlueprintReader.Parse(
        $$$"""{"root": {"name": "MediaPlayer", "components": [{"kind": "VideoPlayer", "FirstFrameTimeoutSeconds": {{{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}}, {"kind": "VideoTexture"}]}}""",
        _v.P.App.Engine.Kinds, "MediaPlayer", reachesScene: false);

    private string BadFile(string kind)
    {
        switch (kind)
        {
            case "missing":
                return Path.Combine(_clips.Folder, "no-such-clip.mp4");
            case "text":
                var text = Path.Combine(_clips.Folder, "notes.mp4");
                File.WriteAllText(text, "not a video\n");
                return text;
            case "audio-only":
                return _clips.Make("tone.wav", "-f", "lavfi", "-i", "sine=frequency=440:duration=1");
            // The faststart option moves the index to the front of the file. The cut copy
            // therefore still opens as a video, and the failure comes later, when its pictures are
            // decoded.
            case "truncated":
                var whole = _clips.Make("faststart.mp4", "-f", "lavfi", "-i", "testsrc2=s=160x96:r=30:d=2",
                    "-c:v", "libx264", "-pix_fmt", "yuv420p", "-movflags", "+faststart");
                return _clips.Truncated(whole, 3000, "cut-after-index.mp4");
            // Opening a pipe for reading blocks until something opens it for writing, and nothing
            // here does. The folder is shared by the class and mkfifo fails on an existing name,
            // hence the check.
            default:
                var fifo = Path.Combine(_clips.Folder, "stalled.mp4");
                if (!File.Exists(fifo))
                    System.Diagnostics.Process.Start("mkfifo", [fifo]).WaitForExit();
                return fifo;
        }
    }

    /// <summary>
    /// In the order fitted, filling, stretched; exactly one is expected to be true while a video
    /// shows.
    /// </summary>
    private bool[] Shown() =>
        [_v.Selector._SetOriginal!.SceneObject.ActiveSelf, _v.Selector._SetFitTOScale!.SceneObject.ActiveSelf, _v.Selector._SetStretch!.SceneObject.ActiveSelf];

    private IEnumerable<Versefold.Platform.UI.RawImage> Surfaces() =>
        [_v.Selector.VideoRendererBack!, _v.Selector._SetOriginal!, _v.Selector._SetFitTOScale!, _v.Selector._SetStretch!];

    private IEnumerable<Versefold.Platform.Core.SceneObject> AllButtons() =>
        _v.P.Controller._FitToScreenbtn.Concat(_v.P.Controller._Fillbtn).Concat(_v.P.Controller._Stretchbtn);

    private bool[] ButtonStates() => AllButtons().Select(b => b.ActiveSelf).ToArray();
}
