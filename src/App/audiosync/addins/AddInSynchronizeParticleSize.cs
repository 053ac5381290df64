
/*
 * Hands size settings to a particle effect when the base class's Start calls CopyOnto, then ListIn
 * picks the list that records it. An axis left unset is copied as the enum's zero value.
 */
namespace AudioSynchronizer.AddIns;

/// <summary>Makes a <see cref="SynchronizeParticleSize"/>.</summary>
public sealed class AddInSynchronizeParticleSize : EffectAddIn<SynchronizeParticleSize>
{
    public float Beats;
    public SynchronizeParticleSize.Axis _SelectAxis;
    public float beatSize;
    public float restSize;

    protected override void CopyOnto(SynchronizeParticleSize effect)
    {
        effect.Beats = Beats;
        effect._SelectAxis = _SelectAxis;
        effect.beatSize = beatSize;
        effect.restSize = restSize;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeParticleSize>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeParticleSize;
}
