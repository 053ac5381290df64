using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;

namespace AudioSynchronizer;

/// <summary>
/// Drives the size-over-lifetime multiplier of one axis of the particle system on its object, or
/// of all three with <see cref="Axis.XYZ"/>: then x moves first, y starts in the step x arrives,
/// z after y, all on one elapsed count (so y and z normally jump straight to the target).
/// </summary>
public class SynchronizeParticleSize : SoundSyncer
{
    public enum Axis
    {
        x = 0,
        y = 1,
        z = 2,
        XYZ = 3,
    }

    public Axis _SelectAxis;
    public float beatSize;
    public float restSize;
    public bool _IsAffectedToUserSetting;

    public override void OnBeat()
    {
        base.OnBeat();
        RestartRoutine(nameof(ParticleSimmulation), ParticleSimmulation(beatSize));
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_isBeat || GetComponent<ParticleSystem>() is not { } ps)
            return;
        var k = restSmoothTime * Time.DeltaTime;
        var module = ps.SizeOverLifetime;
        if (_SelectAxis == Axis.XYZ)
        {
            for (var axis = 0; axis < 3; axis++)
                Relax(module, axis, k);
        }
        else if (_SelectAxis is Axis.x or Axis.y or Axis.z)
            Relax(module, (int)_SelectAxis, k);
    }

    /// <summary>The axis is read once, at the routine's first step; an undefined value drives nothing.</summary>
    private IEnumerator ParticleSimmulation(float target)
    {
        if (GetComponent<ParticleSystem>()?.SizeOverLifetime is not { } module)
            return BeatRoutine.Nothing(this);
        return _SelectAxis switch
        {
            Axis.x => BeatRoutine.Float(this, module, static m => m.XMultiplier, static (m, v) => m.XMultiplier = v, target),
            Axis.y => BeatRoutine.Float(this, module, static m => m.YMultiplier, static (m, v) => m.YMultiplier = v, target),
            Axis.z => BeatRoutine.Float(this, module, static m => m.ZMultiplier, static (m, v) => m.ZMultiplier = v, target),
            Axis.XYZ => AllAxes(module, target),
            _ => BeatRoutine.Nothing(this),
        };
    }

    /// <summary>x, then y, then z, each as the generic steps but sharing one elapsed count.</summary>
    private IEnumerator AllAxes(SizeOverLifetimeModule module, float target)
    {
        float initialX = module.XMultiplier, initialY = module.YMultiplier, initialZ = module.ZMultiplier;
        var elapsed = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var initial = axis == 0 ? initialX : axis == 1 ? initialY : initialZ;
            var curr = initial;
            while (curr != target)
            {
                curr = EffectMath.Lerp(initial, target, elapsed / timeToBeat);
                elapsed += Time.DeltaTime;
                SetMultiplier(module, axis, curr);
                yield return null;
            }
        }
        m_isBeat = false;
    }

    private void Relax(SizeOverLifetimeModule module, int axis, float k) =>
        SetMultiplier(module, axis, EffectMath.Lerp(Multiplier(module, axis), restSize, k));

    private static float Multiplier(SizeOverLifetimeModule m, int axis) =>
        axis == 0 ? m.XMultiplier : axis == 1 ? m.YMultiplier : m.ZMultiplier;

    private static void SetMultiplier(SizeOverLifetimeModule m, int axis, float value)
    {
        if (axis == 0)
            m.XMultiplier = value;
        else if (axis == 1)
            m.YMultiplier = value;
        else
            m.ZMultiplier = value;
    }
}
