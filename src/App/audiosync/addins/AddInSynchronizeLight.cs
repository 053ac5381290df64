
namespace AudioSynchronizer.AddIns;

/// <summary>Makes a <see cref="SynchronizeLight"/>. It carries no light type, so the effect always drives a 2D light.</summary>
public sealed class AddInSynchronizeLight : EffectAddIn<SynchronizeLight>
{
    public float Beats;
    public float beatIntensity;
    public float restIntensity;

    protected override void CopyOnto(SynchronizeLight effect)
    {
        effect.Beats = Beats;
        effect.beatIntensity = beatIntensity;
        effect.restIntensity = restIntensity;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeLight>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeLight;
}
