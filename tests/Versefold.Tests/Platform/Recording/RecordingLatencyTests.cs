using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Recording;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.Platform.Recording;

/// <summary>
/// Picture and sound of a fixed-step recording on their shared clock: where a click lands in the
/// file's audio against the first frame whose mix holds it.
/// </summary>
public class RecordingLatencyTests
{
    private const int Size = 64, Rate = AudioMixer.SampleRate;
    private const double Frame = 1 / 30.0;

    /// <summary>Silence with a loud 10 ms burst from <paramref name="at"/> seconds.</summary>
    private static AudioClip Click(double at, double seconds) =>
        TestSignals.Clip("click", seconds, t => t >= at && t < at + 0.01 ? 0.9 * Math.Sin(2 * Math.PI * 1000 * t) : 0);

    /// <summary>
    /// Records 1.5 s of a click song started in the recording's first frame; each frame is white
    /// once the mix holds the click. Returns the first white frame's time and the click's onset in the file.
    /// </summary>
    private static (double Seen, double Heard) Record(double clickAt, int? lookahead, bool hookOrderFlipped)
    {
        using var fx = new EngineFixture();
        using var folder = new RecordingFolder();
        if (!hookOrderFlipped)
            AudioMixer.Of(fx.Engine);   // the mixer hooked in before the clock, as after a preview
        using var recorder = new Mp4Recorder(new RecorderSettings(Size, Size, 30, Rate, 2, 500_000), "latency.mp4", folder: folder.Path);
        var song = new SceneObject("song").AddComponent<AudioSource>();
        song.clip = Click(clickAt, 2);
        IRecordingClock? clock = null;
        AudioTap? tap = null;
        long? songStart = null;
        RecordingStart.StepStarting(fx.Engine, () =>
        {
            clock = RecordingClock.For(fx.Engine);
            var mixer = AudioMixer.Of(fx.Engine);
            if (lookahead is { } frames)
                mixer.LookaheadFrames = frames;
            tap = new AudioTap(song, recorder, clock);
            fx.Engine.AddHook(new Picture(() =>
            {
                var sees = songStart is { } s && mixer.MixedFrames - s > (long)(clickAt * Rate);
                recorder.CommitFrame(RecordingFolder.Solid(Size, Size, sees ? 0xFFFFFF : 0), false, clock.Now);
            }));
            songStart = mixer.MixedFrames;
            song.Play();
        });
        for (var i = 1; i < 45; i++)
            fx.Engine.Step(1 / 30f);
        tap!.Dispose();
        var path = RecordingStart.Finish(recorder);

        var frames = MediaProbe.Frames(path, Size, Size);
        var seen = frames.FindIndex(f => MediaProbe.PixelAt(f, Size, 32, 32) > 0x808080) * Frame;
        var samples = MediaProbe.Audio(path, Rate);
        var heard = Array.FindIndex(samples, s => Math.Abs(s) > 0.2f) / (double)Rate;
        return (seen, heard);
    }

    private sealed class Picture(Action commit) : IFrameHook
    {
        public void EndFrame(Engine engine) => commit();
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(0.51, false)]
    [InlineData(0.5333, true)]
    [InlineData(0.52, true)]
    public void On_the_fixed_step_a_frame_sees_the_sound_heard_within_the_output_latency(double clickAt, bool hookOrderFlipped)
    {
        var (seen, heard) = Record(clickAt, lookahead: null, hookOrderFlipped);
        // The modelled output latency: the click is heard that long, less at most a frame, after the first frame that reacts to it.
        var latency = RecordingClock.OutputLatencySteps * Frame;
        Assert.InRange(heard - seen, latency - Frame - 0.0005, latency);
    }

    [Fact]
    public void Without_the_latency_a_frame_sees_only_what_has_been_heard()
    {
        var (seen, heard) = Record(0.51, lookahead: 0, hookOrderFlipped: false);
        Assert.InRange(seen - heard, -0.0005, Frame + 0.0005);
        Assert.True(seen > heard);
    }
}
