namespace Versefold.Tests.App.Cli;

/// <summary>
/// Several `versefold export` runs of one user at once, and runs killed outright: every
/// published video is whole (decoded, its frames counted) and nothing is left behind.
/// </summary>
public sealed class ExportConcurrencyTests : IDisposable
{
    private readonly ExportWorkspace _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Exports_started_together_each_publish_their_own_whole_video(int count)
    {
        var runs = Enumerable.Range(0, count).Select(_ => ExportProcess.Start(_w.Export())).ToList();
        var results = await Task.WhenAll(runs.Select(r => r.Finish(TimeSpan.FromMinutes(4))));

        Assert.All(results, r => Assert.True(r.ExitCode == 0, r.Stderr));
        var published = results.Select(r => r.Stdout.TrimEnd('\n')).ToArray();
        Assert.Equal(count, published.Distinct().Count());
        Assert.Equal(published.Order(), _w.GalleryVideos().Order());
        foreach (var video in published)
            ExportWorkspace.AssertWhole(video);
        Assert.Empty(_w.RecordingFiles());
    }

    [Theory]
    [InlineData(" 30 % recording", 29, false, 1)] // unfinished files: deleted by the next run
    [InlineData("preparing the video file", 23, true, 2)] // a finished recording: published by the next run
    public async Task What_a_killed_export_left_is_cleared_or_published_by_the_next_run(string stage, int apiLevel, bool slowMerge, int videos)
    {
        var killed = ExportProcess.Start(_w.Export(apiLevel, slowMerge ? _w.SlowMergeFfmpeg() : null));
        await killed.Reached(stage, TimeSpan.FromMinutes(3));
        killed.Signal("KILL");
        await killed.Finish(TimeSpan.FromSeconds(30));
        Assert.NotEmpty(_w.RecordingFiles());

        var next = await ExportProcess.Start(_w.Export()).Finish(TimeSpan.FromMinutes(4));

        Assert.True(next.ExitCode == 0, next.Stderr);
        Assert.Empty(_w.RecordingFiles());
        Assert.Equal(videos, _w.GalleryVideos().Length);
        if (videos == 2)
            Assert.Contains("versefold: A video of an export that was stopped was saved to the gallery (without its sound): " + _w.Gallery, next.Stderr);
        foreach (var video in _w.GalleryVideos())
            ExportWorkspace.AssertWhole(video);
    }
}
