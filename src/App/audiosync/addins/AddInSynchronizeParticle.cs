
/*
 * Hands simulation settings to a particle effect when the base class's Start calls CopyOnto, then
 * ListIn picks the list that records it. Fields left unset are copied too, as 0.
 */
namespace AudioSynchronizer.AddIns;

/// <summary>Makes a <see cref="SynchronizeParticle"/>.</summary>
public sealed class AddInSynchronizeParticle : EffectAddIn<SynchronizeParticle>
{
    public float Beats;
    public float beatSimulation;
    public float restSimulation;

    protected override void CopyOnto(SynchronizeParticle effect)
    {
        effect.Beats = Beats;
        effect.beatSimulation = beatSimulation;
        effect.restSimulation = restSimulation;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeParticle>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeParticle;
}
