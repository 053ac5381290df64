/*
 * Carries gradient settings from a template to the effect that animates them. The base class's
 * Start adds the effect, calls CopyOnto once, then uses ListIn to find the list that records it,
 * so later changes to the plain values here do not reach the effect.
 */
using System.Numerics;

namespace AudioSynchronizer.AddIns;

/// <summary>
/// Makes a <see cref="SynchronizeUIGradient"/>. It carries no speed and no start rotation: the
/// effect starts at speed 0 with its own start rotation.
/// </summary>
public sealed class AddInSynchronizeUIGradient : EffectAddIn<SynchronizeUIGradient>
{
    public float Beats;
    public bool IsSynchronizeOffset;
    public bool IsSynchronizeVerticleHorizontalOffset;
    public bool IsSynchronizeRotation;
    public bool IsSynchronizeTwoColor;
    public bool IsSynchronizeFourColor;
    public float beatOffset;
    public float restOffset;
    public Vector2 VAndHBeatOffset;
    public Vector2 VAndHRestOffset;
    public SynchronizeUIGradient.RotationType Type;
    public float beatRotation;
    public float restRotation;

    protected override void CopyOnto(SynchronizeUIGradient effect)
    {
        effect.Beats = Beats;
        // The switches are copied one by one, and the offsets and rotations below are copied
        // whatever the switches say, so the effect holds the template's amounts even for a part
        // that is switched off.
        effect.IsSynchronizeOffset = IsSynchronizeOffset;
        effect.IsSynchronizeVerticleHorizontalOffset = IsSynchronizeVerticleHorizontalOffset;
        effect.IsSynchronizeRotation = IsSynchronizeRotation;
        effect.IsSynchronizeTwoColor = IsSynchronizeTwoColor;
        effect.IsSynchronizeFourColor = IsSynchronizeFourColor;
        effect.beatOffset = beatOffset;
        effect.restOffset = restOffset;
        effect.VAndHBeatOffset = VAndHBeatOffset;
        effect.VAndHRestOffset = VAndHRestOffset;
        effect.Type = Type;
        effect.beatRotation = beatRotation;
        effect.restRotation = restRotation;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeUIGradient>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeUIGradient;
}
