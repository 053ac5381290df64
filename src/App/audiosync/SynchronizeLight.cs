using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;

namespace AudioSynchronizer;

/// <summary>
/// Drives the intensity of the light on its object when <see cref="_LigthType"/> is _3D, of its
/// 2D light otherwise; the kind is looked at anew on each beat and each relaxation step.
/// </summary>
public class SynchronizeLight : SoundSyncer
{
    public enum LightType
    {
        _2D = 0,
        _3D = 1,
    }

    public LightType _LigthType = LightType._2D;
    public float beatIntensity;
    public float restIntensity;
    public bool _IsAffectedToUserSetting;

    /// <summary>Only the name "_3D" picks the light; any other value, undefined ones too, the 2D light.</summary>
    private bool DrivesLight => _LigthType == LightType._3D;

    public override void OnBeat()
    {
        base.OnBeat();
        RestartRoutine(nameof(LightIntensity), LightIntensity(beatIntensity));
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_isBeat)
            return;
        var k = restSmoothTime * Time.DeltaTime;
        if (DrivesLight)
        {
            if (GetComponent<Light>() is { } light)
                light.Intensity = EffectMath.Lerp(light.Intensity, restIntensity, k);
        }
        else if (GetComponent<Light2D>() is { } light2D)
            light2D.Intensity = EffectMath.Lerp(light2D.Intensity, restIntensity, k);
    }

    private IEnumerator LightIntensity(float target) => DrivesLight
        ? BeatRoutine.Float(this, GetComponent<Light>(), static l => l.Intensity, static (l, v) => l.Intensity = v, target)
        : BeatRoutine.Float(this, GetComponent<Light2D>(), static l => l.Intensity, static (l, v) => l.Intensity = v, target);
}
