/*
 * Follows a video picked through VideoChoice until the app has it, or until the host turns it
 * down. Choose returns while the file is still being read, so the tests wait for IsReading to end
 * before they look at anything. The good clip is then sent whole, trimmed and cleared, while the
 * sound-only file must leave a Problem and no Path.
 */
using Versefold.Tests.App.Media;
using Versefold.Tests.Platform.Video;

namespace Versefold.Tests.App.Host;

public class VideoChoiceTests : IClassFixture<VideoClips>, IDisposable
{
    private readonly VideoClips _clips;
    private readonly VideoPreview _v = new();

    public VideoChoiceTests(VideoClips clips) => _clips = clips;

    public void Dispose() => _v.Dispose();

    private Versefold.Host.VideoChoice Choice => _v.P.App.Session.Host.Panel.Video;

    [Fact]
    public void A_chosen_video_is_sent_whole_then_trimmed_within_its_length_and_cleared()
    {
        var clip = _clips.Pattern(160, 96, 1.5);
        Choice.Choose(clip);
        _v.RunUntil(() => !Choice.IsReading);
        // This wait comes second because the loader may look idle while the file is still being
        // read.
        _v.RunUntil(() => !_v.P.Loader.IsDataLoading);
        Assert.Equal((clip, 0f, 1500f), (_v.P.Session.OriginalVidePath, _v.Vcr.videoStartTime, _v.Vcr.videoEndTime));
        Assert.True(Choice.Shown);

        // The end lies far beyond the 1.5-second clip and has to be cut back to 1500.
        Choice.Trim(500, 99999);
        _v.P.Frames();
        _v.RunUntil(() => !_v.P.Loader.IsDataLoading);
        Assert.Equal((500f, 1500f), (_v.Vcr.videoStartTime, _v.Vcr.videoEndTime));

        Choice.Clear();
        _v.P.Frames();
        Assert.False(_v.P.Session.IsSelectedVideo);
        Assert.False(Choice.Shown);
    }

    [Fact]
    public void A_file_without_pictures_is_reported_by_the_host_and_never_sent()
    {
        // A sound WAV file with a tone in it: it can be read, but holds no picture stream.
        Choice.Choose(_clips.Make("tone.wav", "-f", "lavfi", "-i", "sine=frequency=440:duration=1"));
        _v.RunUntil(() => !Choice.IsReading);
        _v.P.Frames();
        Assert.Contains("tone.wav", Choice.Problem);
        Assert.Null(Choice.Path);
        Assert.False(_v.P.Session.IsSelectedVideo);
        Assert.Empty(_v.P.Calls("isVideo"));
    }
}
