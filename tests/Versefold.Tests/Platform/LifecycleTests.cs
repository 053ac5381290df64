/*
 * Pins down when component callbacks run, when destruction takes effect, how routines resume and
 * which component kind steps first. Each test makes an EngineFixture, builds scene objects and
 * advances with f.Frames; the order and timing tests then compare logged strings that carry
 * Time.FrameCount, so the exact frame is checked along with the order. Recorder and EarlyRecorder
 * share one static list, which the tests reading it clear first, while routine tests pass their
 * own list to the Counter iterator. Frame numbers begin at 0 before any step, so the first stepped
 * frame is 1.
 */
using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.Routines;

namespace Versefold.Tests.Platform;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so entries outlive a test and mix between recorders; a test that reads it must
        /// clear it after making its fixture.
        /// </summary>
        public static readonly List<string> Events = new();
        public string Tag = "r";
        public override void Awake() => Events.Add($"{Tag}:awake@{Time.FrameCount}");
        public override void Start() => Events.Add($"{Tag}:start@{Time.FrameCount}");
        public override void Update() => Events.Add($"{Tag}:update@{Time.FrameCount}");
        public override void LateUpdate() => Events.Add($"{Tag}:late@{Time.FrameCount}");
        public override void OnDestroy() => Events.Add($"{Tag}:destroy@{Time.FrameCount}");
    }

    [Fact]
    public void Steps_run_in_lifecycle_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var f = new EngineFixture();
        Recorder.Events.Clear();
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        Assert.Equal(["r:awake@0"], Recorder.Events);

        f.Frames();
        Assert.Equal(["r:awake@0", "r:start@1", "r:update@1", "r:late@1"], Recorder.Events);

        Recorder.Events.Clear();
        // ActionComponent makes the request from inside a frame's Update, which shows that Destroy
        // only marks the object: IsDestroyed is still false right after the call, and the destroy
        // event comes last in frame 2.
        var destroyer = new SceneObject("d").AddComponent<ActionComponent>();
        destroyer.OnUpdate = () =>
        {
            SceneObject.Destroy(obj);
            Recorder.Events.Add($"destroy requested, destroyed={obj.IsDestroyed}");
        };
        f.Frames();
        Assert.Contains("destroy requested, destroyed=False", Recorder.Events);
        Assert.Equal("r:destroy@2", Recorder.Events[^1]);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Inactive_objects_defer_creation_until_activated_and_skip_steps()
    {
        using var f = new EngineFixture();
        Recorder.Events.Clear();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent: parent);
        // The instance is passed in ready-made so that its tag is already "c" if Awake runs; a tag
        // set after AddComponent would come too late for an active object.
        child.AddComponent(new Recorder { Tag = "c" });
        f.Frames(2);
        Assert.Empty(Recorder.Events);
        parent.SetActive(true);
        // Awake runs inside SetActive on the parent, with no step between, so it carries frame 2,
        // the last of the two skipped frames. Start waits for the next step, frame 3.
        Assert.Equal(["c:awake@2"], Recorder.Events);
        f.Frames();
        Assert.Equal("c:start@3", Recorder.Events[1]);
    }

    [Fact]
    public void Destroy_immediate_runs_within_the_call()
    {
        using var f = new EngineFixture();
        Recorder.Events.Clear();
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        SceneObject.DestroyImmediate(obj);
        Assert.True(obj.IsDestroyed);
        Assert.Equal("r:destroy@0", Recorder.Events[^1]);
        Assert.Null(SceneObject.Find("a"));
    }

    /// <summary>
    /// Logs on each resumption, passing through three kinds of wait in turn: the next frame, a span
    /// of scaled seconds, and the end of the current frame. The last two entries therefore share a
    /// frame number.
    /// </summary>
    private static IEnumerator Counter(List<string> log, float wait)
    {
        log.Add($"first@{Time.FrameCount}");
        yield return null;
        log.Add($"next@{Time.FrameCount}");
        yield return new WaitSeconds(wait);
        log.Add($"waited@{Time.FrameCount}");
        yield return WaitEndOfFrame.Instance;
        log.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void Routines_run_their_first_step_inside_the_start_call_and_wait_scaled_time()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        var c = new SceneObject("a").AddComponent<ActionComponent>();
        c.StartRoutine("Counter", Counter(log, 1f));
        Assert.Equal(["first@0"], log);
        f.Frames();
        Assert.Equal("next@1", log[^1]);
        // The one-second wait begins in frame 1 and takes 60 frames. These 59 reach frame 60, one
        // short, so nothing new is logged; the next step reaches 61.
        f.Frames(59);
        Assert.Equal("next@1", log[^1]);
        f.Frames();
        Assert.Equal(["first@0", "next@1", "waited@61", "end@61"], log);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_and_routines_stop_by_name()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        var c = new SceneObject("a").AddComponent<ActionComponent>();
        c.StartRoutine("Counter", Counter(log, 0.1f));
        f.Frames();
        f.Engine.TimeScale = 0;
        // The 0.1 s wait began in frame 1 and needs 6 frames of running time. A hundred frames at
        // scale zero add nothing to it, so it ends at 1 + 100 + 6 = 107.
        f.Frames(100);
        Assert.Equal("next@1", log[^1]);
        f.Engine.TimeScale = 1;
        f.Frames(6);
        Assert.Equal("end@107", log[^1]);

        var other = new List<string>();
        c.StartRoutine("Counter", Counter(other, 0.1f));
        c.StartRoutine("Other", Counter(log, 0.1f));
        // Both routines have already logged first@107 inside their start calls. Stopping one by
        // name leaves its list at that entry, while "Other" goes on to next@108 and is then still
        // waiting at frame 110.
        c.StopRoutine("Counter");
        f.Frames(3);
        Assert.Equal(["first@107"], other);
        Assert.Equal("next@108", log[^1]);
    }

    [Fact]
    public void Stopping_by_name_reaches_only_that_components_routines()
    {
        using var f = new EngineFixture();
        var a = new SceneObject("a").AddComponent<ActionComponent>();
        var b = new SceneObject("b").AddComponent<ActionComponent>();
        var log = new List<string>();
        a.StartRoutine("Counter", Counter(log, 0.5f));
        b.StartRoutine("Counter", Counter(log, 0.5f));
        f.Frames();
        a.StopRoutine("Counter");
        Assert.False(f.Engine.Routines.IsRunning(a, "Counter"));
        Assert.True(f.Engine.Routines.IsRunning(b, "Counter"));
        // IsRunning turns false at once on a stop, but Count is checked only after another step,
        // which gives the engine a frame to drop the stopped entry. The same pause follows the
        // destruction of b below.
        f.Frames();
        Assert.Equal(1, f.Engine.Routines.Count);
        Component.Destroy(b);
        f.Frames();
        Assert.False(f.Engine.Routines.IsRunning(b, "Counter"));
        f.Frames();
        Assert.Equal(0, f.Engine.Routines.Count);
        // A name stopped and started again in one step leaves exactly the new routine.
        a.StartRoutine("Counter", Counter(log, 0.5f));
        a.StopRoutine("Counter");
        a.StartRoutine("Counter", Counter(log, 0.5f));
        f.Frames();
        Assert.Equal(1, f.Engine.Routines.Count);
        Assert.True(f.Engine.Routines.IsRunning(a, "Counter"));
    }

    [Fact]
    public void A_failing_routine_ends_alone()
    {
        using var f = new EngineFixture();
        var c = new SceneObject("a").AddComponent<ActionComponent>();
        static IEnumerator Boom()
        {
            // Yielding first moves the exception out of StartRoutine, which runs the opening step
            // itself, and into frame 1. The test passes only if that exception doesn't escape from
            // f.Frames.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        c.StartRoutine("Boom", Boom());
        f.Frames(2);
        Assert.False(f.Engine.Routines.IsRunning(c, "Boom"));
    }

    private sealed class EarlyRecorder : Component
    {
        /// <summary>
        /// Lower than the order of Recorder, which keeps the inherited value, so this kind's Update
        /// comes before both recorders although it is created between them.
        /// </summary>
        public override int ExecutionOrder => -100;
        public override void Update() => Recorder.Events.Add($"early:update@{Time.FrameCount}");
    }

    [Fact]
    public void A_kind_with_a_lower_order_steps_first_though_created_later()
    {
        using var f = new EngineFixture();
        Recorder.Events.Clear();
        new SceneObject("a").AddComponent<Recorder>().Tag = "first";
        new SceneObject("b").AddComponent<EarlyRecorder>();
        new SceneObject("c").AddComponent<Recorder>().Tag = "second";
        // Awake has already logged under the default tag "r", because Tag is assigned after
        // AddComponent returns. Clearing again leaves just the events of the stepped frame.
        Recorder.Events.Clear();

        f.Frames();

        Assert.Equal(["early:update@1", "first:update@1", "second:update@1"], Recorder.Events.Where(e => e.Contains("update")));
    }
}

/// <summary>A component whose per-frame step is a delegate, for tests.</summary>
public sealed class ActionComponent : Component
{
    /// <summary>
    /// May stay null: Update then does nothing, which suits tests that need a component merely to
    /// own routines.
    /// </summary>
    public Action? OnUpdate;
    public override void Update() => OnUpdate?.Invoke();
}
