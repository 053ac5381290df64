/*
 * Hands noise settings to a particle effect when the base class's Start calls CopyOnto, then
 * ListIn picks the list that records it.
 */
using System.Numerics;

namespace AudioSynchronizer.AddIns;

/// <summary>Makes a <see cref="SynchronizeParticleNoice"/>.</summary>
public sealed class AddInSynchronizeParticleNoice : EffectAddIn<SynchronizeParticleNoice>
{
    public float Beats;
    public float beatNoice;
    public float restNoice;
    public Vector3 _beatNoice;
    public Vector3 _restNoice;

    protected override void CopyOnto(SynchronizeParticleNoice effect)
    {
        effect.Beats = Beats;
        // The single numbers and the vectors are both copied, with no choice made between them
        // here.
        effect.beatNoice = beatNoice;
        effect.restNoice = restNoice;
        effect._beatNoice = _beatNoice;
        effect._restNoice = _restNoice;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeParticleNoice>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeParticleNoice;
}
