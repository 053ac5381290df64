namespace AudioSynchronizer;

/// <summary>
/// The beat-driven effects of one template, one list per kind of effect. A template carries two:
/// the effects that follow the user's beats setting and all effects in use.
/// </summary>
public class SynchronizablePlugins
{
    public List<SynchronizeParticle> _SynchronizeParticle = new();
    public List<SynchronizeColor> _SynchronizeColors = new();
    public List<SynchronizeFlare> _SynchronizeFlare = new();
    public List<SynchronizeImageFill> _SynchronizeImageFill = new();
    public List<SynchronizeLight> _SynchronizeLight = new();
    public List<SynchronizeParticleNoice> _SynchronizeParticleNoice = new();
    public List<SynchronizeParticleSize> _SynchronizeParticleSize = new();
    public List<SynchronizeParticleSpwamedSize> _SynchronizeParticleSpwamedSize = new();
    public List<SynchronizePosition> _SynchronizePosition = new();
    public List<SynchronizeRotation> _SynchronizeRotation = new();
    public List<SynchronizeScale> _SynchronizeScale = new();
    public List<SynchronizeUiEffectToneMode> _SynchronizeUiEffectToneMode = new();
    public List<SynchronizeUIGradient> _SynchronizeUIGradient = new();
    public List<SynchronizeVibration> _SynchronizeVibration = new();

    /// <summary>The fourteen lists in the order the tuning walks them; authoring data may leave one null.</summary>
    public IReadOnlyList<SoundSyncer?>?[] InWalkOrder() =>
    [
        _SynchronizeParticle, _SynchronizeColors, _SynchronizeFlare, _SynchronizeImageFill, _SynchronizeLight,
        _SynchronizeParticleNoice, _SynchronizeParticleSize, _SynchronizeParticleSpwamedSize, _SynchronizePosition,
        _SynchronizeRotation, _SynchronizeScale, _SynchronizeUiEffectToneMode, _SynchronizeUIGradient,
        _SynchronizeVibration,
    ];
}
