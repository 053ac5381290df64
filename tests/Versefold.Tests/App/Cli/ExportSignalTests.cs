/*
 * Starts real export processes in an ExportWorkspace, waits for a stage's text on stderr, sends a
 * signal and compares the exit code and messages with the files left behind. A cancelled or failed
 * run must leave the gallery and the recordings folder empty, while a signal during the gallery
 * save must still end in a whole video.
 */
namespace Versefold.Tests.App.Cli;

/// <summary>
/// Ctrl+C and SIGTERM at each stage of `versefold export`, and an ffmpeg that fails: the command
/// says what happened, and what it says is true of what is on disk.
/// </summary>
public sealed class ExportSignalTests : IDisposable
{
    private readonly ExportWorkspace _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("INT", "opening the project", 29, false)]
    [InlineData("TERM", " 30 % recording", 29, false)]
    [InlineData("INT", " 30 % recording", 23, false)]
    [InlineData("TERM", "preparing the video file", 23, true)] // the host adds the song, slowly
    public async Task A_signal_before_the_gallery_cancels_and_leaves_nothing(string signal, string stage, int apiLevel, bool slowMerge)
    {
        var run = ExportProcess.Start(_w.Export(apiLevel, slowMerge ? _w.SlowMergeFfmpeg() : null));
        await run.Reached(stage, TimeSpan.FromMinutes(3));

        run.Signal(signal);
        var result = await run.Finish(TimeSpan.FromSeconds(60));

        // Both signals must give 130, the shell's 128 + 2 for SIGINT, although TERM's own number,
        // 15, would make 143. The stderr text is shown if this fails.
        Assert.True(result.ExitCode == 130, result.Stderr);
        Assert.Contains("versefold export: the export was cancelled", result.Stderr);
        Assert.Equal("", result.Stdout);
        Assert.Empty(_w.GalleryVideos());
        Assert.Empty(_w.RecordingFiles());
    }

    [Fact]
    public async Task A_signal_while_the_video_goes_into_the_gallery_never_claims_a_cancel()
    {
        var run = ExportProcess.Start(_w.Export());
        await run.Reached("saving to the gallery", TimeSpan.FromMinutes(3));

        run.Signal("TERM");
        var result = await run.Finish(TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.DoesNotContain("cancelled", result.Stderr);
        var video = Assert.Single(_w.GalleryVideos());
        // Stdout carries the video's path and a line end and nothing else, so scripts can read it
        // directly.
        Assert.Equal(video, result.Stdout.TrimEnd('\n'));
        ExportWorkspace.AssertWhole(video);
    }

    [Fact]
    public async Task An_ffmpeg_that_cannot_encode_ends_the_export_with_its_own_words()
    {
        // The script exits before it reaches the real ffmpeg, but only for calls with the argument
        // libx264; other calls work normally.
        var broken = _w.Ffmpeg("libx264", "echo \"Unknown encoder 'libx264'\" >&2; exit 1");

        var result = await ExportProcess.Start(_w.Export(ffmpeg: broken)).Finish(TimeSpan.FromMinutes(2));

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("versefold export: The video could not be made: ffmpeg stopped before the recording was finished: Unknown encoder 'libx264'", result.Stderr);
        Assert.Empty(_w.GalleryVideos());
        Assert.Empty(_w.RecordingFiles());
    }
}
