using System.Collections;
using Versefold.Media;
using Versefold.Platform.Core;
using Versefold.Platform.Routines;
using Versefold.Shell;

namespace Versefold.Templates;

/// <summary>
/// Whole projects (song, lyrics, photos and template in one message), loaded in a fixed order so
/// the template starts with the user's media in place, and kept verbatim for replay.
/// A message that cannot be a project is refused before anything changes: the last project stays
/// replayable, the loading flags are left to the load that owns them, and a loading panel the host
/// put up for it is taken down again.
/// </summary>
public sealed partial class LoadTemplate
{
    /// <summary>Wait between the steps of a project's chain.</summary>
    public const float ChainStep = 0.5f;

    /// <summary>image ? song ? lyrics ? archive ? blueprint.</summary>
    public const int SingleImageFields = 5;

    public string AllSingleImageData = "";
    public bool IsAllSingleImageData;
    public string AllMultipleImagesData = "";
    public bool ISAllMultipleImagesData;
    public MultipleImageDataCollector? MultipleImageDataCollector;

    /// <summary>Host message "image?song?lyrics?archive?blueprint"; further fields are ignored.</summary>
    public void LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate(string text)
    {
        var fields = text.Split('?');
        if (fields.Length < SingleImageFields)
        {
            RefuseProject(nameof(LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate),
                $"'{text}' has fewer than {SingleImageFields} fields separated by '?' (image?song?lyrics?archive?blueprint)",
                "it needs a photo, a song, lyrics and a template");
            return;
        }
        MemoryOptimize.CleanMomory();
        Log.Info("Theme Data :" + text);
        SceneObject.Engine.TimeScale = 1f;
        StopProjectLoad();
        _projectTemplate = fields[3] + "?" + fields[4];
        AllSingleImageData = text;
        ISAllMultipleImagesData = false;
        IsAllSingleImageData = true;
        IsDataLoading = true;
        LeaveVideo();
        Controller?._ImageParent?.SetActive(true);
        Controller?._ThemeButton?.SetActive(true);
        Controller?._transactionButton?.SetActive(true);
        Controller?._VideoSettingPanel?.SetActive(false);
        StartRoutine(nameof(LoadMyMusicAndLyrics), LoadMyMusicAndLyrics(fields));
    }

    /// <summary>Host message: the JSON of a <see cref="Templates.MultipleImageDataCollector"/>.</summary>
    public void LoadMultipleImagesSelectedByUser(string json)
    {
        MultipleImageDataCollector? project;
        try
        {
            project = MultipleImageDataCollector.Parse(json);
        }
        catch (FormatException e)
        {
            RefuseProject(nameof(LoadMultipleImagesSelectedByUser), e.Message, "its description is not readable");
            return;
        }
        if (project == null)
        {
            RefuseProject(nameof(LoadMultipleImagesSelectedByUser), "the message holds no project", "its description is empty");
            return;
        }
        MemoryOptimize.CleanMomory();
        SceneObject.Engine.TimeScale = 1f;
        StopProjectLoad();
        _projectTemplate = project.TemplatePath + "?" + project.PrefabName;
        AllMultipleImagesData = json;
        IsAllSingleImageData = false;
        ISAllMultipleImagesData = true;
        MultipleImageDataCollector = project;
        IsDataLoading = true;
        LeaveVideo();
        LoadMyMusicAndLyricsByMultiple();
    }

    private IEnumerator LoadMyMusicAndLyrics(string[] fields)
    {
        yield return new WaitSeconds(ChainStep);
        ChainStepGuarded("music", () => SelectMusic.instance?.GetSelectedMusicPath(fields[1], fields[2], false));
        StartRoutine(nameof(LoadMyImage), LoadMyImage(fields));
    }

    private IEnumerator LoadMyImage(string[] fields)
    {
        yield return new WaitSeconds(ChainStep);
        ChainStepGuarded("photo", () => SelectImage.instance?.GetSelectedImgPath(fields[0], false));
        StartRoutine(nameof(LoadMyLyAssetBundle), LoadMyLyAssetBundle());
    }

    private IEnumerator LoadMyLyAssetBundle()
    {
        yield return new WaitSeconds(ChainStep);
        LoadProjectTemplate();
    }

    /// <summary>Unlike the single-image chain, the music starts loading at once.</summary>
    private void LoadMyMusicAndLyricsByMultiple()
    {
        var project = MultipleImageDataCollector!;
        ChainStepGuarded("music", () => SelectMusic.instance?.GetSelectedMusicPath(project.Song, project.Lyrics, false));
        StartRoutine(nameof(LoadMyImageByMultiple), LoadMyImageByMultiple(project));
    }

    private IEnumerator LoadMyImageByMultiple(MultipleImageDataCollector project)
    {
        yield return new WaitSeconds(ChainStep);
        ChainStepGuarded("photos", () => SelectImage.instance?.GetSelectedMultipleImagePath(project.Images, false));
        StartRoutine(nameof(LoadMyLyAssetBundleByMultiple), LoadMyLyAssetBundleByMultiple());
    }

    private IEnumerator LoadMyLyAssetBundleByMultiple()
    {
        yield return new WaitSeconds(ChainStep);
        LoadProjectTemplate();
    }

    /// <summary>
    /// A media step that throws must not end the chain: only the template load at its end clears
    /// the loading flags, and while they stay set the preview can never pause.
    /// </summary>
    private static void ChainStepGuarded(string step, Action load)
    {
        try
        {
            load();
        }
        catch (Exception e)
        {
            Log.Info($"Project {step} not loaded: {e.Message}");
        }
    }

    /// <summary>A new project replaces the whole picture: a video of the previous one does not stay over its photos.</summary>
    private static void LeaveVideo()
    {
        if (Session.IsSelectedVideo)
            SelectVideo.instance?.ClearVideo("");
    }

    private void RefuseProject(string message, string reason, string userReason)
    {
        Log.Info($"{message}: {reason}; ignored");
        ShowToast.instance?.showToastOnUiThread("This project cannot be opened: " + userReason);
        // The host covers the preview while the user chooses; with no load of ours running, uncover it.
        if (IsDataLoading || isBundleLoading || Controller?.LoadingPanel is not { ActiveSelf: true } panel)
            return;
        panel.SetActive(false);
        if (Music != null)
            Music.mute = false;
    }
}
