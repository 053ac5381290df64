/*
 * Steps SynchronizeUIGradient through simulated frames and beats and checks what it writes to the
 * UIGradient on the same object. Each test opens an EffectRig, builds an object, sets the effect's
 * fields, then moves time on with Settle, Beat and Frames. A frame lasts 1/60 s, so the expected
 * angles are plain arithmetic on degrees a second. Between beats the values relax towards the rest
 * fields, and after a beat routines carry them to the beat fields, so several tests set
 * restSmoothTime to keep the two apart.
 */
using System.Numerics;
using AudioSynchronizer;
using Versefold.Platform.UI.Effects;

namespace Versefold.Tests.App.AudioSync;

public class SynchronizeUIGradientTests
{
    private static (UIGradient Gradient, SynchronizeUIGradient Effect) Gradient(UIGradientDirection direction)
    {
        var o = EffectRig.NewObject("gradient", rect: true);
        var gradient = o.AddComponent<UIGradient>();
        gradient.Direction = direction;
        return (gradient, o.AddComponent<SynchronizeUIGradient>());
    }

    /// <summary>
    /// At 60 degrees a second each frame adds 1 degree. The wrap looks at the angle before turning:
    /// 180.5 is above 180, so it becomes -180, then -179 and -178. From 179 the first frame gives
    /// 180, which is not above the limit, so the second gives 181.
    /// </summary>
    public static TheoryData<string, UIGradientDirection, float, float> Spins => new()
    {
        // direction, stored angle at the start, stored angle after 2 frames at 60 degrees a second
        { "horizontal reads -90 each frame: the angle never adds up", UIGradientDirection.Horizontal, 50f, -90f + 1f },
        { "vertical reads 0 each frame", UIGradientDirection.Vertical, 50f, 1f },
        { "an angle gradient turns", UIGradientDirection.Angle, 50f, 52f },
        { "an angle gradient above 180 wraps to the start rotation", UIGradientDirection.Angle, 180.5f, -180f + 2f },
        { "a diagonal gradient wraps too", UIGradientDirection.Diagonal, 181f, -180f + 2f },
        { "exactly 180 does not wrap", UIGradientDirection.Angle, 179f, 181f },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void Speed_mode_turns_every_frame_and_wraps_only_angle_and_diagonal_gradients(string name, UIGradientDirection direction, float start, float after)
    {
        using var rig = new EffectRig();
        var (gradient, e) = Gradient(direction);
        gradient.Angle = start;
        (e.IsSynchronizeRotation, e.speed, e.restRotation) = (true, 60f, 60f);
        // Two frames tell an angle that adds up (50, 51, 52) from one read afresh each time (-89
        // twice). The rest speed equals the speed, so relaxation cannot change the rate.
        rig.Frames(2);
        Assert.True(MathF.Abs(after - gradient.Angle) < 1e-4f, $"{name}: {gradient.Angle}");
    }

    [Fact]
    public void A_beat_in_speed_mode_spins_at_the_beat_rotation_and_slows_towards_the_rest()
    {
        using var rig = new EffectRig();
        var (gradient, e) = Gradient(UIGradientDirection.Angle);
        (e.IsSynchronizeRotation, e.beatRotation, e.restRotation) = (true, 120f, 0f);
        rig.Settle();
        Assert.Equal(0f, gradient.Angle);
        rig.Beat();
        rig.Frames(3);
        // The three frames turn by 0, 80 / 60 and 120 / 60 degrees, about 3.33 in all.
        Assert.Equal(120f, e.speed, 1e-3f);
        // Each frame turned first, at the speed before the routine's step: 0, 80, then 120 degrees a second.
        Assert.Equal((80f + 120f) * EffectRig.Step, gradient.Angle, 1e-3f);
        rig.Frames(60);
        Assert.True(e.speed < 1f);
    }

    [Fact]
    public void With_both_offsets_on_the_later_write_of_the_shared_vertical_value_wins()
    {
        using var rig = new EffectRig();
        var (gradient, e) = Gradient(UIGradientDirection.Diagonal);
        (e.IsSynchronizeOffset, e.beatOffset, e.restOffset) = (true, 0.5f, 0.1f);
        (e.IsSynchronizeVerticleHorizontalOffset, e.VAndHBeatOffset, e.VAndHRestOffset) = (true, new Vector2(0.2f, -0.3f), new Vector2(0f, 0.3f));
        // A factor of 60 over a 1/60 s step covers the whole distance in one frame, so the rest
        // values are reached exactly.
        e.restSmoothTime = 60f;
        rig.Settle();
        // Relaxation: the offset goes to 0.1, then the two-dimensional offset puts 0.3 there.
        Assert.Equal(new Vector2(0f, 0.3f), gradient.Offset2);
        // Zero stops the relaxation, leaving only the routines' writes to be seen.
        e.restSmoothTime = 0f;
        rig.Beat();
        rig.Frames(3);
        // Routines: the offset's was started first, so the two-dimensional one writes last.
        Assert.Equal(new Vector2(0.2f, -0.3f), gradient.Offset2);
        // Offset reads the same number as the Y of Offset2, so the 0.5 written by the offset's
        // routine is gone.
        Assert.Equal(-0.3f, gradient.Offset);
    }

    [Fact]
    public void The_first_routine_to_finish_ends_the_beat_while_the_others_run_on()
    {
        using var rig = new EffectRig();
        var (gradient, e) = Gradient(UIGradientDirection.Angle);
        gradient.Offset = 0.5f;
        (e.IsSynchronizeOffset, e.beatOffset, e.restOffset) = (true, 0.5f, 0.5f);
        (e.IsSynchronizeRotation, e.Type, e.beatRotation, e.restRotation) = (true, SynchronizeUIGradient.RotationType.Inherent, 90f, 0f);
        // The beat flag drops while the rotation is still on its way; with a factor above zero,
        // relaxation would then pull it back towards 0.
        e.restSmoothTime = 0f;
        rig.Settle();
        rig.Beat();
        // The offset was already there: its routine ended at its first step and cleared the beat.
        Assert.False(e.m_isBeat);
        Assert.True(rig.Engine.Routines.IsRunning(e, "UIGradientRotation"));
        rig.Frames(2);
        Assert.Equal(90f, gradient.Rotation);
    }

    [Fact]
    public void A_gradient_effect_without_a_gradient_changes_nothing_and_carried_flags_do_nothing()
    {
        using var rig = new EffectRig();
        var o = EffectRig.NewObject();
        var e = o.AddComponent<SynchronizeUIGradient>();
        (e.IsSynchronizeOffset, e.IsSynchronizeVerticleHorizontalOffset, e.IsSynchronizeTwoColor, e.IsSynchronizeFourColor) = (true, true, true, true);
        (e.IsSynchronizeRotation, e.Type) = (true, SynchronizeUIGradient.RotationType.Inherent);
        Assert.Equal(-180f, e.startRotation);
        rig.Settle();
        rig.Beat();
        rig.Frames(4);
        Assert.False(e.m_isBeat);
    }
}
