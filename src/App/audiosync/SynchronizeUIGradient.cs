using System.Collections;
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.UI.Effects;

namespace AudioSynchronizer;

/// <summary>
/// Drives the UI gradient on its object: its offset, its two-dimensional offset (whose y is the
/// same stored value as the offset) and its rotation, each when its flag is set. In speed mode
/// the gradient turns every frame at <see cref="speed"/> degrees a second and a beat changes the
/// speed; an angle or diagonal gradient past 180 degrees wraps back to <see cref="startRotation"/>.
/// In the inherent mode a beat swings the angle itself.
/// </summary>
public class SynchronizeUIGradient : SoundSyncer
{
    public enum RotationType
    {
        BySpeed = 0,
        Inherent = 1,
    }

    public bool IsSynchronizeOffset;
    public bool IsSynchronizeVerticleHorizontalOffset;
    public bool IsSynchronizeRotation;
    public bool IsSynchronizeTwoColor;
    public bool IsSynchronizeFourColor;
    public float beatOffset;
    public float restOffset;
    public Vector2 VAndHBeatOffset;
    public Vector2 VAndHRestOffset;
    public RotationType Type;
    public float beatRotation;
    public float restRotation;
    public float speed;
    public float startRotation = -180f;
    public bool _IsAffectedToUserSetting;

    private bool BySpeed => Type == RotationType.BySpeed;

    public override void OnBeat()
    {
        base.OnBeat();
        if (IsSynchronizeOffset)
        {
            RestartRoutine(nameof(UIGradientOffset), UIGradientOffset(beatOffset));
        }
        if (IsSynchronizeVerticleHorizontalOffset)
        {
            RestartRoutine(nameof(UIGradientVerticleAndHorizontalOffset), UIGradientVerticleAndHorizontalOffset(VAndHBeatOffset));
        }
        if (IsSynchronizeRotation)
        {
            RestartRoutine(nameof(UIGradientRotation), UIGradientRotation(beatRotation));
        }
    }

    public override void OnUpdate()
    {
        var gradient = GetComponent<UIGradient>();
        if (gradient != null && IsSynchronizeRotation && BySpeed)
            Turn(gradient);
        base.OnUpdate();
        if (!m_isBeat)
            Relax(gradient, restSmoothTime * Time.DeltaTime);
    }

    /// <summary>Horizontal and vertical gradients read a fixed rotation, so their angle never adds up.</summary>
    private void Turn(UIGradient gradient)
    {
        if (gradient.Direction is (UIGradientDirection.Angle or UIGradientDirection.Diagonal) && gradient.Angle > 180f)
            gradient.Rotation = startRotation;
        gradient.Rotation += Time.DeltaTime * speed;
    }

    private void Relax(UIGradient? gradient, float k)
    {
        if (IsSynchronizeOffset && gradient != null)
            gradient.Offset = EffectMath.Lerp(gradient.Offset, restOffset, k);
        if (IsSynchronizeVerticleHorizontalOffset && gradient != null)
            gradient.Offset2 = EffectMath.Lerp(gradient.Offset2, VAndHRestOffset, k);
        if (!IsSynchronizeRotation)
            return;
        if (BySpeed)
            speed = EffectMath.Lerp(speed, restRotation, k);
        else if (gradient != null)
            gradient.Rotation = EffectMath.Lerp(gradient.Rotation, restRotation, k);
    }

    // Each routine checks its flag first and, like every routine here, ends the beat when it
    // ends: the first of several to finish lets relaxation resume while the others still run.

    private IEnumerator UIGradientOffset(float target) => IsSynchronizeOffset
        ? BeatRoutine.Float(this, GetComponent<UIGradient>(), static g => g.Offset, static (g, v) => g.Offset = v, target)
        : BeatRoutine.Nothing(this);

    private IEnumerator UIGradientVerticleAndHorizontalOffset(Vector2 target) => IsSynchronizeVerticleHorizontalOffset
        ? BeatRoutine.Vector2(this, GetComponent<UIGradient>(), static g => g.Offset2, static (g, v) => g.Offset2 = v, target)
        : BeatRoutine.Nothing(this);

    private IEnumerator UIGradientRotation(float target)
    {
        if (!IsSynchronizeRotation)
            return BeatRoutine.Nothing(this);
        return BySpeed
            ? BeatRoutine.Float(this, this, static e => e.speed, static (e, v) => e.speed = v, target)
            : BeatRoutine.Float(this, GetComponent<UIGradient>(), static g => g.Rotation, static (g, v) => g.Rotation = v, target);
    }
}
