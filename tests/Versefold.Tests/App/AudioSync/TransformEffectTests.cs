/*
 * Checks the effects that write an object's transform: position, rotation, scale and vibration.
 * Each test sets the starting transform and the effect's fields, lets the rig settle, fires a beat
 * and counts frames of 1/60 s. The routine's first step leaves the value where it was, the next
 * frame takes it two thirds of the way and the one after that all the way, which is why two frames
 * after Beat are enough to arrive.
 */
using System.Numerics;
using AudioSynchronizer;
using Versefold.Platform.Core;

namespace Versefold.Tests.App.AudioSync;

public class TransformEffectTests
{
    [Fact]
    public void Position_writes_keep_the_x_and_z_the_object_has_at_that_moment()
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        o.Transform.LocalPosition = new(5f, 0f, 7f);
        var e = o.AddComponent<SynchronizePosition>();
        (e.beatPos, e.restPos) = (30f, 0f);
        rig.Settle();
        rig.Beat();
        // The move comes after the beat has begun, so an effect that had stored x and z at the
        // beat would put back 5 and 7 here.
        o.Transform.LocalPosition = o.Transform.LocalPosition with { X = -2f, Z = 1f };
        rig.Frames(2);
        Assert.Equal(new Vector3(-2f, 30f, 1f), o.Transform.LocalPosition);
    }

    public static TheoryData<string, bool, float, float> Spins => new()
    {
        // clockwise, speed (degrees a second), rotation after one second
        { "counter-clockwise by default", false, 90f, 90f },
        { "clockwise turns the other way", true, 90f, -90f },
        { "clockwise with a negative speed turns counter to the clockwise sense", true, -90f, 90f },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void Rotation_turns_every_frame_at_its_speed(string name, bool clockwise, float speed, float after)
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        // Equal speed and rest speed keep the rate constant, so 60 frames make one second and turn
        // by exactly one speed's worth.
        var e = o.AddComponent<SynchronizeRotation>();
        (e.ClockWise, e.speed, e.restSpeed) = (clockwise, speed, speed);
        rig.Frames(60);
        Assert.True(MathF.Abs(after - o.Transform.LocalRotationZ) < 1e-3f, $"{name}: {o.Transform.LocalRotationZ}");
    }

    [Fact]
    public void A_rotation_beat_changes_the_speed_used_from_the_next_frame()
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        // With no relaxation the speed can only be changed by the beat's routine, and the sum
        // below is (400 + 600) / 60, about 16.67 degrees.
        var e = o.AddComponent<SynchronizeRotation>();
        (e.beatSpeed, e.restSmoothTime) = (600f, 0f);
        rig.Settle();
        rig.Beat();
        Assert.Equal(0f, o.Transform.LocalRotationZ);
        rig.Frames(3);
        // Turned first with the old speed each frame: 0, then 400, then 600 degrees a second.
        Assert.Equal((400f + 600f) * EffectRig.Step, o.Transform.LocalRotationZ, 1e-3f);
    }

    [Fact]
    public void Scale_on_y_holds_x_and_z_at_the_rest_scale_and_relaxes_the_whole_vector()
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        o.Transform.LocalScale = new(2f, 2f, 2f);
        // A zero factor lets the starting scale of 2 survive Settle. On the y axis only the 4 of
        // beatScale is used; the 3 and 5 must never show up in x and z.
        var e = o.AddComponent<SynchronizeScale>();
        (e._ScaleOnAxis, e.beatScale, e.restSmoothTime) = (SynchronizeScale.Axiss.y, new(3f, 4f, 5f), 0f);
        rig.Settle();
        rig.Beat();
        Assert.Equal(new Vector3(1f, 2f, 1f), o.Transform.LocalScale);
        rig.Frames(2);
        Assert.Equal(new Vector3(1f, 4f, 1f), o.Transform.LocalScale);
        // The end test compares the whole interpolated vector, which has arrived too.
        rig.Frames();
        Assert.False(e.m_isBeat);
        // A factor of 30 over 1/60 s covers half the distance in one frame: y goes from 4 to 4 +
        // (1 - 4) * 0.5 = 2.5, while x and z are already at 1.
        e.restSmoothTime = 30f;
        rig.Frames();
        Assert.Equal(new Vector3(1f, 2.5f, 1f), o.Transform.LocalScale);
    }

    [Fact]
    public void A_scale_routine_ends_by_the_tolerance_where_a_float_would_stall()
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        // In floats 3.3 + (0.3 - 3.3) gives about 0.29999995 and not the float nearest 0.3, so a
        // routine waiting for exact equality could run on for good and keep the beat flag up.
        o.Transform.LocalScale = new(3.3f, 3.3f, 3.3f);
        var e = o.AddComponent<SynchronizeScale>();
        (e.beatScale, e.restScale) = (new(0.3f, 0.3f, 0.3f), new(3.3f, 3.3f, 3.3f));
        rig.Settle();
        e.restSmoothTime = 0f;
        rig.Beat();
        rig.Frames(3);
        Assert.False(e.m_isBeat);
    }

    [Fact]
    public void Vibration_with_zero_amounts_stays_put_in_x_and_y_and_never_touches_z()
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        o.Transform.LocalPosition = new(10f, 20f, 5f);
        var e = o.AddComponent<SynchronizeVibration>();
        (e.beatVibration, e.restVibration) = (0f, 0f);
        rig.Settle();
        // Z moves after the start position was taken. The effect must leave the new 9 alone, and
        // OriginalPosition must still hold the old 5.
        o.Transform.LocalPosition = o.Transform.LocalPosition with { Z = 9f };
        rig.Beat();
        rig.Frames(5);
        Assert.Equal(new Vector3(10f, 20f, 9f), o.Transform.LocalPosition);
        Assert.Equal(new Vector3(10f, 20f, 5f), e.OriginalPosition);
    }

    [Fact]
    public void Vibration_jitters_within_its_amount_around_the_start_and_repeats_with_the_seed()
    {
        // Each run builds its own rig, so the seed is the only thing that differs between runs.
        // Beats fall on steps 0, 15, 30 and 45 of the 60.
        List<Vector3> Run(int seed)
        {
            using var rig = new EffectRig(seed);
            var o = EffectRig.NewObject();
            o.Transform.LocalPosition = new(10f, 20f, 5f);
            var e = o.AddComponent<SynchronizeVibration>();
            (e.beatVibration, e.restVibration, e.restSmoothTime) = (8f, 2f, 1f);
            rig.Settle();
            var positions = new List<Vector3>();
            for (var i = 0; i < 60; i++)
            {
                if (i % 15 == 0)
                    rig.Beat();
                else
                    rig.Frames();
                positions.Add(o.Transform.LocalPosition);
                Assert.True(Vector2.Distance(new(10f, 20f), new(positions[^1].X, positions[^1].Y)) <= 8f + 1e-4f);
            }
            return positions;
        }
        var first = Run(3);
        Assert.Equal(first, Run(3));
        Assert.NotEqual(first, Run(4));
        // More than 4 is over twice the rest amount of 2, which rules out a run that stays inside
        // the bounds only because it hardly moves.
        Assert.Contains(first, p => Vector2.Distance(new(10f, 20f), new(p.X, p.Y)) > 4f);
    }
}
