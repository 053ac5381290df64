/*
 * Drives Mp4Recorder from committed frames to the finished file. Each test makes a private
 * RecordingFolder, hands over raw frames of four bytes per pixel with stamps in seconds, and then
 * finishes or disposes the recorder. Where a video results, MediaProbe decodes it and the test
 * compares it with what went in; pixels are compared with Near because lossy coding shifts colours
 * a little. The stamps are computed by hand, so these tests need no engine or recording clock.
 */
using Versefold.Platform.Recording;

namespace Versefold.Tests.Platform.Recording;

public class Mp4RecorderTests
{
    private const int Red = 0xFF0000, Green = 0x00FF00, Blue = 0x0000FF, White = 0xFFFFFF, Black = 0x000000;

    [Fact]
    public async Task A_short_recording_has_h264_and_aac_of_the_right_size_and_length_with_colours_and_tone_on_time()
    {
        // At 48000 samples a second and 30 frames a second, each video frame spans exactly 1600
        // samples per channel, so the audio pieces meet without a gap or an overlap.
        const int w = 360, h = 640, rate = 48000, perFrame = rate / 30;
        using var folder = new RecordingFolder();
        using var recorder = new Mp4Recorder(new RecorderSettings(w, h, 30, rate, 2, 2_000_000), "clip.mp4", folder: folder.Path);
        var colours = new[] { Red, Green, Blue }.Select(c => RecordingFolder.Solid(w, h, c)).ToArray();

        // The colour changes every 15 frames; the tone starts with the green, half a second in.
        for (var i = 0; i < 45; i++)
        {
            var stamp = i / 30.0;
            Assert.True(recorder.CommitFrame(colours[i / 15], bottomUp: false, stamp));
            // Each piece starts where the last one ended, at sample 0 for frame 15 and 1600 for
            // frame 16, so the sine keeps its phase. A jump between pieces would add zero
            // crossings and spoil the pitch check below.
            if (i >= 15)
                recorder.CommitAudio(RecordingFolder.Tone(rate, 2, (i - 15) * perFrame, perFrame), stamp);
        }
        var path = await recorder.FinishAsync();

        Assert.Equal(Path.Combine(folder.Path, "clip.mp4"), path);
        Assert.Equal(["clip.mp4"], folder.Files());
        var streams = MediaProbe.Streams(path);
        var video = Assert.Single(streams, s => s.Type == "video");
        var audio = Assert.Single(streams, s => s.Type == "audio");
        Assert.Equal(("h264", w, h), (video.Codec, video.Width, video.Height));
        Assert.Equal("aac", audio.Codec);
        // 45 frames at 30 a second last 1.5 s, and the tolerance is one frame either way. The
        // audio is held to the same length although its first sample was committed at 0.5 s.
        Assert.InRange(video.Duration, 1.5 - 1 / 30.0, 1.5 + 1 / 30.0);
        Assert.InRange(audio.Duration, 1.5 - 1 / 30.0, 1.5 + 1 / 30.0);

        var decoded = MediaProbe.Frames(path, w, h);
        Assert.Equal(45, decoded.Count);
        for (var i = 0; i < 45; i++)
            Assert.True(MediaProbe.Near(MediaProbe.PixelAt(decoded[i], w, w / 2, h / 2), new[] { Red, Green, Blue }[i / 15]), $"frame {i}");

        var samples = MediaProbe.Audio(path, rate);
        // If no sample passes the threshold, FindIndex gives -1 and the onset comes out just below
        // zero, which fails the range check as it should.
        var onset = Array.FindIndex(samples, s => Math.Abs(s) > 0.1f) / (double)rate;
        Assert.InRange(onset, 0.5 - 0.005, 0.5 + 0.005);
        // The window lies well inside the tone, which runs from 0.5 to 1.5 s, so neither its start
        // nor its end affects the count.
        var tone = samples[(int)(0.6 * rate)..(int)(1.4 * rate)];
        // A sine changes sign twice per cycle: 1000 Hz over 0.8 s gives about 1600 crossings, and
        // 1600 / 0.8 / 2 is 1000 again.
        var crossings = tone.Zip(tone.Skip(1)).Count(p => p.First < 0 != p.Second < 0);
        Assert.InRange(crossings / 0.8 / 2, 980, 1020);
    }

    [Fact]
    public async Task Frames_go_to_the_slots_of_their_stamps_and_without_audio_there_is_only_video()
    {
        const int w = 128, h = 128;
        using var folder = new RecordingFolder();
        // An audio rate and channel count of 0 make a recording without sound, which is why
        // CommitAudio must return false below.
        using var recorder = new Mp4Recorder(new RecorderSettings(w, h, 30, 0, 0, 1_000_000), "gaps.mp4", folder: folder.Path);
        (double Stamp, int Colour)[] commits =
        [
            (0.0, Black), (0.01, Red),   // one slot: the later frame is kept
            (1 / 30.0, Green),
            (4 / 30.0, Blue),           // slots 2 and 3 were missed: green repeats
            (5 / 30.0, White),
        ];
        foreach (var (stamp, colour) in commits)
            Assert.True(recorder.CommitFrame(RecordingFolder.Solid(w, h, colour), bottomUp: false, stamp));
        Assert.False(recorder.CommitAudio(new float[64], 0.1));
        var path = await recorder.FinishAsync();

        Assert.Equal("h264", Assert.Single(MediaProbe.Streams(path)).Codec);
        var seen = MediaProbe.Frames(path, w, h).Select(f => MediaProbe.PixelAt(f, w, w / 2, h / 2)).ToArray();
        // One entry per slot from 0 to 5. Stamp 0.01 is 0.3 of a slot, so red replaces black in
        // slot 0, and green fills slots 1 to 3 until blue arrives at slot 4.
        int[] expected = [Red, Green, Green, Green, Blue, White];
        Assert.Equal(expected.Length, seen.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(MediaProbe.Near(seen[i], expected[i]), $"frame {i}: {seen[i]:X6}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public async Task Rows_in_either_order_come_out_upright(bool bottomUp, bool rented)
    {
        const int w = 128, h = 128;
        using var folder = new RecordingFolder();
        using var recorder = new Mp4Recorder(new RecorderSettings(w, h), "rows.mp4", folder: folder.Path);
        var upright = RecordingFolder.Solid(w, h, Black);
        // Counts bytes, not pixels: 128 * 4 * 32 = 16384 bytes are the first 32 rows, alpha
        // included.
        Array.Fill(upright, (byte)255, 0, w * 4 * (h / 4));   // the top quarter white
        var given = bottomUp ? FlipRows(upright, w * 4) : upright;

        for (var i = 0; i < 3; i++)
        {
            if (rented)
            {
                // The buffer is rented again for each frame and not touched after its commit,
                // which hands it over to the recorder.
                Assert.True(recorder.TryRentFrame(out var buffer));
                given.CopyTo(buffer, 0);
                Assert.True(recorder.CommitRentedFrame(buffer, bottomUp, i / 30.0));
            }
            else
                Assert.True(recorder.CommitFrame(given, bottomUp, i / 30.0));
        }
        var frame = MediaProbe.Frames(await recorder.FinishAsync(), w, h)[0];

        // Row 4 lies in the white quarter and row 124 in the black part; a picture stored upside
        // down would swap the two.
        Assert.True(MediaProbe.Near(MediaProbe.PixelAt(frame, w, w / 2, 4), White));
        Assert.True(MediaProbe.Near(MediaProbe.PixelAt(frame, w, w / 2, h - 4), Black));
    }

    [Fact]
    public async Task An_existing_file_is_never_replaced()
    {
        using var folder = new RecordingFolder();
        var existing = Path.Combine(folder.Path, "taken.mp4");
        File.WriteAllText(existing, "earlier export");
        using var recorder = new Mp4Recorder(new RecorderSettings(128, 128), "taken.mp4", folder: folder.Path);

        Assert.False(recorder.CommitFrame(RecordingFolder.Solid(128, 128, Red), false, 0));
        // The name clash does not throw from the constructor or from CommitFrame; it shows as a
        // refused frame and then as the exception from FinishAsync.
        var error = await Assert.ThrowsAsync<RecordingException>(recorder.FinishAsync);
        Assert.Contains("already exists", error.Message);
        Assert.Equal("earlier export", File.ReadAllText(existing));
    }

    [Fact]
    public async Task A_cancelled_recording_leaves_nothing_behind()
    {
        using var folder = new RecordingFolder();
        var results = new List<RecordingResult>();
        // Declared without using, because Dispose before FinishAsync is the cancellation under
        // test.
        var recorder = new Mp4Recorder(new RecorderSettings(128, 128, 30, 48000, 2), "gone.mp4", results.Add, folder: folder.Path);
        for (var i = 0; i < 10; i++)
            recorder.CommitFrame(RecordingFolder.Solid(128, 128, Green), false, i / 30.0);

        recorder.Dispose();

        await Assert.ThrowsAsync<RecordingException>(() => recorder.Completion);
        Assert.Empty(folder.Files());
        Assert.True(Assert.Single(results).Cancelled);
        Assert.False(recorder.CommitFrame(RecordingFolder.Solid(128, 128, Green), false, 1));
    }

    /// <summary>
    /// Copies row r to row rows - 1 - r, so with 128 rows the first becomes the last. The frame
    /// length must be a multiple of rowBytes, and the input is left unchanged.
    /// </summary>
    private static byte[] FlipRows(byte[] frame, int rowBytes)
    {
        var flipped = new byte[frame.Length];
        var rows = frame.Length / rowBytes;
        for (var r = 0; r < rows; r++)
            Array.Copy(frame, r * rowBytes, flipped, (rows - 1 - r) * rowBytes, rowBytes);
        return flipped;
    }
}
