
namespace AudioSynchronizer.AddIns;

/// <summary>
/// Makes a <see cref="SynchronizeRotation"/>. Its <see cref="speed"/> is not copied: the effect
/// starts at rest and eases towards <see cref="restSpeed"/>.
/// </summary>
public sealed class AddInSynchronizeRotation : EffectAddIn<SynchronizeRotation>
{
    public float Beats;
    public float beatSpeed;
    public float restSpeed;
    public float speed;
    public bool ClockWise;

    protected override void CopyOnto(SynchronizeRotation effect)
    {
        effect.Beats = Beats;
        effect.beatSpeed = beatSpeed;
        effect.restSpeed = restSpeed;
        effect.ClockWise = ClockWise;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeRotation>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeRotation;
}
