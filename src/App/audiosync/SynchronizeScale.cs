using System.Collections;
using System.Numerics;
using Versefold.Platform.Core;

namespace AudioSynchronizer;

/// <summary>
/// Drives the local scale of its object towards <see cref="beatScale"/> on a beat. With one axis
/// chosen, the beat writes that axis and holds the other two at <see cref="restScale"/>; the
/// routine still moves and ends on the whole vector, and relaxation always moves all three.
/// </summary>
public class SynchronizeScale : SoundSyncer
{
    public enum Axiss
    {
        All = 0,
        x = 1,
        y = 2,
        z = 3,
    }

    public Vector3 beatScale = new(1.01f, 1.01f, 1.01f);
    public Vector3 restScale = Vector3.One;
    public Axiss _ScaleOnAxis;
    public bool _IsAffectedToUserSetting;

    public override void OnBeat()
    {
        base.OnBeat();
        RestartRoutine(nameof(MoveToScale), MoveToScale(beatScale));
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_isBeat)
            Transform.LocalScale = EffectMath.Lerp(Transform.LocalScale, restScale, restSmoothTime * Time.DeltaTime);
    }

    private IEnumerator MoveToScale(Vector3 target) =>
        BeatRoutine.Vector3(this, this, static e => e.Transform.LocalScale, static (e, v) => e.WriteScale(v), target);

    /// <summary>The axis is read at every step; an undefined value writes nothing.</summary>
    private void WriteScale(Vector3 curr)
    {
        var rest = restScale;
        switch (_ScaleOnAxis)
        {
            case Axiss.All:
                Transform.LocalScale = curr;
                break;
            case Axiss.x:
                Transform.LocalScale = rest with { X = curr.X };
                break;
            case Axiss.y:
                Transform.LocalScale = rest with { Y = curr.Y };
                break;
            case Axiss.z:
                Transform.LocalScale = rest with { Z = curr.Z };
                break;
        }
    }
}
