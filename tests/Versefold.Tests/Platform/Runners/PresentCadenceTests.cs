using Versefold.Platform.Runners;
using Xunit;

namespace Versefold.Tests.Platform.Runners;

public class PresentCadenceTests
{
    [Theory]
    // A fixed step presents once an interval of frame time, however long the frames take.
    [InlineData(true, 0.5f, new[] { 0, 15, 30, 45 })]
    [InlineData(true, 0.1f, new[] { 0, 3, 6, 9, 12, 15, 18, 21, 24, 27, 30, 33, 36, 39, 42, 45 })]
    // No interval, or real time: every frame.
    [InlineData(true, 0f, null)]
    [InlineData(false, 0.5f, null)]
    public void Frames_are_presented_by_frame_time_not_wall_time(bool fixedStep, float interval, int[]? expected)
    {
        var cadence = new PresentCadence(fixedStep);
        var presented = new List<int>();
        for (var frame = 0; frame < 48; frame++)
        {
            // Slow frames here and there, as a loaded machine gives them.
            if (frame % 7 == 3)
                Thread.Sleep(40);
            if (cadence.Due(1f / 30, interval))
                presented.Add(frame);
        }
        Assert.Equal(expected ?? Enumerable.Range(0, 48).ToArray(), presented);
    }
}
