/*
 * Checks the clocks that RecordingClock.For chooses by the engine's FixedStep. The fixed-step
 * clock counts engine frames, so its values can be compared with exact multiples of the step; the
 * realtime clock follows wall time and is tested with sleeps and ranges. Making a clock can also
 * change the lookahead of the engine's mixer, so that is checked for both kinds.
 */
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Recording;

namespace Versefold.Tests.Platform.Recording;

public class RecordingClockTests
{
    [Fact]
    public void The_fixed_step_clock_advances_one_engine_step_per_frame_and_stands_still_while_paused()
    {
        using var fx = new EngineFixture();
        var clock = RecordingClock.For(fx.Engine);
        Assert.IsType<FixedStepClock>(clock);
        Assert.Equal(0, clock.Now);

        fx.Frames(3);
        Assert.Equal(3 * (double)EngineFixture.Step, clock.Now, 9);
        clock.Pause();
        fx.Frames(5);
        Assert.True(clock.IsPaused);
        Assert.Equal(3 * (double)EngineFixture.Step, clock.Now, 9);
        clock.Resume();
        fx.Frames(2);
        // The five frames run during the pause are not made up for: 3 before it and 2 after it
        // give 5 steps.
        Assert.Equal(5 * (double)EngineFixture.Step, clock.Now, 9);
    }

    [Fact]
    public void Within_a_frame_every_hook_reads_that_frames_stamp_whatever_their_order()
    {
        using var fx = new EngineFixture();
        var seen = new List<(string, int, double)>();
        IRecordingClock? clock = null;
        // The lambda reads the variable when the hook runs, so this hook can be added before the
        // clock exists. The two readers thus stand on either side of the clock's creation.
        fx.Engine.AddHook(new Reader("before", () => clock, seen));
        clock = RecordingClock.For(fx.Engine);
        fx.Engine.AddHook(new Reader("after", () => clock, seen));

        fx.Frames(2);
        Assert.All(seen, s => Assert.Equal(s.Item2 * (double)EngineFixture.Step, s.Item3, 9));
        // Two readers, each noting the start and the end of two frames, make 8 entries; without
        // this count, an empty list would pass the check above.
        Assert.Equal(8, seen.Count);
    }

    [Fact]
    public void A_fixed_step_recording_gives_the_mixer_its_output_latency_and_real_time_leaves_it()
    {
        using var fx = new EngineFixture();
        RecordingClock.For(fx.Engine, frameRate: 30);
        Assert.Equal(2400, AudioMixer.Of(fx.Engine).LookaheadFrames);   // 1.5 steps of 1/30 s at 48 kHz

        using var window = new EngineFixture();
        window.Engine.FixedStep = false;
        AudioMixer.Of(window.Engine).LookaheadFrames = 123;
        RecordingClock.For(window.Engine);
        Assert.Equal(123, AudioMixer.Of(window.Engine).LookaheadFrames);
    }

    /// <summary>Notes the clock at the start and the end of every frame.</summary>
    private sealed class Reader(string name, Func<IRecordingClock?> clock, List<(string, int, double)> seen) : IFrameHook
    {
        /// <summary>
        /// Raised before the clock is read, so the first frame is number 1 and expects a stamp of
        /// one step.
        /// </summary>
        private int _frame;
        public void BeginFrame(Engine engine) => seen.Add((name, ++_frame, clock()!.Now));
        public void EndFrame(Engine engine) => seen.Add((name, _frame, clock()!.Now));
    }

    [Fact]
    public void The_realtime_clock_runs_on_the_wall_clock_and_stands_still_while_paused()
    {
        using var fx = new EngineFixture();
        fx.Engine.FixedStep = false;
        var clock = RecordingClock.For(fx.Engine);
        Assert.IsType<RealtimeClock>(clock);

        Thread.Sleep(20);
        clock.Pause();
        var paused = clock.Now;
        // One millisecond below the sleep leaves room for timer rounding.
        Assert.True(paused >= 0.019, $"{paused}");
        Thread.Sleep(30);
        // Exact equality shows that the 30 ms asleep were not counted; the wide range at the end
        // could not tell.
        Assert.Equal(paused, clock.Now);
        clock.Resume();
        Thread.Sleep(20);
        Assert.InRange(clock.Now - paused, 0.019, 1.0);
    }
}
