/*
 * Runs a video player through PlayerHarness on clips made by VideoClips and checks its pixels,
 * clock, events and counters. A typical test opens a clip, seeks or plays, steps the engine with
 * Frames, then reads the player's state. VideoClips.IndexOf turns the shown pixels back into a
 * frame number, which ties picture to clock at 30 frames per second. xUnit shares one VideoClips
 * among the tests, while each run builds its own harness. With FixedStep off the loops sleep
 * between steps, since a frame may not be decoded yet.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Video;

namespace Versefold.Tests.Platform.Video;

public class VideoPlayerTests : IClassFixture<VideoClips>
{
    private readonly VideoClips _clips;

    public VideoPlayerTests(VideoClips clips) => _clips = clips;

    /// <summary>
    /// The odd size is paired with yuv444p because yuv420p halves the chroma planes and needs even
    /// dimensions.
    /// </summary>
    [Theory]
    [InlineData(160, 96, "yuv420p", 0)]
    [InlineData(160, 96, "yuv420p", 1000)]
    [InlineData(161, 121, "yuv444p", 500)]
    public void A_presented_frame_matches_ffmpegs_own_decode(int width, int height, string pixelFormat, int ms)
    {
        var path = _clips.Pattern(width, height, 1.5, pixelFormat);
        using var h = new PlayerHarness();
        h.OpenAndWaitForFirstFrame(path);
        h.Player.SeekPrecise(ms);
        h.Frames();

        Assert.Equal(ms, h.Player.FrameTimeMs, 3);
        Assert.Equal((width, height), (h.Player.FrameWidth, h.Player.FrameHeight));
        var copy = new byte[width * height * 4];
        Assert.True(h.Player.CopyFrameTo(copy));
        Assert.True(VideoClips.MaxDifference(VideoClips.DecodeFrame(path, ms / 1000.0), copy) <= 2);
    }

    /// <summary>
    /// The expected frame is the target rounded down to a frame: 1010 ms * 30 / 1000 = 30.3 gives
    /// 30. The clip has 120 frames, so 3990 and 9000 both end on 119.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1000, 30)]
    [InlineData(1010, 30)]
    [InlineData(1510, 45)]
    [InlineData(2500, 75)]
    [InlineData(3990, 119)]
    [InlineData(9000, 119)]
    public void Seeking_shows_the_frame_due_at_the_target_and_playing_advances_by_the_frame_time(double ms, int frame)
    {
        using var h = new PlayerHarness();
        h.OpenAndWaitForFirstFrame(_clips.Index);
        h.Player.Seek(ms);
        h.Frames();
        Assert.Equal(frame, VideoClips.IndexOf(h.Player.FramePixels));
        Assert.Equal(Math.Min(ms, 4000 - 1000 / 30.0), h.Player.CurrentTimeMs, 3);   // never past the last frame

        // Targets this close to the end lack the 500 ms of clip that the playing half needs.
        if (frame >= 100)
            return;
        h.Player.Play();
        // Thirty default steps add 500 ms, so one step is 1/60 s and each clip frame spans two
        // steps.
        h.Frames(30);
        Assert.Equal(ms + 500, h.Player.CurrentTimeMs, 3);
        // The small addend keeps a product that lands just under a whole number from being floored
        // one frame too low.
        Assert.Equal((int)Math.Floor((ms + 500) * 30 / 1000 + 1e-6), VideoClips.IndexOf(h.Player.FramePixels));
    }

    [Fact]
    public void Events_arrive_on_the_frame_thread_in_order_and_repeat_frame_for_frame()
    {
        var path = _clips.Pattern(160, 96, 1);
        List<int> RunOnce()
        {
            using var h = new PlayerHarness(autoStart: true);
            var counters = new List<long>();
            // Subscribed before Open so that the first presented frame, counter 1, is recorded
            // too.
            h.Player.FramePresented += p => counters.Add(p.FrameCounter);
            h.Open(path);
            h.RunUntil(() => h.Player.IsFinished);
            h.Frames(5);

            Assert.Equal([VideoEvent.ReadyToPlay, VideoEvent.Started, VideoEvent.FirstFrameReady, VideoEvent.FinishedPlaying], h.Kinds);
            Assert.All(h.Events, e => Assert.Equal(Environment.CurrentManagedThreadId, e.Thread));
            Assert.All(h.Events, e => Assert.Equal(VideoError.None, e.Error));
            Assert.Equal(30, h.Player.FramesPresented);
            Assert.Equal(0, h.Player.FramesDropped);
            Assert.Equal(Enumerable.Range(1, 30).Select(i => (long)i), counters);
            // The clock finishes at the clip's full length, not at the last frame's start of about
            // 966.7 ms.
            Assert.Equal(1000, h.Player.CurrentTimeMs, 3);
            Assert.False(h.Player.IsPlaying);
            Assert.InRange(h.Player.FrameBuffersAllocated, 1, h.Player.QueueFrames + 4);   // queue, in flight, pending, candidate, shown
            return h.Events.Select(e => e.Frame).ToList();
        }

        // Two separate harnesses must raise their events on the same frame numbers, which only
        // holds if decoder speed does not leak into fixed-step timing.
        Assert.Equal(RunOnce(), RunOnce());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Seeking_to_the_same_place_every_frame_holds_that_frame_without_restarting_ffmpeg(bool fixedStep)
    {
        using var h = new PlayerHarness(autoStart: true);
        h.Engine.FixedStep = fixedStep;
        h.OpenAndWaitForFirstFrame(_clips.Index);
        // Runs at least 60 seeks, then goes on until the target frame is up, with 1000 rounds as
        // the limit so a stuck decoder fails the asserts instead of hanging.
        for (var i = 0; i < 60 || (h.Player.FrameTimeMs != 1000 && i < 1000); i++)
        {
            h.Player.Seek(1000);
            h.Frames(1, 1 / 30f);
            if (!fixedStep)
                Thread.Sleep(5);
        }
        Assert.Equal(30, VideoClips.IndexOf(h.Player.FramePixels));
        Assert.Equal(1000, h.Player.CurrentTimeMs, 3);
        Assert.InRange(h.Player.DecoderRuns, 2, 3);   // the open, the first seek and the spare parked there
    }

    [Fact]
    public void Jumping_back_to_the_last_seek_target_shows_its_frame_at_once_in_real_time()
    {
        using var h = new PlayerHarness();
        h.Engine.FixedStep = false;
        h.OpenAndWaitForFirstFrame(_clips.Index);
        h.Player.Seek(1000);
        h.Player.Play();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 1)
        {
            h.Frames(1, 0.01f);
            Thread.Sleep(10);
        }
        // At most about 100 steps of 10 ms fit in the second, which leads from frame 30 to about
        // 60. Sleeps that overrun mean fewer steps, hence the low lower bound.
        Assert.InRange(VideoClips.IndexOf(h.Player.FramePixels), 40, 70);

        h.Player.Seek(1000);                // the trim loop's jump back
        h.Frames(1, 0.01f);
        Assert.Equal(30, VideoClips.IndexOf(h.Player.FramePixels));
        Assert.False(h.Player.IsBuffering);
        for (var i = 0; i < 3; i++)
        {
            Thread.Sleep(20);
            h.Frames(1, 0.1f);
        }
        // Three steps of 0.1 s move the clock to roughly 1300 ms, frame 39; the range also accepts
        // a decoder that lags, but not a picture stuck on 30.
        Assert.InRange(VideoClips.IndexOf(h.Player.FramePixels), 31, 40);
    }

    [Fact]
    public void A_looping_player_starts_over_without_finishing()
    {
        using var h = new PlayerHarness(autoStart: true);
        h.Player.Loop = true;
        h.Open(_clips.Index);
        h.Frames(300);                      // 5 s of a 4 s clip
        Assert.DoesNotContain(VideoEvent.FinishedPlaying, h.Kinds);
        Assert.True(h.Player.IsPlaying);
        Assert.InRange(h.Player.CurrentTimeMs, 900, 1100);
        // The same tolerance as the clock's: 900 to 1100 ms is frames 27 to 33.
        Assert.InRange(VideoClips.IndexOf(h.Player.FramePixels), 27, 33);
    }

    [Fact]
    public void In_real_time_the_frame_due_now_is_shown_and_late_ones_are_dropped()
    {
        using var h = new PlayerHarness();
        h.Engine.FixedStep = false;
        // Plain Open, so that the loop below steps time while no frame exists and can show that
        // the clock stays at zero.
        h.Open(_clips.Index);
        for (var i = 0; i < 500 && h.Player.FrameCounter == 0; i++)
        {
            h.Frames(1, 0.001f);
            Thread.Sleep(5);
        }
        Assert.Equal(0, VideoClips.IndexOf(h.Player.FramePixels));
        Assert.Equal(0, h.Player.CurrentTimeMs);    // the clock waited for the first frame

        Thread.Sleep(300);                  // the decoder fills its queue and waits
        h.Player.Play();
        h.Frames(1, 1f);                    // a one-second hitch: the newest queued frame is shown
        // Frame 0 is already shown, so a full queue reaches at least index QueueFrames; frame 30
        // is the one due at 1000 ms.
        Assert.InRange(VideoClips.IndexOf(h.Player.FramePixels), h.Player.QueueFrames, 30);
        Assert.True(h.Player.FramesDropped >= h.Player.QueueFrames - 1);
        for (var i = 0; i < 200 && VideoClips.IndexOf(h.Player.FramePixels) != 30; i++)
        {
            Thread.Sleep(5);
            // Zero-length steps let the decoder catch up while the clock stays at 1000 ms.
            h.Frames(1, 0f);
        }
        Assert.Equal(30, VideoClips.IndexOf(h.Player.FramePixels));
        Assert.Equal(1000, h.Player.CurrentTimeMs, 3);
    }

    [Fact]
    public void The_player_is_a_registered_kind_and_destroying_it_ends_its_decoder()
    {
        var kinds = new Versefold.Platform.Scenes.ComponentRegistry();
        Versefold.Platform.Scenes.PlatformKinds.RegisterAll(kinds);
        Assert.True(kinds.Contains(nameof(VideoPlayer)));
        Assert.True(kinds.Contains(nameof(VideoDisplay)));

        using var h = new PlayerHarness(autoStart: true);
        h.OpenAndWaitForFirstFrame(_clips.Index);
        // Proves a decoder was running, so the check after Destroy cannot pass for lack of one.
        Assert.NotEmpty(VideoClips.LiveDecoders());
        Component.Destroy(h.Player);
        h.Frames();
        VideoClips.AssertNoLiveDecoders();
    }
}
