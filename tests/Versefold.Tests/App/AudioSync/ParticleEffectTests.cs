/*
 * Pins down, frame by frame, how the beat effects for particle noise, particle size and the
 * renderer's minimum size move to their beat values and relax afterwards. Tests set the effect's
 * fields, usually let the rig settle, raise a beat and compare the state after each frame. A beat
 * starts a routine that steps once per frame, and m_isBeat stays set until the routine finds its
 * target reached. Tests of relaxation skip the beat and just run frames.
 */
using System.Numerics;
using AudioSynchronizer;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;

namespace Versefold.Tests.App.AudioSync;

public class ParticleEffectTests
{
    /// <summary>
    /// Share of the way a routine has covered one frame after the beat: the frame time over the
    /// 0.025 s a beat takes. At 1/60 s per frame that is 0.667; the second frame gives 1.33, which
    /// ends at the target.
    /// </summary>
    private const float TwoThirds = EffectRig.Step / 0.025f;

    [Fact]
    public void Separate_axes_move_the_three_strengths_as_one_vector_and_curves_become_constants()
    {
        using var rig = new EffectRig();
        var ps = EffectRig.NewObject().AddComponent<ParticleSystem>();
        ps.Noise.SeparateAxes = true;
        ps.Noise.StrengthX = new ParticleCurve(0f, [new(0f, 1f), new(1f, 0f)]);
        ps.Noise.StrengthY = 0f;
        ps.Noise.StrengthZ = 0f;
        // Strength and beatNoice below hold values that must have no effect while the axes are
        // separate, so the last assertion expects Strength still at 9.
        ps.Noise.Strength = 9f;
        var e = ps.SceneObject.AddComponent<SynchronizeParticleNoice>();
        (e.beatNoice, e._beatNoice, e.restSmoothTime) = (100f, new Vector3(3f, 6f, 9f), 0f);
        rig.Settle();
        Vector3 Axes() => new(ps.Noise.StrengthX.Constant, ps.Noise.StrengthY.Constant, ps.Noise.StrengthZ.Constant);
        rig.Beat();
        Assert.False(ps.Noise.StrengthX.IsCurve);
        // The routine's first step runs inside the beat frame with no time elapsed, so the
        // strengths are still at their start.
        Assert.Equal(Vector3.Zero, Axes());
        rig.Frames();
        Assert.Equal(new Vector3(3f, 6f, 9f) * TwoThirds, Axes());
        // The first of these frames reaches the target and the second finds it reached and clears
        // m_isBeat.
        rig.Frames(2);
        Assert.Equal(new Vector3(3f, 6f, 9f), Axes());
        Assert.False(e.m_isBeat);
        Assert.Equal(9f, ps.Noise.Strength.Constant);
    }

    [Fact]
    public void Relaxation_reads_the_separate_axes_setting_every_frame()
    {
        using var rig = new EffectRig();
        var ps = EffectRig.NewObject().AddComponent<ParticleSystem>();
        (ps.Noise.Strength, ps.Noise.StrengthX, ps.Noise.StrengthY, ps.Noise.StrengthZ) = (1f, 1f, 1f, 1f);
        // A restSmoothTime of 30 at 1/60 s per frame covers half the remaining distance each
        // frame, so 1 on the way to 3 becomes 2.
        var e = ps.SceneObject.AddComponent<SynchronizeParticleNoice>();
        (e.restNoice, e._restNoice, e.restSmoothTime) = (3f, new Vector3(5f, 7f, 9f), 30f);
        rig.Frames();
        Assert.Equal((2f, 1f), (ps.Noise.Strength.Constant, ps.Noise.StrengthX.Constant));
        // Changed after the effect has already run a frame, so a setting read once at start would
        // fail here. The axes then go halfway from 1 to 5, 7 and 9, giving 3, 4 and 5, while
        // Strength stays at 2.
        ps.Noise.SeparateAxes = true;
        rig.Frames();
        Assert.Equal(2f, ps.Noise.Strength.Constant);
        Assert.Equal((3f, 4f, 5f), (ps.Noise.StrengthX.Constant, ps.Noise.StrengthY.Constant, ps.Noise.StrengthZ.Constant));
    }

    [Fact]
    public void Two_quick_noise_beats_leave_one_routine_writing()
    {
        using var rig = new EffectRig();
        var ps = EffectRig.NewObject().AddComponent<ParticleSystem>();
        ps.Noise.Strength = 0f;
        var e = ps.SceneObject.AddComponent<SynchronizeParticleNoice>();
        (e.beatNoice, e.restSmoothTime) = (1f, 0f);
        rig.Settle();
        rig.Beat();
        rig.Frames();
        // Arrives while the first routine is still at two thirds. The count of 1 below shows that
        // the old routine was replaced, not joined by a second one.
        rig.Beat();
        Assert.True(rig.Engine.Routines.IsRunning(e, "ParticleNoice"));
        Assert.Equal(1, rig.Engine.Routines.Count);
        // The first routine would have written 1 here; the second steps on from two thirds.
        rig.Frames();
        // The second routine starts from 2/3 with its elapsed time at zero, so one frame later it
        // stands at 2/3 + 1/3 × 2/3 = 8/9.
        Assert.Equal(TwoThirds + (1f - TwoThirds) * TwoThirds, ps.Noise.Strength.Constant, 1e-6f);
    }

    /// <summary>
    /// In the first row y and z jump because the elapsed time is not reset between axes: once x has
    /// arrived it is already past 0.025 s, so the next axis gets its full step at once.
    /// </summary>
    public static TheoryData<string, float, string[]> XyzChains => new()
    {
        // start value of all three multipliers; per frame from the beat "x,y,z" and b while beating
        { "x moves, y jumps when x is found there, then z", 0f,
          ["0,0,0b", "0.67,0,0b", "1,0,0b", "1,1,0b", "1,1,1b", "1,1,1"] },
        { "already at the beat size: over in the first step", 1f, ["1,1,1", "1,1,1"] },
    };

    [Theory]
    [MemberData(nameof(XyzChains))]
    public void All_three_size_axes_move_in_a_chain_on_one_elapsed_count(string name, float from, string[] expected)
    {
        using var rig = new EffectRig();
        var ps = EffectRig.NewObject().AddComponent<ParticleSystem>();
        var size = ps.SizeOverLifetime;
        (size.XMultiplier, size.YMultiplier, size.ZMultiplier) = (from, from, from);
        var e = ps.SceneObject.AddComponent<SynchronizeParticleSize>();
        (e._SelectAxis, e.beatSize, e.restSize, e.restSmoothTime) = (SynchronizeParticleSize.Axis.XYZ, 1f, from, 0f);
        rig.Settle();
        var trace = new List<string>();
        // Beat runs the beat frame itself, so entry i of the trace is the state i frames after the
        // beat.
        for (var i = 0; i < expected.Length; i++)
        {
            if (i == 0)
                rig.Beat();
            else
                rig.Frames();
            trace.Add(FormattableString.Invariant($"{size.XMultiplier:0.##},{size.YMultiplier:0.##},{size.ZMultiplier:0.##}") + (e.m_isBeat ? "b" : ""));
        }
        Assert.True(expected.SequenceEqual(trace), $"{name}: {string.Join(" ", trace)}");
    }

    [Fact]
    public void One_size_axis_relaxes_alone_and_XYZ_relaxes_all_three()
    {
        using var rig = new EffectRig();
        var ps = EffectRig.NewObject().AddComponent<ParticleSystem>();
        var size = ps.SizeOverLifetime;
        var e = ps.SceneObject.AddComponent<SynchronizeParticleSize>();
        (e._SelectAxis, e.restSize, e.restSmoothTime) = (SynchronizeParticleSize.Axis.z, 3f, 30f);
        rig.Frames();
        Assert.Equal((1f, 1f, 2f), (size.XMultiplier, size.YMultiplier, size.ZMultiplier));
        e._SelectAxis = SynchronizeParticleSize.Axis.XYZ;
        rig.Frames();
        Assert.Equal((2f, 2f, 2.5f), (size.XMultiplier, size.YMultiplier, size.ZMultiplier));
    }

    [Fact]
    public void The_renderer_takes_the_spawned_size_a_frame_late_and_is_held_at_0_by_0_and_0()
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        o.AddComponent<ParticleSystem>();
        var renderer = o.AddComponent<ParticleSystemRenderer>();
        renderer.MinParticleSize = 0.3f;
        var e = o.AddComponent<SynchronizeParticleSpwamedSize>();
        rig.Settle();
        Assert.Equal(0f, renderer.MinParticleSize);
        // Put back to 0.3 after the effect has already written 0, to show that the renderer's
        // value is overwritten again in the next frame.
        renderer.MinParticleSize = 0.3f;
        rig.Frames();
        Assert.Equal(0f, renderer.MinParticleSize);

        e.beatSize = 0.1f;
        var fields = new List<float>();
        var drawn = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            if (i == 0)
                rig.Beat();
            else
                rig.Frames();
            fields.Add(e.size);
            drawn.Add(renderer.MinParticleSize);
        }
        // Pairs the field of frame i with the renderer's value of frame i + 1, which is the
        // one-frame delay; the last field has no later frame to compare with.
        Assert.Equal(fields.Take(3), drawn.Skip(1));
    }
}
