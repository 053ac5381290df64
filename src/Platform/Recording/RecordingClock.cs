using Versefold.Platform.Audio;
using Versefold.Platform.Core;

namespace Versefold.Platform.Recording;

/// <summary>Picks the clock a recording on this engine runs on: frames and audio share it.</summary>
public static class RecordingClock
{
    /// <summary>
    /// On a fixed-step engine (export, tests) a <see cref="FixedStepClock"/>; otherwise a
    /// <see cref="RealtimeClock"/>.
    /// <para>
    /// On the fixed step the mixer is also given one frame of output latency
    /// (<see cref="AudioMixer.LookaheadFrames"/> = one frame at <paramref name="frameRate"/>), as a
    /// device has: the sound mixed in a frame is heard from the next frame on, so the spectrum that
    /// frame's picture reacts to runs one frame ahead of the recorded sound. A beat-driven effect
    /// writes its first value in the frame it sees the beat and the picture shows it a frame later;
    /// with the latency the two frames cancel, and a flash lands on the frame where its beat is
    /// heard instead of one frame after it. Sources report as heard (and end) one frame later.
    /// </para>
    /// <para>
    /// In real time the latency stays as the window set it: there the mix really goes to the
    /// device and the picture to the screen, each with a delay of its own.
    /// </para>
    /// </summary>
    public static IRecordingClock For(Engine engine, double frameRate = 30.0)
    {
        if (!engine.FixedStep)
            return new RealtimeClock();
        AudioMixer.Of(engine).LookaheadFrames = (int)Math.Round(AudioMixer.SampleRate / frameRate);
        return new FixedStepClock(engine);
    }
}
