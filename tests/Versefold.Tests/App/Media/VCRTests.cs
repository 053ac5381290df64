/*
 * Plays generated clips through the booted preview screen and checks trimming, muting, export
 * routing and the replacement of one video by another. A test sends a path with start and end in
 * milliseconds through VideoPreview, steps frames until a state or log line appears, then reads
 * the player, the VCR singleton and the log. The clips come from a fixture shared by the class,
 * while the app is built anew for each test and disposed after it.
 */
using Versefold.Export;
using Versefold.Media;
using Versefold.Platform.Core;
using Versefold.Platform.UI;
using Versefold.Platform.Video;
using Versefold.Tests.Platform.Video;

namespace Versefold.Tests.App.Media;

public class VCRTests : IClassFixture<VideoClips>, IDisposable
{
    /// <summary>
    /// About 16.67 ms, the length of one 1/60 s app frame; the time tolerances below are multiples
    /// of it.
    /// </summary>
    private const double FrameMs = 1000.0 / 60.0;
    private readonly VideoClips _clips;
    private readonly VideoPreview _v = new();

    public VCRTests(VideoClips clips) => _clips = clips;

    public void Dispose() => _v.Dispose();

    private string Clip(double seconds) => _clips.Pattern(64, 48, seconds);

    [Fact]
    public void Playback_starts_at_the_trim_start_and_jumps_back_there_at_the_trim_end()
    {
        _v.LoadAndShow(Clip(12), 2000, 10000);
        var player = _v.Player;
        // Some frames may have played by the time loading is reported as finished, so up to 50 ms
        // past the start is accepted.
        Assert.InRange(player.CurrentTimeMs, 2000, 2000 + 3 * FrameMs);

        var times = new List<double>();
        // Two samples are needed before they can be compared; the loop then ends at the first time
        // lower than the one before it. The 8 s between start and end take about 480 frames, which
        // leaves room under the limit of 600.
        while (times.Count < 2 || times[^1] >= times[^2])
        {
            _v.P.Frames();
            times.Add(player.CurrentTimeMs);
            Assert.True(times.Count < 600, "no jump back within 10 s");
        }
        // The last time before the jump may pass the end by a part of a frame, but the jump itself
        // lands exactly on 2000.
        Assert.InRange(times[^2], 10000, 10000 + FrameMs);
        Assert.Equal(2000, times[^1]);
        _v.P.Frames(30);
        // Thirty frames are 500 ms, so the time should be near 2500, give or take one frame.
        Assert.InRange(player.CurrentTimeMs, 2000 + 29 * FrameMs, 2000 + 31 * FrameMs);
        Assert.True(player.IsPlaying);
        // The bar is set before the player's own step in the frame: it shows the time one frame late at most.
        Assert.InRange(_v.Vcr._setVideoSeekSliderValue * player.DurationMs, player.CurrentTimeMs - FrameMs - 0.1, player.CurrentTimeMs + 0.1);
    }

    [Fact]
    public void An_end_at_or_before_the_start_holds_the_start_in_every_frame()
    {
        _v.LoadAndShow(Clip(4), 2000, 1500);
        var shown = _v.Player.FrameTimeMs;
        for (var i = 0; i < 60; i++)
        {
            _v.P.Frames();
            Assert.Equal(2000, _v.Player.CurrentTimeMs);
        }
        // The picture is held as well as the clock, although the player still counts as playing.
        Assert.Equal(shown, _v.Player.FrameTimeMs);
        Assert.True(_v.Player.IsPlaying);
    }

    [Fact]
    public void An_end_past_the_duration_lets_the_video_play_to_its_end_and_only_logs_it()
    {
        _v.LoadAndShow(Clip(1.5), 0, 5000);
        // The clip lasts 1.5 s, about 90 frames, and ends long before the requested 5000 ms.
        _v.RunUntil(() => _v.Player.IsFinished, maxFrames: 200);
        Assert.Equal(_v.Player.DurationMs, _v.Player.CurrentTimeMs);
        Assert.Contains("Call video stop", _v.P.LogLines);
        Assert.Contains("FinishedPlaying", _v.P.LogLines);
        // Further frames show that a finished video stays at its end instead of jumping back to
        // the start.
        _v.P.Frames(20);
        Assert.True(_v.Player.IsFinished);
        Assert.Equal(1.0f, _v.Vcr._setVideoSeekSliderValue);
    }

    [Fact]
    public void The_videos_own_sound_is_muted_once_it_has_started_whatever_the_mute_toggle_shows()
    {
        var toggle = new SceneObject("mute").AddComponent<Toggle>();
        // Off before the load, so the muting checked below cannot come from the toggle.
        toggle.IsOn = false;
        _v.Vcr._MuteToggle = toggle;
        _v.Load(Clip(1));
        _v.RunUntil(() => _v.LogCount("Started") == 1);
        Assert.True(_v.Player.Muted);
        Assert.False(toggle.IsOn);
        // Skips ReadyToPlay and the line after it, then compares the next three in order.
        Assert.Equal(["OnVideo Event Call", "Started", "Event: Started"],
            _v.P.LogLines.SkipWhile(l => l != "ReadyToPlay").Skip(2).Take(3));
    }

    [Fact]
    public void During_an_export_the_first_frame_goes_to_the_export_surfaces_and_starts_the_export_layout()
    {
        var export = new SceneObject("ApplyExportSettings").AddComponent<ApplyExportSettings>();
        export._VideoRendererBack = Surface("back");
        export._SetFitTOScale = Surface("fill");
        export._SetOriginal = Surface("fit");
        export._SetStretch = Surface("stretch");
        // Must be set before the load, because the first frame is routed by it.
        _v.P.Session.IsExport = true;

        _v.Load(Clip(1), 300, 900);
        _v.RunUntil(() => _v.LogCount("FirstFrameReady") == 1);
        var frame = VideoTexture.For(_v.Player).Texture;
        Assert.NotNull(frame);
        Assert.All([export._VideoRendererBack, export._SetFitTOScale, export._SetOriginal, export._SetStretch], s => Assert.Same(frame, s.Texture));
        // The preview's own surface gets no picture during an export.
        Assert.Null(_v.Selector.VideoRendererBack!.Texture);
        Assert.Contains(_v.P.LogLines, l => l.StartsWith("Apply"));
        Assert.DoesNotContain("Play Video", _v.P.LogLines);
        Assert.InRange(_v.Player.CurrentTimeMs, 300, 300 + 2 * FrameMs);
    }

    [Fact]
    public void A_new_video_replaces_the_player_and_the_display_follows_it()
    {
        _v.LoadAndShow(Clip(1));
        var first = _v.Player;
        Assert.Same(first, _v.Vcr._mediaDisplay!.Player);
        _v.LoadAndShow(Clip(2));
        Assert.NotSame(first, _v.Player);
        Assert.Same(_v.Player, _v.Vcr._loadingPlayer);
        Assert.Same(_v.Player, _v.Vcr._mediaDisplay.Player);
        Assert.Equal(2000, _v.Player.DurationMs, 1);
        Assert.Equal(2, _v.LogCount("FirstFrameReady"));
    }

    [Fact]
    public void An_empty_path_closes_the_video_instead_of_opening_one()
    {
        _v.LoadAndShow(Clip(1));
        // Called directly, without a host message; the player object remains but holds no media.
        _v.Vcr.getvideopath("");
        Assert.False(_v.Player.HasMedia);
        Assert.Equal("", _v.Player.VideoPath);
    }

    private static RawImage Surface(string name) => new SceneObject(name, rect: true).AddComponent<RawImage>();
}
