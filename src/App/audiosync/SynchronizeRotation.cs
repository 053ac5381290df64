using System.Collections;
using Versefold.Platform.Core;

namespace AudioSynchronizer;

/// <summary>
/// Spins its object about its local z axis every frame at <see cref="speed"/> degrees a second
/// (counter-clockwise; clockwise with <see cref="ClockWise"/>). A beat only changes the speed.
/// </summary>
public class SynchronizeRotation : SoundSyncer
{
    public float beatSpeed;
    public float restSpeed;
    public float speed;
    public bool ClockWise;
    public bool _IsAffectedToUserSetting;

    public override void OnBeat()
    {
        base.OnBeat();
        RestartRoutine(nameof(RotationSpeed), RotationSpeed(beatSpeed));
    }

    public override void OnUpdate()
    {
        var angle = speed * Time.DeltaTime;
        // Kept within a turn so a long run keeps its precision.
        Transform.LocalRotationZ = (Transform.LocalRotationZ + (ClockWise ? -angle : angle)) % 360f;
        base.OnUpdate();
        if (!m_isBeat)
            speed = EffectMath.Lerp(speed, restSpeed, restSmoothTime * Time.DeltaTime);
    }

    private IEnumerator RotationSpeed(float target) =>
        BeatRoutine.Float(this, this, static e => e.speed, static (e, v) => e.speed = v, target);
}
