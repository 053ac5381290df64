
/*
 * Hands brightness settings to a flare effect when the base class's Start calls CopyOnto, then
 * ListIn picks the list that records it. Left unset, the pair is copied as 10 and 0.
 */
namespace AudioSynchronizer.AddIns;

/// <summary>Makes a <see cref="SynchronizeFlare"/>.</summary>
public sealed class AddInSynchronizeFlare : EffectAddIn<SynchronizeFlare>
{
    public float Beats;
    public float beatBrightness = 10f;
    public float restBrightness;

    protected override void CopyOnto(SynchronizeFlare effect)
    {
        effect.Beats = Beats;
        effect.beatBrightness = beatBrightness;
        effect.restBrightness = restBrightness;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeFlare>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeFlare;
}
