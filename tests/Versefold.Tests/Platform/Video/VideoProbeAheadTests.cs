using Versefold.Platform.Video;

namespace Versefold.Tests.Platform.Video;

/// <summary>
/// A probe started before its file reads, through its input, what a probe of the file reads; a
/// file it cannot read fails as a probe does, and it reads one file only.
/// </summary>
public class VideoProbeAheadTests : IDisposable
{
    private readonly VideoClips _clips = new();

    public void Dispose() => _clips.Dispose();

    [Fact]
    public void A_probe_ahead_reads_what_a_probe_of_the_file_reads()
    {
        var path = _clips.Make("sound.mp4", "-f", "lavfi", "-i", VideoClips.IndexSource, "-f", "lavfi", "-i", "sine=d=4",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", "-movflags", "+faststart");
        using var ahead = VideoProbeAhead.Start();
        Assert.NotNull(ahead);
        Thread.Sleep(200); // long waiting is its normal state

        var info = ahead.Probe(path, 4096, TimeSpan.FromSeconds(30));

        Assert.Equal(VideoProbe.Probe(path, 4096, TimeSpan.FromSeconds(30)), info);
        Assert.True(info.HasAudio);
        Assert.False(ahead.IsWaiting);
        Assert.Throws<InvalidOperationException>(() => ahead.Probe(path, 4096, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void A_file_that_is_no_video_fails_as_a_probe_fails()
    {
        var path = Path.Combine(_clips.Folder, "notes.mp4");
        File.WriteAllText(path, "not a video at all");
        using var ahead = VideoProbeAhead.Start();

        var error = Assert.Throws<VideoException>(() => ahead!.Probe(path, 4096, TimeSpan.FromSeconds(30)));

        Assert.Equal(VideoError.NotAVideo, error.Error);
    }
}
