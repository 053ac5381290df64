/*
 * Checks how a recording ends while an engine is running: FinishAsync completes by itself, but the
 * result callback waits for a later engine frame. The test steps the engine by hand, so it can
 * look between those two moments.
 */
using Versefold.Platform.Recording;

namespace Versefold.Tests.Platform.Recording;

public class RecorderCompletionTests
{
    [Fact]
    public async Task Finishing_reports_the_path_exactly_once_on_the_frame_thread()
    {
        using var fx = new EngineFixture();
        using var folder = new RecordingFolder();
        var reports = new List<(RecordingResult Result, int Thread)>();
        using var recorder = new Mp4Recorder(new RecorderSettings(128, 128), "once.mp4",
            r => reports.Add((r, Environment.CurrentManagedThreadId)), folder: folder.Path);
        var clock = RecordingClock.For(fx.Engine);
        var frame = RecordingFolder.Solid(128, 128, 0x3366CC);
        for (var i = 0; i < 12; i++)
        {
            fx.Frames();
            recorder.CommitFrame(frame, false, clock.Now);
        }

        var first = recorder.FinishAsync();
        var second = recorder.FinishAsync();
        await first.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Same(first, second);
        Assert.Empty(reports);               // it waits for the next frame
        // Read after the await, since the test may resume on another thread than it began on; the
        // thread that calls Frames next is the one that counts.
        var frameThread = Environment.CurrentManagedThreadId;
        // Runs more frames than the one needed, so a repeated report would show up in the Single
        // check.
        fx.Frames(3);

        var (result, thread) = Assert.Single(reports);
        Assert.Equal(frameThread, thread);
        Assert.Equal(recorder.FilePath, result.Path);
        Assert.True(File.Exists(result.Path));
        // Stamps 1/60 … 12/60 s (the clock was made before the first frame) land in slots 0 … 6 of 1/30 s.
        Assert.Equal(7, recorder.FramesWritten);
        Assert.False(recorder.CommitFrame(frame, false, clock.Now));
        recorder.Dispose();
        Assert.True(File.Exists(result.Path));    // a finished file outlives its recorder
    }
}
