using Versefold.Platform.Recording;

namespace Versefold.Tests.Platform.Recording;

public class AudioTimelineTests
{
    // 1000 sample frames a second and 50 frames of slack; each buffer is 100 frames long.
    [Theory]
    [InlineData(new[] { 0.2 }, new[] { 200L }, new[] { 0 })]                       // a late start: silence first
    [InlineData(new[] { 0.0, 0.13 }, new[] { 0L, 0L }, new[] { 0, 0 })]            // jitter inside the slack: end to end
    [InlineData(new[] { 0.0, 0.2 }, new[] { 0L, 100L }, new[] { 0, 0 })]           // a gap: filled with silence
    [InlineData(new[] { 0.0, 0.0 }, new[] { 0L, 0L }, new[] { 0, 100 })]           // the clock stood still: dropped
    [InlineData(new[] { 0.0, 0.04 }, new[] { 0L, 0L }, new[] { 0, 60 })]           // partly overlapping: its start dropped
    [InlineData(new[] { 0.0, 0.0, 0.1, 0.2 }, new[] { 0L, 0L, 0L, 0L }, new[] { 0, 100, 0, 0 })] // a pause, then on time
    public void Buffers_follow_their_stamps_beyond_the_slack(double[] stamps, long[] silence, int[] skip)
    {
        var timeline = new AudioTimeline(1000, slackSeconds: 0.05);
        for (var i = 0; i < stamps.Length; i++)
            Assert.Equal((silence[i], skip[i]), timeline.Place(stamps[i], 100));
    }

    [Fact]
    public void Padding_makes_the_track_as_long_as_the_video()
    {
        var timeline = new AudioTimeline(1000, slackSeconds: 0.05);
        timeline.Place(0.5, 100);
        Assert.Equal(900, timeline.PadTo(1.5));
        Assert.Equal(0, timeline.PadTo(1.0));
        Assert.Equal(1500, timeline.Frames);
    }
}
