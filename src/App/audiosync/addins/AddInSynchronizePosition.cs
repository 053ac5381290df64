
/*
 * Hands position settings to an effect when the base class's Start calls CopyOnto, then ListIn
 * picks the list that records it. Amounts left unset are copied as 0.
 */
namespace AudioSynchronizer.AddIns;

/// <summary>Makes a <see cref="SynchronizePosition"/>.</summary>
public sealed class AddInSynchronizePosition : EffectAddIn<SynchronizePosition>
{
    public float Beats;
    public float beatPos;
    public float restPos;

    protected override void CopyOnto(SynchronizePosition effect)
    {
        effect.Beats = Beats;
        effect.beatPos = beatPos;
        effect.restPos = restPos;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizePosition>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizePosition;
}
