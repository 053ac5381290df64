using Versefold.Platform.Archives;
using Versefold.Platform.Core;

namespace Versefold.Templates;

/// <summary>
/// The newest request wins: a template or project asked for while an earlier one loads stops that
/// load, and what the stopped load opened is closed, so no second template, archive, sampler or
/// camera is left behind.
/// </summary>
public sealed partial class LoadTemplate
{
    private static readonly string[] ProjectChain =
    [
        nameof(LoadMyMusicAndLyrics), nameof(LoadMyImage), nameof(LoadMyLyAssetBundle),
        nameof(LoadMyImageByMultiple), nameof(LoadMyLyAssetBundleByMultiple),
    ];

    private ArchiveRequest<AssetArchive>? _opening;
    private AssetArchive? _opened;

    /// <summary>The template a project still opening loads at its last step: "archive?blueprint".</summary>
    private string? _projectTemplate;

    private void StartTemplateLoad(string archivePath, string blueprintName, bool IsShowStylePanel)
    {
        StopTemplateLoad();
        StartRoutine(nameof(LoadMyAssetBundle), LoadMyAssetBundle(archivePath, blueprintName, IsShowStylePanel));
    }

    /// <summary>Stops a template load under way; an archive it opened, or is still opening, is closed.</summary>
    private void StopTemplateLoad()
    {
        StopRoutine(nameof(LoadMyAssetBundle));
        StopRoutine(nameof(StartAnimation));
        if (_opening is { IsDone: true } opened)
            opened.Result?.Close();
        else if (_opening is { } pending)
            pending.Completed += r => r.Result?.Close();
        _opened?.Close();
        (_opening, _opened) = (null, null);
    }

    /// <summary>Stops a project still opening, with its template load; the song and photo loads stop themselves when replaced.</summary>
    private void StopProjectLoad()
    {
        foreach (var step in ProjectChain)
            StopRoutine(step);
        _projectTemplate = null;
        StopTemplateLoad();
    }

    /// <summary>A template picked while a project opens becomes that project's template; true when one was opening.</summary>
    private bool TakeOverProjectTemplate(string text)
    {
        if (_projectTemplate == null || !ProjectChain.Any(step => SceneObject.Engine.Routines.IsRunning(this, step)))
            return false;
        Log.Info("A project is opening: it loads the newer template");
        _projectTemplate = text;
        return true;
    }

    /// <summary>The project's last step: its template, or the one picked since.</summary>
    private void LoadProjectTemplate()
    {
        var fields = (_projectTemplate ?? "?").Split('?');
        _projectTemplate = null;
        StartTemplateLoad(fields[0], fields[1], true);
    }
}
