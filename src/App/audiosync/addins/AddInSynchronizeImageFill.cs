
/*
 * Hands fill settings to an image effect when the base class's Start calls CopyOnto, then ListIn
 * picks the list that records it. Left unset, the pair is copied as 1 and 0.1.
 */
namespace AudioSynchronizer.AddIns;

/// <summary>Makes a <see cref="SynchronizeImageFill"/>.</summary>
public sealed class AddInSynchronizeImageFill : EffectAddIn<SynchronizeImageFill>
{
    public float Beats;
    public float BeatAmount = 1f;
    public float RestAmount = 0.1f;

    protected override void CopyOnto(SynchronizeImageFill effect)
    {
        effect.Beats = Beats;
        effect.BeatAmount = BeatAmount;
        effect.RestAmount = RestAmount;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeImageFill>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeImageFill;
}
