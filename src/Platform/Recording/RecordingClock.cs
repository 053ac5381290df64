using Versefold.Platform.Audio;
using Versefold.Platform.Core;

namespace Versefold.Platform.Recording;

/// <summary>Picks the clock a recording on this engine runs on: frames and audio share it.</summary>
public static class RecordingClock
{
    /// <summary>The output latency modelled on the fixed step, in frame steps.</summary>
    public const double OutputLatencySteps = AudioMixer.PictureDelaySteps;

    /// <summary>
    /// On a fixed-step engine (export, tests) a <see cref="FixedStepClock"/>; otherwise a
    /// <see cref="RealtimeClock"/>.
    /// <para>
    /// On the fixed step the mixer is also given the output latency a device has
    /// (<see cref="AudioMixer.LookaheadFrames"/> = <see cref="OutputLatencySteps"/> frames at
    /// <paramref name="frameRate"/>): the sound mixed in a frame is heard that much later, so the
    /// spectrum a frame's picture reacts to runs ahead of the recorded sound. One and a half steps
    /// (50 ms) take back what lies between a kick and its flash: a beat-driven effect writes its
    /// first value in the frame it sees the beat and the picture shows it a frame later, and a kick
    /// that begins late in a frame crosses the threshold only in the next one, half a frame later
    /// on average. Measured over a click track at 30 fps, flashes land from 8 ms before to 25 ms
    /// after their kicks (one step: 8 to 42 ms after; two steps: 24 ms before to 8 ms after; none:
    /// 42 to 75 ms after). 50 ms is also at the low end of what the window's own output measures
    /// here (50 to 80 ms). Sources report as heard (and end) that much later, so a recording that
    /// stops with its song runs that much longer than the song.
    /// </para>
    /// <para>
    /// In real time the mixer measures the latency itself every frame (the sound card's queue, or
    /// the same 1.5 frames without one) and delays what the spectrum reads by whatever the output
    /// holds beyond the picture's own delay (<see cref="AudioMixer.SpectrumDelayFrames"/>), so
    /// recorded sound and picture keep the relation a viewer of the window sees.
    /// </para>
    /// </summary>
    public static IRecordingClock For(Engine engine, double frameRate = 30.0)
    {
        if (!engine.FixedStep)
            return new RealtimeClock();
        AudioMixer.Of(engine).LookaheadFrames = (int)Math.Round(OutputLatencySteps * AudioMixer.SampleRate / frameRate);
        return new FixedStepClock(engine);
    }
}
