/*
 * Lifts a lens flare's brightness in a named routine on each beat, and eases it back to rest in
 * frames where m_isBeat is false.
 */
using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;

namespace AudioSynchronizer;

/// <summary>Drives the brightness of the lens flare on its object: up to <see cref="beatBrightness"/> on a beat.</summary>
public class SynchronizeFlare : SoundSyncer
{
    public float beatBrightness = 10f;
    public float restBrightness;
    public bool _IsAffectedToUserSetting;

    public override void OnBeat()
    {
        // Must come first: the routine's first step runs inside RestartRoutine, so setting
        // m_isBeat afterwards could overwrite an end of beat.
        base.OnBeat();
        RestartRoutine(nameof(FlareBrightness), FlareBrightness(beatBrightness));
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat && GetComponent<LensFlare>() is { } flare)
            flare.Brightness = EffectMath.Lerp(flare.Brightness, restBrightness, restSmoothTime * Time.DeltaTime);
    }

    private IEnumerator FlareBrightness(float target) =>
        BeatRoutine.Float(this, GetComponent<LensFlare>(), static f => f.Brightness, static (f, v) => f.Brightness = v, target);
}
