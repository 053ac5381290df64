
namespace AudioSynchronizer.AddIns;

/// <summary>
/// Makes a <see cref="SynchronizeVibration"/>. Its threshold <see cref="Beat"/> is not copied: the
/// effect keeps its own until the beats slider reaches it.
/// </summary>
public sealed class AddInSynchronizeVibration : EffectAddIn<SynchronizeVibration>
{
    public float Beat;
    public float beatVibration = 10f;
    public float restVibration;

    protected override void CopyOnto(SynchronizeVibration effect)
    {
        effect.beatVibration = beatVibration;
        effect.restVibration = restVibration;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeVibration>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeVibration;
}
