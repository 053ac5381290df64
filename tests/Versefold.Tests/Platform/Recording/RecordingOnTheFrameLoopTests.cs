/*
 * Runs 45 steps of 1/30 s, pauses the clock over steps 15 to 29 and checks that the finished file
 * holds the 30 unpaused frames with sound to match. The end-of-frame hook makes clock, recorder
 * and tap on its first call, then pushes one frame of tone and, unless paused, commits a picture.
 * The loop pauses and resumes between steps, so both take effect before the next hook call. The
 * tap is disposed before the recorder finishes.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Recording;

namespace Versefold.Tests.Platform.Recording;

/// <summary>A recording driven the way an export drives it: the fixed-step clock, frames and audio at the end of each frame.</summary>
public class RecordingOnTheFrameLoopTests
{
    [Fact]
    public async Task A_paused_export_leaves_no_gap_and_keeps_sound_and_picture_together()
    {
        const int size = 128, rate = 48000, perFrame = rate / 30;
        using var fx = new EngineFixture();
        using var folder = new RecordingFolder();
        IRecordingClock? clock = null;
        Mp4Recorder? recorder = null;
        AudioTap? tap = null;
        var (frame, played) = (0, 0L);
        fx.Engine.AddHook(new EndOfFrame(engine =>
        {
            clock ??= RecordingClock.For(engine);
            recorder ??= new Mp4Recorder(new RecorderSettings(size, size, 30, rate, 2), "paused.mp4", folder: folder.Path);
            tap ??= new AudioTap(recorder, clock);
            var paused = frame is >= 15 and < 30;
            // The song plays on through the pause: that stretch (3 kHz here) has no place in the file.
            var tone = paused ? 3000 : 1000;
            // Pushed during the pause too, 1600 samples a frame, so it is the tap with its paused
            // clock that has to drop them.
            tap.Push(RecordingFolder.Tone(rate, 2, played, perFrame, tone, frame < 15 ? 0.3f : 0.8f));
            played += perFrame;
            if (!paused)
                recorder.CommitFrame(RecordingFolder.Solid(size, size, frame < 15 ? 0xFF0000 : 0x00FF00), false, clock.Now);
            frame++;
        }));

        for (var i = 0; i < 45; i++)
        {
            if (i == 15)
                clock!.Pause();
            if (i == 30)
                clock!.Resume();
            fx.Engine.Step(1 / 30f);
        }
        tap!.Dispose();
        var path = await recorder!.FinishAsync();

        var colours = MediaProbe.Frames(path, size, size).Select(f => MediaProbe.PixelAt(f, size, size / 2, size / 2)).ToArray();
        Assert.Equal(30, colours.Length);
        Assert.All(colours[..15], c => Assert.True(MediaProbe.Near(c, 0xFF0000)));
        Assert.All(colours[15..], c => Assert.True(MediaProbe.Near(c, 0x00FF00)));

        var samples = MediaProbe.Audio(path, rate);
        Assert.InRange(samples.Length / (double)rate, 1.0 - 1 / 30.0, 1.0 + 1 / 30.0);
        // A sine crosses zero twice a cycle, so half the crossings per second is its pitch; a
        // leaked 3 kHz stretch would lift it past 1020.
        var crossings = samples.Zip(samples.Skip(1)).Count(p => p.First < 0 != p.Second < 0);
        Assert.InRange(crossings / 2.0 / (samples.Length / (double)rate), 980, 1020);
        // 0.5 lies between the amplitudes 0.3 and 0.8, so the first sample above it marks the
        // splice after 15 frames.
        var louder = Array.FindIndex(samples, s => Math.Abs(s) > 0.5f) / (double)rate;
        Assert.InRange(louder, 0.5 - 0.5 / 30, 0.5 + 0.5 / 30);   // with the green frames, within half a frame
    }

    private sealed class EndOfFrame(Action<Engine> step) : IFrameHook
    {
        public void EndFrame(Engine engine) => step(engine);
    }
}
