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
        Assert.Equal(5 * (double)EngineFixture.Step, clock.Now, 9);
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
        Assert.True(paused >= 0.019, $"{paused}");
        Thread.Sleep(30);
        Assert.Equal(paused, clock.Now);
        clock.Resume();
        Thread.Sleep(20);
        Assert.InRange(clock.Now - paused, 0.019, 1.0);
    }
}
