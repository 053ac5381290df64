using Versefold.Platform.Audio;

namespace Versefold.Tests.Platform.Audio;

public class OutputLatencyTests
{
    [Theory]
    // no sound card: heard when the picture shows it, 1.5 frames, and the spectrum reads the newest mix
    [InlineData(0, 60, 0, 1200, 0)]
    [InlineData(0, 30, 0, 2400, 0)]
    // a busy frame's work (30 ms from the mix to its end) delays its picture by as much
    [InlineData(0, 30, 30, 3840, 0)]
    // a sound card holding 80 ms: heard then, and the spectrum reads what the picture has time to show
    [InlineData(3840, 60, 0, 3840, 2640)]
    [InlineData(3840, 30, 10, 3840, 960)]
    // a device faster than the picture changes nothing
    [InlineData(1000, 30, 0, 2400, 0)]
    public void Sound_counts_as_heard_no_sooner_than_its_picture_and_the_spectrum_waits_for_the_rest(
        int sinkFrames, int fps, int workMs, int heard, int spectrumDelay)
    {
        var latency = new OutputLatency();
        for (var i = 0; i < 200; i++)
            latency.Measure(sinkFrames, 1.0 / fps, workMs / 1000.0);
        Assert.Equal(heard, latency.HeardFrames);
        Assert.Equal(spectrumDelay, latency.SpectrumDelayFrames);
    }

    [Fact]
    public void One_slow_frame_or_a_queue_spike_moves_the_figures_only_a_little()
    {
        var latency = new OutputLatency();
        for (var i = 0; i < 200; i++)
            latency.Measure(3840, 1 / 60.0, 0);
        latency.Measure(9600, 0.1, 0.1);
        Assert.InRange(latency.HeardFrames, 3840, 3840 + 400);
        Assert.InRange(latency.SpectrumDelayFrames, 2640 - 300, 2640 + 400);
    }

    [Fact]
    public void The_ring_gives_the_frames_that_end_where_asked()
    {
        var ring = new OutputRing(64);
        var frames = Enumerable.Range(0, 40).SelectMany(i => new[] { (float)i, -i }).ToArray();
        ring.Write(frames);
        var span = new float[4];
        ring.CopyEnding(0, 30, span);
        Assert.Equal([26f, 27f, 28f, 29f], span);
        ring.CopyEnding(1, 2, span);
        Assert.Equal([0f, 0f, 0f, -1f], span);
        Assert.Throws<ArgumentException>(() => ring.CopyEnding(0, 41, span));
        Assert.Throws<ArgumentException>(() => ring.CopyEnding(0, 2, new float[64]));
    }
}
