using System.Collections;
using System.Numerics;
using Versefold.Platform.Core;

namespace AudioSynchronizer;

/// <summary>
/// Shakes its object every frame: x and y jump to a random point within
/// <see cref="_currentVibrationAmount"/> of where the object stood at start (z is left alone).
/// A beat only widens the radius. The draws come from the seeded <see cref="RandomSource"/>.
/// </summary>
public class SynchronizeVibration : SoundSyncer
{
    public float _currentVibrationAmount;
    public Vector3 OriginalPosition;
    public float beatVibration = 10f;
    public float restVibration;
    public bool _IsAffectedToUserSetting;

    public override void OnStart() => OriginalPosition = Transform.LocalPosition;

    public override void OnBeat()
    {
        base.OnBeat();
        RestartRoutine(nameof(ObjectVibration), ObjectVibration(beatVibration));
    }

    public override void OnUpdate()
    {
        var p = OriginalPosition + RandomSource.InsideUnitSphere * _currentVibrationAmount;
        Transform.LocalPosition = new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
        base.OnUpdate();
        if (!m_isBeat)
            _currentVibrationAmount = EffectMath.Lerp(_currentVibrationAmount, restVibration, restSmoothTime * Time.DeltaTime);
    }

    private IEnumerator ObjectVibration(float target) =>
        BeatRoutine.Float(this, this, static e => e._currentVibrationAmount, static (e, v) => e._currentVibrationAmount = v, target);
}
