/*
 * Checks that VideoTexture copies the player's presented frame into a texture. A keeper can be
 * added before opening, when its texture is still null, or obtained through For once a frame is
 * showing. Either way, later seeks must reach its pixels.
 */
using Versefold.Platform.Video;

namespace Versefold.Tests.Platform.Video;

public class VideoTextureTests : IClassFixture<VideoClips>
{
    private readonly VideoClips _clips;

    public VideoTextureTests(VideoClips clips) => _clips = clips;

    [Fact]
    public void The_texture_keeps_the_presented_frame_as_ffmpeg_decodes_it_and_stays_one_object()
    {
        var path = _clips.Pattern(161, 121, 1.5, "yuv444p");
        using var h = new PlayerHarness(autoStart: true);
        var keeper = h.Player.AddComponent<VideoTexture>();
        Assert.Null(keeper.Texture);
        h.OpenAndWaitForFirstFrame(path);

        // Held across the seek, so the later checks prove that the same object receives new
        // pixels.
        var texture = keeper.Texture!;
        Assert.Equal((161, 121), (texture.Width, texture.Height));
        Assert.True(VideoClips.MaxDifference(VideoClips.DecodeFrame(path, 0), texture.Pixels) <= 2);

        // Paused because autoStart has the clip playing, and the sought frame must stay put for
        // the comparison.
        h.Player.Pause();
        h.Player.SeekPrecise(1000);
        h.Frames();
        Assert.Same(texture, keeper.Texture);
        Assert.Equal(h.Player.FrameCounter, keeper.CopiedFrame);
        Assert.True(VideoClips.MaxDifference(VideoClips.DecodeFrame(path, 1.0), texture.Pixels) <= 2);
    }

    [Fact]
    public void A_keeper_asked_for_after_the_first_frame_starts_with_that_frame()
    {
        using var h = new PlayerHarness();
        h.OpenAndWaitForFirstFrame(_clips.Index);
        var keeper = VideoTexture.For(h.Player);
        Assert.Same(keeper, VideoTexture.For(h.Player));
        // No step runs after For, so the keeper must take the current frame when it is created.
        Assert.Equal(0, VideoClips.IndexOf(keeper.Texture!.Pixels));
        h.Player.Seek(1000);
        h.Frames();
        Assert.Equal(30, VideoClips.IndexOf(keeper.Texture.Pixels));
    }
}
