using System.Collections;
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;

namespace AudioSynchronizer;

/// <summary>
/// Drives the noise strength of the particle system on its object: the one strength, or the three
/// per-axis strengths when the noise module has separate axes. Every write makes the strength a
/// constant, replacing an authored curve.
/// </summary>
public class SynchronizeParticleNoice : SoundSyncer
{
    public float beatNoice;
    public float restNoice;
    public Vector3 _beatNoice;
    public Vector3 _restNoice;
    public bool _IsAffectedToUserSetting;

    public override void OnBeat()
    {
        base.OnBeat();
        RestartRoutine(nameof(ParticleNoice), ParticleNoice(beatNoice, _beatNoice));
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_isBeat || GetComponent<ParticleSystem>() is not { } ps)
            return;
        var k = restSmoothTime * Time.DeltaTime;
        var noise = ps.Noise;
        if (noise.SeparateAxes)
            SetAxes(noise, EffectMath.Lerp(Axes(noise), _restNoice, k));
        else
            noise.Strength = EffectMath.Lerp(noise.Strength.Constant, restNoice, k);
    }

    /// <summary>Whether the strength is per axis is read once, when the routine starts.</summary>
    private IEnumerator ParticleNoice(float target, Vector3 axisTarget)
    {
        var noise = GetComponent<ParticleSystem>()?.Noise;
        return noise is { SeparateAxes: true }
            ? BeatRoutine.Vector3(this, noise, Axes, SetAxes, axisTarget)
            : BeatRoutine.Float(this, noise, static n => n.Strength.Constant, static (n, v) => n.Strength = v, target);
    }

    private static Vector3 Axes(NoiseModule noise) =>
        new(noise.StrengthX.Constant, noise.StrengthY.Constant, noise.StrengthZ.Constant);

    private static void SetAxes(NoiseModule noise, Vector3 strength)
    {
        noise.StrengthX = strength.X;
        noise.StrengthY = strength.Y;
        noise.StrengthZ = strength.Z;
    }
}
