using Versefold.Platform.Core;
using Versefold.Templates;

namespace AudioSynchronizer.AddIns;

/// <summary>
/// An authoring component that carries the settings of one beat-driven effect. Once, before its
/// first frame, it adds that effect to its own object, copies its settings onto it and lists the
/// effect on the template root: in the all-effects record always, in the user-tuned record too
/// when <see cref="_IsAffectedToUserSetting"/> is set. Then it does nothing more.
/// </summary>
/// <remarks>
/// Only the copied fields are set; the rest of the effect keeps its own defaults. Without
/// <see cref="_TemplateData"/> the effect still runs, but no slider reaches it.
/// </remarks>
public abstract class EffectAddIn<TEffect> : Component where TEffect : SoundSyncer, new()
{
    public bool _IsAffectedToUserSetting;
    public TemplateData? _TemplateData;

    /// <summary>The effect this add-in made (null before its first frame).</summary>
    public TEffect? Effect { get; private set; }

    public override void Start()
    {
        var effect = Effect = AddComponent<TEffect>();
        CopyOnto(effect);
        if (_IsAffectedToUserSetting)
            Append(_TemplateData?._SynchronizablePlugins, effect);
        Append(_TemplateData?.AllUsedSynchronizablePlugins, effect);
    }

    protected abstract void CopyOnto(TEffect effect);

    /// <summary>The list of this effect's kind in a record (the same field in both records).</summary>
    protected abstract List<TEffect>? ListIn(SynchronizablePlugins plugins);

    private void Append(SynchronizablePlugins? record, TEffect effect)
    {
        if (record != null && ListIn(record) is { } list)
            list.Add(effect);
    }
}
