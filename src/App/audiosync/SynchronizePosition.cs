using System.Collections;
using Versefold.Platform.Core;

namespace AudioSynchronizer;

/// <summary>Drives the local y position of its object; every write keeps the x and z it has then.</summary>
public class SynchronizePosition : SoundSyncer
{
    public float beatPos;
    public float restPos;
    public bool _IsAffectedToUserSetting;

    public override void OnBeat()
    {
        base.OnBeat();
        RestartRoutine(nameof(MoveToPosition), MoveToPosition(beatPos));
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat)
            SetY(Transform, EffectMath.Lerp(Transform.LocalPosition.Y, restPos, restSmoothTime * Time.DeltaTime));
    }

    private IEnumerator MoveToPosition(float target) =>
        BeatRoutine.Float(this, Transform, static t => t.LocalPosition.Y, SetY, target);

    private static void SetY(Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };
}
