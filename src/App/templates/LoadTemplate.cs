using System.Collections;
using Versefold.Media;
using Versefold.Platform.Archives;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Versefold.Platform.Routines;
using Versefold.Platform.Scenes;
using Versefold.Preview;
using Versefold.Shell;

namespace Versefold.Templates;

/// <summary>
/// The template loader: opens a template archive, places its blueprint under the template parent,
/// points its cameras at the preview, hands it the lyrics and the beat settings, tells the host
/// about it, and a second later starts the lyrics and the music together.
/// </summary>
public sealed partial class LoadTemplate : Component
{
    public const float StartDelay = 1f;

    public static LoadTemplate? instance;

    public SceneObject? TemplateParent;
    public SceneObject? PreviewTemplateParent;
    public bool IsDataLoading;
    public bool isBundleLoading;

    private static ExportController Session => ExportController.instance!;
    private static SettingController? Controller => SettingController.instance;
    private static AudioSource? Music => SelectMusic.instance?._AudioSource;

    public override void Awake() => instance = this;

    /// <summary>
    /// Host message "archive?blueprint": the user picked another template. The newest pick wins: a
    /// template still loading is given up (what it opened is closed), and a project still opening
    /// loads this template instead of its own.
    /// </summary>
    public void LoadMySingleTemplate(string text)
    {
        if (!HasFields(text, 2, nameof(LoadMySingleTemplate)))
            return;
        if (isBundleLoading)
            Log.Info("An asset bundle is already loading; the newer template replaces it");
        Controller?.LoadingPanel?.SetActive(true);
        SceneObject.Engine.TimeScale = 1f;
        IsDataLoading = true;
        Music?.Pause();
        if (TakeOverProjectTemplate(text))
            return;
        LoadAssetBundle(text);
    }

    /// <summary>Host message "archive?blueprint"; also the last step of a template switch.</summary>
    public void LoadAssetBundle(string text)
    {
        if (!HasFields(text, 2, nameof(LoadAssetBundle)))
            return;
        // Like every load entry: the preview must not pause, or the start's wait would never end.
        SceneObject.Engine.TimeScale = 1f;
        IsDataLoading = true;
        var fields = text.Split('?');
        StartTemplateLoad(fields[0], fields[1], false);
    }

    public void MakeLoadingPanelVisible(string ignored)
    {
        if (Music != null)
            Music.mute = true;
        Controller?.LoadingPanel?.SetActive(true);
    }

    public void ReturnWithoutAnyChanges(string ignored)
    {
        if (Music != null)
            Music.mute = false;
        Controller?.LoadingPanel?.SetActive(false);
    }

    /// <summary>Applies the current slider values to the new template: smoothness first, then beats.</summary>
    public void ModifySmoothnessAndBeats()
    {
        if (Controller is not { } c)
            return;
        c.ModifySmoothness(c._SmoothnessSlider);
        c.ModiftBeats(c._BeatSlider);
    }

    /// <summary>
    /// Opens the archive and loads and builds the template before the current one goes: a template
    /// that cannot be built leaves the current one playing, and the user is told why.
    /// </summary>
    internal IEnumerator LoadMyAssetBundle(string archivePath, string blueprintName, bool IsShowStylePanel)
    {
        isBundleLoading = true;
        var opening = _opening = AssetArchive.OpenAsync(archivePath);
        yield return opening.Wait();
        _opening = null;
        if (opening.Result is not { } archive)
        {
            Log.Info("Template Asset Is Null: " + opening.Error?.Message);
            TellTemplateFailed(archivePath, blueprintName, opening.Error?.Message ?? "the archive cannot be opened");
        }
        else
        {
            _opened = archive;
            var loading = archive.LoadBlueprintAsync(blueprintName);
            yield return loading.Wait();
            _opened = null;
            if (loading.Result is { } blueprint)
                PlaceTemplate(blueprint, archive);
            else
            {
                Log.Info($"{blueprintName} failed to load from {Path.GetFileName(archivePath)}: {loading.Error?.Message}");
                Log.Info("ParticleObject Is Null");
                archive.Close();
                TellTemplateFailed(archivePath, blueprintName, loading.Error?.Message ?? "the template cannot be read");
            }
        }
        TellHost(IsShowStylePanel);
        StartRoutine("StartAnimation", StartAnimation());
    }

    /// <summary>The previous template goes before its archive closes: its pictures are the archive's.</summary>
    private static void CloseCurrentTemplate()
    {
        if (Controller is { } c)
        {
            SceneObject.DestroyImmediate(c.CurrentTemplate);
            (c.CurrentTemplate, c.CurrentTemplateData) = (null, null);
        }
        Session._LyricsStyleAssetBundle?.Close();
        Session._LyricsStyleAssetBundle = null;
    }

    private void ShowTemplateLayers()
    {
        if (Controller is { } c)
        {
            c._SlideShowContaint?.SetActive(false);
            c._LyricParent?.SetActive(true);
            c._SlideShowParent?.SetActive(false);
        }
        PreviewTemplateParent?.SetActive(false);
        TemplateParent?.SetActive(true);
    }

    /// <summary>
    /// Builds the new template beside the current one; only once it stands does the current one go
    /// (with its archive) and the new one take its place.
    /// </summary>
    private void PlaceTemplate(Blueprint blueprint, AssetArchive archive)
    {
        SceneObject? copy = null;
        TemplateData data;
        try
        {
            copy = blueprint.Instantiate(TemplateParent);
            data = copy.GetComponent<TemplateData>()
                   ?? throw new BlueprintException($"{blueprint.Name} has no TemplateData on its root");
        }
        catch (Exception e)
        {
            Log.Info($"Template {blueprint.Name} could not be placed: {e.Message}");
            SceneObject.DestroyImmediate(copy);
            archive.Close();
            TellTemplateFailed(archive.FilePath, blueprint.Name, e.Message);
            return;
        }
        CloseCurrentTemplate();
        (Session._LyricsStyleAssetBundle, Session._LyricsStyle) = (archive, blueprint);
        ShowTemplateLayers();
        copy.SetActive(true);
        if (Controller is { } c)
            (c.CurrentTemplate, c.CurrentTemplateData) = (copy, data);
        ModifySmoothnessAndBeats();
        AimCameras(data);
        if (data._myLyricSynchronizer is { } lyrics)
            lyrics._LyricalData = Session._CurrentLyricalData;
        ShowBackground(data.IsBlackBackgroundTheme);
    }

    private static void TellTemplateFailed(string archivePath, string blueprintName, string reason)
    {
        var file = Path.GetFileName(archivePath) + ": ";
        if (reason.StartsWith(file, StringComparison.Ordinal))
            reason = reason[file.Length..];
        LoadNotice.Tell(LoadNotice.Template, archivePath, reason.StartsWith(blueprintName, StringComparison.Ordinal) ? reason : $"{blueprintName}: {reason}");
    }

    /// <summary>
    /// The template's cameras draw into the preview target. Over a photo or video they draw on top
    /// of the preview's own layers instead of clearing them; a black-background template clears.
    /// </summary>
    private static void AimCameras(TemplateData data)
    {
        var target = Projector.instance?._myRenderTexture_Portrait;
        foreach (var camera in data._Cameras)
        {
            camera.TargetTexture = target;
            if (!data.IsBlackBackgroundTheme)
                camera.ClearFlags = CameraClearFlags.Nothing;
        }
    }

    private static void ShowBackground(bool black)
    {
        try
        {
            HostCalls.Call("MannageImageFilterAndTransitionButton", black ? "0" : "1");
        }
        catch (Exception)
        {
            // The host's buttons are its own affair; the template shows either way.
        }
        Controller?.ImageEffectParent?.SetActive(!black);
        Controller?.BlackScreenTemplate?.SetActive(black);
    }

    private static void TellHost(bool IsShowStylePanel)
    {
        if (IsShowStylePanel)
        {
            if (Controller is { IsFilterOpen: true } or { IsTransitionOpen: true })
                ShowLyricStyles("0");
            else
            {
                Controller?.ShowAndHidePreview("0");
                ShowLyricStyles("1");
            }
        }
        if (Session.IsControlShowedOnce)
            return;
        Session.IsControlShowedOnce = true;
        Controller?.ShowAndHidePreview("0");
        ShowLyricStyles();
    }

    private static void ShowLyricStyles(params string[] flag)
    {
        try
        {
            HostCalls.Call("ShowLyricStyles", flag);
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
        }
    }

    private IEnumerator StartAnimation()
    {
        yield return new WaitSeconds(StartDelay);
        // A project's song decodes beside the template; started before it is in, the preview would stay silent.
        while (IsSongLoading())
            yield return null;
        // After a failed load there is no template: the lyrics have nothing to restart.
        Controller?.CurrentTemplate?.GetComponent<TemplateData>()?._myLyricSynchronizer?.RestartLyricAnimation();
        if (Music is { } music)
        {
            music.mute = false;
            music.time = 0f;
            music.Play();
        }
        Controller?.LoadingPanel?.SetActive(false);
        isBundleLoading = false;
        IsDataLoading = false;
    }

    private bool IsSongLoading() =>
        SelectMusic.instance is { } music &&
        (SceneObject.Engine.Routines.IsRunning(music, "LoadLyricalData") || SceneObject.Engine.Routines.IsRunning(music, "LoadAudio"));

    private static bool HasFields(string text, int count, string message)
    {
        if (text.Split('?').Length >= count)
            return true;
        Log.Info($"{message}: '{text}' has fewer than {count} fields separated by '?'; ignored");
        return false;
    }
}
