/*
 * Tests how frames treat background loads that are still running. A frame on the fixed step waits
 * for tracked tasks before its hooks run, while real time goes on without them. The other tests
 * call PendingLoads directly to show that a wait ends on a timeout or a failed task as well, and
 * that nothing stays tracked afterwards.
 */
using Versefold.Platform.Core;

namespace Versefold.Tests.Platform.Core;

public class PendingLoadsTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fixed_step_frame_waits_for_a_running_load_and_real_time_does_not(bool fixedStep)
    {
        _f.Engine.FixedStep = fixedStep;
        _f.Frames();
        using var release = new ManualResetEventSlim();
        var load = _f.Engine.Loads.Track(Task.Run(() => release.Wait(TimeSpan.FromSeconds(10))));
        var seenAtFrameStart = new List<bool>();
        // Has to come from another thread, because on the fixed step the test's own thread is
        // blocked inside the next frame until the load ends.
        _ = Task.Delay(300).ContinueWith(_ => release.Set());

        // Notes at the start of the frame whether the load is done, which is expected only on the
        // fixed step.
        _f.Engine.AddHook(new AtFrameStart(() => seenAtFrameStart.Add(load.IsCompleted)));
        _f.Frames();

        Assert.Equal([fixedStep], seenAtFrameStart);
        Assert.Equal(2 * EngineFixture.Step, _f.Engine.UnscaledTime, 1e-6); // the clock took one step, however long the wait
        Assert.Equal(fixedStep ? 0 : 1, _f.Engine.Loads.Count);
    }

    [Fact]
    public void A_load_beyond_the_bound_is_given_up_and_no_later_frame_waits_for_it()
    {
        var loads = new PendingLoads();
        using var never = new ManualResetEventSlim();
        loads.Track(Task.Run(() => never.Wait(TimeSpan.FromSeconds(10))));

        Assert.False(loads.WaitAll(TimeSpan.FromMilliseconds(50)));
        Assert.Equal(0, loads.Count);
        // A zero timeout succeeds because the abandoned load is no longer tracked, although its
        // task is still running.
        Assert.True(loads.WaitAll(TimeSpan.Zero));
        never.Set();
    }

    [Fact]
    public void A_failed_load_ends_the_wait_like_any_other()
    {
        var loads = new PendingLoads();
        loads.Track(Task.Run(() => throw new IOException("unreadable")));

        Assert.True(loads.WaitAll(TimeSpan.FromSeconds(5)));
        Assert.Equal(0, loads.Count);
    }

    private sealed class AtFrameStart(Action seen) : IFrameHook
    {
        public void BeginFrame(Engine engine) => seen();
    }
}
