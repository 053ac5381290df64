/*
 * Plays generated clips in several containers, pixel formats, rotations and frame rates and
 * compares the player's frames with a known answer. That answer is either ffmpeg's own decode of
 * the same file or the frame number stored in the index clip's colours. Clip builds the named
 * files through the shared VideoClips, and each test opens them in its own PlayerHarness without
 * automatic start.
 */
using Versefold.Platform.Video;

namespace Versefold.Tests.Platform.Video;

public class VideoFormatTests : IClassFixture<VideoClips>
{
    /// <summary>
    /// Half a second at 30 fps gives 15 frames, which the limits on presented frames depend on.
    /// </summary>
    private const string Source = "testsrc2=s=160x96:r=30:d=0.5";
    private readonly VideoClips _clips;

    public VideoFormatTests(VideoClips clips) => _clips = clips;

    [Theory]
    [InlineData("h264.mp4", 160, 96)]
    [InlineData("h264-444.mov", 160, 96)]
    [InlineData("vp9.webm", 160, 96)]
    [InlineData("h264-10bit.mkv", 160, 96)]
    [InlineData("vp9-10bit.webm", 160, 96)]
    [InlineData("odd-1081x1921-444.mp4", 1081, 1921)]
    [InlineData("rotated-90.mp4", 96, 160)]
    [InlineData("rotated-270.mov", 96, 160)]
    public void Each_container_and_format_plays_upright_to_its_end(string name, int width, int height)
    {
        var path = Clip(name);
        using var h = new PlayerHarness();
        h.OpenAndWaitForFirstFrame(path);

        // For the rotated clips the expected size has its sides swapped: 160 × 96 is shown as 96 ×
        // 160.
        Assert.Equal((width, height), (h.Player.FrameWidth, h.Player.FrameHeight));
        // Allows a difference of 2 per channel, so small rounding differences in colour conversion
        // pass but a turned or shifted picture does not.
        Assert.True(VideoClips.MaxDifference(VideoClips.DecodeFrame(path, 0), h.Player.FramePixels) <= 2);

        h.Player.Play();
        h.RunUntil(() => h.Player.IsFinished || h.Kinds.Contains(VideoEvent.Error));
        // Without automatic start the first frame is ready before Started, the reverse of the
        // order when the player starts by itself.
        Assert.Equal([VideoEvent.ReadyToPlay, VideoEvent.FirstFrameReady, VideoEvent.Started, VideoEvent.FinishedPlaying], h.Kinds);
        Assert.Equal(h.Player.DurationMs, h.Player.CurrentTimeMs, 3);
        // The range fits both lengths: 15 frames for the 0.5 s clips and 6 for the 0.2 s one, with
        // room for skipped frames.
        Assert.InRange(h.Player.FramesPresented, 4, 16);
    }

    /// <summary>
    /// Up to 0.5 s the frame is time × 30, so 400 ms gives 12. After that it is 15 + (time - 0.5) ×
    /// 10, so 1000 ms gives 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(400, 12)]
    [InlineData(1000, 20)]
    [InlineData(2000, 30)]
    public void A_variable_rate_clip_shows_the_frame_of_its_time(double ms, int frame)
    {
        // 15 frames at 30 fps, then 45 frames at 10 fps.
        var path = _clips.Make("vfr.mkv", "-f", "lavfi", "-i", VideoClips.IndexSource,
            "-vf", "setpts='if(lt(N,15),N/30,0.5+(N-15)/10)/TB'", "-fps_mode", "vfr", "-c:v", "libx264", "-pix_fmt", "yuv420p");
        using var h = new PlayerHarness();
        h.OpenAndWaitForFirstFrame(path);
        h.Player.Seek(ms);
        // The player is not playing, so a single step after Seek must be enough to show the new
        // frame.
        h.Frames();
        Assert.Equal(frame, VideoClips.IndexOf(h.Player.FramePixels));
    }

    [Fact]
    public void Frames_larger_than_the_cap_are_scaled_down_keeping_their_shape()
    {
        using var h = new PlayerHarness();
        // The longer side, 160, is halved to meet the cap, so 96 becomes 48, while Info keeps the
        // source size.
        h.Player.MaxFrameSide = 80;
        h.OpenAndWaitForFirstFrame(Clip("h264.mp4"));
        Assert.Equal((80, 48), (h.Player.FrameWidth, h.Player.FrameHeight));
        Assert.Equal((160, 96), (h.Player.Info!.SourceWidth, h.Player.Info.SourceHeight));
    }

    /// <summary>
    /// The name is both the cache key and the file name, and its extension makes ffmpeg choose the
    /// container.
    /// </summary>
    private string Clip(string name)
    {
        string[] input = ["-f", "lavfi", "-i", Source];
        // The rotated clips first build their source through this same method, then copy its
        // stream and change only metadata. The odd size uses yuv444p because yuv420p in libx264
        // needs even sides.
        return name switch
        {
            "h264.mp4" => _clips.Make(name, [.. input, "-c:v", "libx264", "-pix_fmt", "yuv420p"]),
            "h264-444.mov" => _clips.Make(name, [.. input, "-c:v", "libx264", "-pix_fmt", "yuv444p"]),
            "vp9.webm" => _clips.Make(name, [.. input, "-c:v", "libvpx-vp9", "-deadline", "realtime", "-cpu-used", "8"]),
            "h264-10bit.mkv" => _clips.Make(name, [.. input, "-c:v", "libx264", "-pix_fmt", "yuv420p10le"]),
            "vp9-10bit.webm" => _clips.Make(name, [.. input, "-c:v", "libvpx-vp9", "-pix_fmt", "yuv420p10le", "-deadline", "realtime", "-cpu-used", "8"]),
            "odd-1081x1921-444.mp4" => _clips.Make(name, "-f", "lavfi", "-i", "testsrc2=s=1082x1922:r=30:d=0.2",
                "-vf", "scale=1081:1921", "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv444p"),
            "rotated-90.mp4" => _clips.Make(name, "-i", Clip("h264.mp4"), "-c", "copy", "-metadata:s:v:0", "rotate=90"),
            "rotated-270.mov" => _clips.Make(name, "-i", Clip("h264-444.mov"), "-c", "copy", "-metadata:s:v:0", "rotate=270"),
            _ => throw new ArgumentException(name),
        };
    }
}
