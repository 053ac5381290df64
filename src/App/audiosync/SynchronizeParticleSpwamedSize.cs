using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;

namespace AudioSynchronizer;

/// <summary>
/// Keeps the particle renderer's minimum size at <see cref="size"/>, which beats drive. The field
/// is written to the renderer at the start of each frame, so the renderer lags it by a frame.
/// </summary>
public class SynchronizeParticleSpwamedSize : SoundSyncer
{
    public float beatSize;
    public float restSize;
    public float size;
    public bool _IsAffectedToUserSetting;

    public override void OnBeat()
    {
        base.OnBeat();
        RestartRoutine(nameof(SpwamSize), SpwamSize(beatSize));
    }

    public override void OnUpdate()
    {
        if (GetComponent<ParticleSystemRenderer>() is { } renderer)
            renderer.MinParticleSize = size;
        base.OnUpdate();
        if (!m_isBeat)
            size = EffectMath.Lerp(size, restSize, restSmoothTime * Time.DeltaTime);
    }

    private IEnumerator SpwamSize(float target) =>
        BeatRoutine.Float(this, this, static e => e.size, static (e, v) => e.size = v, target);
}
