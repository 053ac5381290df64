using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.UI;

namespace AudioSynchronizer;

/// <summary>Drives the fill amount of the UI image on its object: up to <see cref="BeatAmount"/> on a beat.</summary>
public class SynchronizeImageFill : SoundSyncer
{
    public float BeatAmount;
    public float RestAmount;
    public bool _IsAffectedToUserSetting;

    public override void OnStart()
    {
    }

    public override void OnBeat()
    {
        base.OnBeat();
        RestartRoutine(nameof(ImageFill), ImageFill(BeatAmount));
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat && GetComponent<Image>() is { } image)
            image.FillAmount = EffectMath.Lerp(image.FillAmount, RestAmount, restSmoothTime * Time.DeltaTime);
    }

    private IEnumerator ImageFill(float target) =>
        BeatRoutine.Float(this, GetComponent<Image>(), static i => i.FillAmount, static (i, v) => i.FillAmount = v, target);
}
