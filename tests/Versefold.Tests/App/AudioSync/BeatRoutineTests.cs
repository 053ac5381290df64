/*
 * Pins down the timing that the effects have in common: a beat moves a value to its target within
 * a fixed time, then the value relaxes towards rest. Most tests take their effects from
 * FloatEffects, which hides the component behind a getter, and advance them with EffectRig, whose
 * Beat moves the spectrum value across the threshold. Settle has to run before the first beat,
 * because a crossing in an effect's first frame does not count.
 */
using AudioSynchronizer;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;

namespace Versefold.Tests.App.AudioSync;

/// <summary>The pattern every effect shares, checked on every effect that drives a float.</summary>
public class BeatRoutineTests
{
    /// <summary>
    /// The share of the beat time that one frame covers: (1/60) / 0.025 = 0.667. Two frames would
    /// cover 1.33, which is held at 1, so the target is reached one step after this value.
    /// </summary>
    private const float TwoThirds = EffectRig.Step / 0.025f;

    [Theory]
    [MemberData(nameof(FloatEffects.Names), MemberType = typeof(FloatEffects))]
    public void The_value_arrives_in_the_third_step_and_the_beat_ends_in_the_fourth(string kind)
    {
        using var rig = new EffectRig();
        // Rest equals the start value, so relaxation in the settling frame leaves the value at 0.
        var d = FloatEffects.All[kind](EffectRig.NewObject(), 0f, 1f, 0f);
        rig.Settle();
        var isBeat = new List<bool>();
        var trace = rig.TraceBeat(() =>
        {
            isBeat.Add(d.Effect.m_isBeat);
            return d.Value();
        }, 5);

        // Beat frame: the start value written unchanged; then two thirds; then the target.
        Assert.Equal(0f, trace[0]);
        Assert.Equal(TwoThirds, trace[1], 1e-6f);
        Assert.Equal(1f, trace[2]);
        // The fourth step finds the target after the frame's update: relaxation starts a frame later.
        Assert.Equal(1f, trace[3]);
        // One frame of relaxation at the rate of 7 towards 0: 1 - 7/60 = 0.883.
        Assert.Equal(1f - 7f * EffectRig.Step, trace[4], 1e-6f);
        Assert.Equal([true, true, true, false, false], isBeat);
    }

    [Theory]
    [MemberData(nameof(FloatEffects.Names), MemberType = typeof(FloatEffects))]
    public void At_frame_time_0_a_beat_makes_no_progress_until_time_runs_again(string kind)
    {
        using var rig = new EffectRig();
        var d = FloatEffects.All[kind](EffectRig.NewObject(), 0f, 1f, 0f);
        rig.Settle();
        rig.Engine.TimeScale = 0f;
        // Six frames are more than a running beat needs, so a routine that counted frames instead
        // of time would have finished here.
        var paused = rig.TraceBeat(d.Value, 6);
        Assert.All(paused, v => Assert.Equal(0f, v));
        Assert.True(d.Effect.m_isBeat);

        rig.Engine.TimeScale = 1f;
        var running = new float[3];
        for (var i = 0; i < 3; i++)
        {
            rig.Frames();
            running[i] = d.Value();
        }
        // The first running frame still writes the start value, since a step writes before its
        // frame time counts. From here the sequence is that of a beat never paused.
        Assert.Equal(0f, running[0]);
        Assert.Equal(TwoThirds, running[1], 1e-6f);
        Assert.Equal(1f, running[2]);
        rig.Frames();
        Assert.False(d.Effect.m_isBeat);
    }

    [Theory]
    [MemberData(nameof(FloatEffects.Names), MemberType = typeof(FloatEffects))]
    public void A_float_one_rounding_step_beside_its_target_holds_the_beat_until_the_next(string kind)
    {
        // Within 0..1, which a UI image's fill is kept to.
        const float from = 0.9f, beat = 0.2f;
        // Guards the choice of numbers: in floats 0.2 - 0.9 + 0.9 does not give 0.2 back. A beat
        // ends only on the exact target, so such a miss keeps it going.
        Assert.NotEqual(beat, (beat - from) * 1f + from);
        using var rig = new EffectRig();
        var d = FloatEffects.All[kind](EffectRig.NewObject(), from, beat, 5f);
        rig.Settle();
        rig.TraceBeat(d.Value, 30);
        var stalled = d.Value();
        Assert.NotEqual(beat, stalled);
        Assert.Equal(beat, stalled, 1e-6f);
        Assert.True(d.Effect.m_isBeat);

        // The next beat starts from the stalled value, arrives and lets relaxation (towards 5) run.
        rig.TraceBeat(d.Value, 6);
        Assert.False(d.Effect.m_isBeat);
        // Four of the six frames belong to the beat and two relax. The first of these alone moves
        // 0.2 by 4.8 × 7/60 = 0.56, far beyond the margin.
        Assert.True(d.Value() > beat + 0.1f);
    }

    /// <summary>
    /// Each result is 1 + (0.25 - 1) × rate/60, with the factor held at 1: a rate of 30 gives 1 -
    /// 0.75 × 0.5 = 0.625.
    /// </summary>
    public static TheoryData<string, float, float> Relaxations => new()
    {
        // restSmoothTime, value after one frame from 1 towards 0.25
        { "k × dt exactly 1 (60 at 60 fps)", 60f, 0.25f },
        { "k × dt far above 1", 1000f, 0.25f },
        { "k × dt one half", 30f, 0.625f },
        { "k 0 never moves", 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Relaxations))]
    public void Relaxation_moves_by_rate_times_frame_time_and_jumps_to_rest_at_1(string name, float rate, float expected)
    {
        using var rig = new EffectRig();
        foreach (var kind in FloatEffects.All.Keys)
        {
            var d = FloatEffects.All[kind](EffectRig.NewObject(kind), 1f, 1f, 0.25f);
            d.Effect.restSmoothTime = rate;
            rig.Frames();
            Assert.True(expected == d.Value(), $"{name}: {kind} relaxed to {d.Value()}");
        }
    }

    [Fact]
    public void A_beat_during_a_routine_restarts_it_from_the_present_value_and_one_routine_writes()
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        var d = FloatEffects.All["flare brightness"](o, 0f, 1f, 0f);
        rig.Settle();
        rig.TraceBeat(d.Value, 2);
        Assert.Equal(TwoThirds, d.Value(), 1e-6f);
        // A second beat: its first step rewrites two thirds; a routine left running would write 1.
        rig.Beat();
        Assert.Equal(TwoThirds, d.Value(), 1e-6f);
        rig.Frames();
        // The second beat starts at 2/3 and covers two thirds of what is left: 2/3 + 1/3 × 2/3 =
        // 0.889.
        Assert.Equal(TwoThirds + (1f - TwoThirds) * TwoThirds, d.Value(), 1e-6f);
        Assert.Equal(1, rig.Engine.Routines.Count);
    }

    [Fact]
    public void A_zero_beat_time_jumps_to_the_target_in_the_first_step()
    {
        using var rig = new EffectRig();
        var d = FloatEffects.All["flare brightness"](EffectRig.NewObject(), 0f, 4f, 0f);
        d.Effect.timeToBeat = 0f;
        rig.Settle();
        var trace = rig.TraceBeat(d.Value, 2);
        Assert.Equal([4f, 4f], trace);
        // Elapsed time and beat time are both 0 in the first step, and 0/0 is NaN in floats.
        Assert.False(float.IsNaN(d.Value()));
    }

    [Fact]
    public void An_effect_without_its_component_still_runs_its_beat_test_and_changes_nothing()
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        o.Transform.LocalScale = new(2f, 2f, 2f);
        var effects = new SoundSyncer[]
        {
            o.AddComponent<SynchronizeFlare>(), o.AddComponent<SynchronizeLight>(), o.AddComponent<SynchronizeParticle>(),
            o.AddComponent<SynchronizeParticleNoice>(), o.AddComponent<SynchronizeParticleSize>(),
            o.AddComponent<SynchronizeParticleSpwamedSize>(), o.AddComponent<SynchronizeColor>(),
        };
        rig.Settle();
        rig.Beat();
        // Two frames have run, so a timer of exactly one step shows that the beat restarted it.
        Assert.All(effects, e => Assert.Equal(EffectRig.Step, e.m_timer));
        rig.Frames(5);
        Assert.Equal(new(2f, 2f, 2f), o.Transform.LocalScale);
    }
}
