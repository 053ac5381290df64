/*
 * Checks that recorders which each encode one segment of a recording give, once joined, the
 * decoded frames of a single recorder. A recorder takes its segment from the static
 * RecordingSegment.Active when it is constructed, so the tests set that just before each
 * constructor and clear it afterwards. Each recorder is fed the same 40 frames and keeps those of
 * its own range. The segments after the first put their chunks in a shared folder, and the one
 * starting at 0 yields the joined file.
 */
using Versefold.Platform.Recording;

namespace Versefold.Tests.Platform.Recording;

/// <summary>Recorders sharing one recording, each encoding its own segment of whole chunks.</summary>
public class RecordingSegmentTests
{
    private const int W = 96, H = 64, Frames = 40;

    /// <summary>
    /// At 30 frames a second a chunk is 12 frames and a key frame comes every 6, so cuts at 12 and
    /// 24 fall on chunk borders and the 40 frames end in a chunk of four.
    /// </summary>
    private static RecorderSettings Settings => new(W, H, 30, 0, 0, 600_000, KeyFrameIntervalSeconds: 0.2) { ChunkSeconds = 0.4 };

    /// <summary>A bar that moves a few pixels a frame over a gradient: the encoder predicts it from the frames before.</summary>
    private static byte[] FrameOf(int i)
    {
        var frame = new byte[W * H * 4];
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var p = (y * W + x) * 4;
                // The bar is 11 pixels wide, moves 3 a frame and wraps after 32 frames; the blue
                // level, i * 6, still tells frame 32 from frame 0.
                var bar = Math.Abs(x - (i * 3 % W)) < 6;
                (frame[p], frame[p + 1], frame[p + 2], frame[p + 3]) = (bar ? (byte)250 : (byte)(x * 2), (byte)(y * 3), (byte)(i * 6), 255);
            }
        return frame;
    }

    private static void CommitAll(Mp4Recorder recorder)
    {
        for (var i = 0; i < Frames; i++)
            recorder.CommitFrame(FrameOf(i), bottomUp: false, i / 30.0);
    }

    [Theory]
    [InlineData(new long[] { 12 })]     // two processes, cut after the first chunk
    [InlineData(new long[] { 12, 24 })] // three, the last one's part running to the end
    public async Task Segments_joined_give_the_frames_of_one_recorder_exactly(long[] cuts)
    {
        using var folder = new RecordingFolder();
        var whole = await RecordWhole(folder);

        var chunks = Directory.CreateDirectory(Path.Combine(folder.Path, "shared chunks")).FullName;
        // Cuts 12 and 24 give the bounds 0, 12, 24 and the maximum: the loop makes the parts from
        // 12 and from 24, and the first recorder takes 0 to 12.
        var bounds = new[] { 0L }.Concat(cuts).Append(long.MaxValue).ToArray();
        var parts = new List<Mp4Recorder>();
        try
        {
            for (var p = 1; p < bounds.Length - 1; p++)
            {
                RecordingSegment.Active = new RecordingSegment(bounds[p], bounds[p + 1], chunks);
                parts.Add(new Mp4Recorder(Settings, $"part{p}.mp4", folder: Path.Combine(folder.Path, $"process {p}")));
            }
            // Made last, because it is handed the Completion tasks of the parts.
            RecordingSegment.Active = new RecordingSegment(0, bounds[1], chunks) { Others = parts.Select(r => (Task)r.Completion).ToList() };
            using var first = new Mp4Recorder(Settings, "joined.mp4", folder: folder.Path);
            RecordingSegment.Active = null;
            foreach (var recorder in parts.Prepend(first))
                CommitAll(recorder);
            foreach (var part in parts)
                await part.FinishAsync();
            var joined = await first.FinishAsync();

            Assert.Equal(whole.Count, MediaProbe.Frames(joined, W, H).Count);
            Assert.All(MediaProbe.Frames(joined, W, H).Zip(whole), p => Assert.True(p.First.AsSpan().SequenceEqual(p.Second)));
            // A part leaves nothing under its own name: its folder must exist and be empty.
            Assert.All(parts, p => Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(p.FilePath)!)));
        }
        finally
        {
            // Active is static, so a failure that left it set would hand this segment to the next
            // recorder made.
            RecordingSegment.Active = null;
            foreach (var part in parts)
                part.Dispose();
        }
    }

    [Fact]
    public async Task A_segment_that_ends_before_the_recording_finishes_by_itself_after_its_last_frame()
    {
        using var folder = new RecordingFolder();
        var chunks = Directory.CreateDirectory(Path.Combine(folder.Path, "chunks")).FullName;
        RecordingSegment.Active = new RecordingSegment(12, 24, chunks);
        using var part = new Mp4Recorder(Settings, "part.mp4", folder: folder.Path);
        RecordingSegment.Active = null;

        // The range is half open: frame 11 is before it, frame 12 is its first.
        Assert.False(part.Records(11 / 30.0));
        Assert.True(part.Records(12 / 30.0));
        CommitAll(part);
        // FinishAsync is not called here, so Completion has to end on its own; the limit turns a
        // hang into a failure.
        await part.Completion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.False(part.IsRecording);
        // Chunks are numbered over the whole recording from 0, so frame 12 opens number 12 / 12 =
        // 1.
        Assert.Equal(["chunk-0001.mp4"], Directory.GetFiles(chunks).Select(Path.GetFileName));
        Assert.Equal(12, MediaProbe.Frames(Path.Combine(chunks, "chunk-0001.mp4"), W, H).Count);
    }

    /// <summary>
    /// The reference for the joined file, recorded while no segment is active.
    /// </summary>
    private static async Task<List<byte[]>> RecordWhole(RecordingFolder folder)
    {
        using var whole = new Mp4Recorder(Settings, "whole.mp4", folder: folder.Path);
        CommitAll(whole);
        var frames = MediaProbe.Frames(await whole.FinishAsync(), W, H);
        Assert.Equal(Frames, frames.Count);
        return frames;
    }
}
