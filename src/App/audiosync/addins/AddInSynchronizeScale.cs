/*
 * Hands scale settings to an effect when the base class's Start calls CopyOnto, then ListIn picks
 * the list that records it. Left unset, the beat scale is 1.01 against a rest of 1, one percent
 * larger.
 */
using System.Numerics;

namespace AudioSynchronizer.AddIns;

/// <summary>Makes a <see cref="SynchronizeScale"/>.</summary>
public sealed class AddInSynchronizeScale : EffectAddIn<SynchronizeScale>
{
    public float Beats;
    public Vector3 beatScale = new(1.01f, 1.01f, 1.01f);
    public Vector3 restScale = Vector3.One;
    public SynchronizeScale.Axiss _ScaleOnAxis;

    protected override void CopyOnto(SynchronizeScale effect)
    {
        effect.Beats = Beats;
        effect.beatScale = beatScale;
        effect.restScale = restScale;
        effect._ScaleOnAxis = _ScaleOnAxis;
        effect._IsAffectedToUserSetting = _IsAffectedToUserSetting;
    }

    protected override List<SynchronizeScale>? ListIn(SynchronizablePlugins plugins) => plugins._SynchronizeScale;
}
