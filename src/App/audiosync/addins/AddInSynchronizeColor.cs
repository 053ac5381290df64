/*
 * Carries colour settings from a template to the effect that uses them. The base class's Start
 * adds the effect, calls CopyOnto, then asks ListIn where to record it.
 */
using Versefold.Platform.Renderers;
using Versefold.Platform.UI;
using Color = Versefold.Platform.Core.Color;

namespace AudioSynchronizer.AddIns;

/// <summary>Makes a <see cref="SynchronizeColor"/>; its lists are shared with the effect, and it has no 2D lights.</summary>
public sealed class AddInSynchronizeColor : EffectAddIn<SynchronizeColor>
{
    public float Beats;
    public bool UseWithoutSelf;
    public Color[]? beatColors;
    public Color restColor;
    public Image[]? _ImageList;
    public Text[]? _TextList;
    public ParticleSystem[]? _ParticleSystem;
    public Light[]? _Lights;

    protected override void CopyOnto(SynchronizeColor effect)
    {
        effect.Beats = Beats;
        effect.UseWithoutSelf = UseWithoutSelf;
        // The arrays are assigned as references and may be null: one left unset here puts null
        // into the effect's field, over any default it held.
        effect.beatColors = beatColors;
        effect.restColor = restColor;
        effect._ImageList = _ImageList;
        effect._TextList = _TextList;
        effect._ParticleSystem = _ParticleSystem;
        effect._Lights = _Lights;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeColor>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeColors;
}
