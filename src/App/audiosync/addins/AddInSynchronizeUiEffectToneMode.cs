
/*
 * Hands tone settings to an effect when the base class's Start calls CopyOnto, then ListIn picks
 * the list that records it. A beat drives the tone level to BeatAmount; between beats it eases
 * towards RestAmount.
 */
namespace AudioSynchronizer.AddIns;

/// <summary>Makes a <see cref="SynchronizeUiEffectToneMode"/>.</summary>
public sealed class AddInSynchronizeUiEffectToneMode : EffectAddIn<SynchronizeUiEffectToneMode>
{
    public float Beats;
    public float BeatAmount = 1f;
    public float RestAmount = 0.1f;

    protected override void CopyOnto(SynchronizeUiEffectToneMode effect)
    {
        effect.Beats = Beats;
        effect.BeatAmount = BeatAmount;
        effect.RestAmount = RestAmount;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeUiEffectToneMode>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeUiEffectToneMode;
}
