using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.UI.Effects;

namespace AudioSynchronizer;

/// <summary>Drives the tone level of the UI tone effect on its object: up to <see cref="BeatAmount"/> on a beat.</summary>
public class SynchronizeUiEffectToneMode : SoundSyncer
{
    public float BeatAmount = 1f;
    public float RestAmount = 0.1f;
    public bool _IsAffectedToUserSetting;

    public override void OnBeat()
    {
        base.OnBeat();
        RestartRoutine(nameof(UIEffectToneLevel), UIEffectToneLevel(BeatAmount));
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat && GetComponent<UIToneEffect>() is { } tone)
            tone.ToneLevel = EffectMath.Lerp(tone.ToneLevel, RestAmount, restSmoothTime * Time.DeltaTime);
    }

    private IEnumerator UIEffectToneLevel(float target) =>
        BeatRoutine.Float(this, GetComponent<UIToneEffect>(), static t => t.ToneLevel, static (t, v) => t.ToneLevel = v, target);
}
