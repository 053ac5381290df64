using System.Collections;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Preview;
using Versefold.Shell;
using Versefold.Templates;

namespace Versefold.Media;

/// <summary>
/// The photo loader: one photo into the current theme and every theme thumbnail, or several
/// photos into the current transition and every transition thumbnail.
/// </summary>
public sealed partial class SelectImage : Component
{
    public static SelectImage? instance;

    /// <summary>The photos of the slideshow, in the order their loads finished.</summary>
    public List<Sprite> _Sprites = new();

    private static ExportController Session => ExportController.instance!;
    private static SettingController? Controller => SettingController.instance;
    private static AudioSource? Music => SelectMusic.instance?._AudioSource;

    public override void Awake() => instance = this;

    /// <summary>Host message: the whole text is the path of one photo.</summary>
    public void ReceiveSelectedSingleImagePath(string path)
    {
        if (Session.IsSelectedVideo)
            SelectVideo.instance?.ClearVideo("");
        Controller?._ImageParent?.SetActive(true);
        GetSelectedImgPath(path, true);
    }

    /// <summary>Loads one photo into the current theme (the first theme when none is current, or after a slideshow).</summary>
    public void GetSelectedImgPath(string imgPath, bool IsRestartable)
    {
        if (Controller is { _IsFilterOrTransitionPanelOpen: true } c)
        {
            c.HideFilterPanelWithoutAnimation("");
            c.HideTransitionPanelWithoutAnimation("");
            c.HideVideoSettingPanelWithoutAnimation("");
            c.ShowAndHidePreviewWithFilterPanel("1");
            Log.Info("Panel Flipped Success");
        }
        else
            Log.Info("Failed to flip from transition to filter");

        // The newest choice wins: photos of an earlier selection still loading must not turn the
        // slideshow on over this photo.
        StopSlideshowLoads();
        TransitionList.instance?.StopRoutine("RestartEveryThing");
        if (SingleImageManager.instance is { } themes)
        {
            if (Session._IsMultiTransaction || ShowsTransition())
            {
                SceneObject.DestroyImmediate(Controller?.CurrentEffectAndMultiImageTransition);
                themes.ApplyLastShownOrFirstTheme();
            }
            else if (Controller?.CurrentEffectAndMultiImageTransition == null)
                themes.ApplyLastShownOrFirstTheme();
        }
        Session._IsMultiTransaction = false;
        SceneObject.Engine.TimeScale = 1f;
        // A newer photo replaces one still loading.
        StopRoutine("LoadPhotoFromSdcard");
        StartRoutine("LoadPhotoFromSdcard", LoadPhotoFromSdcard(imgPath, IsRestartable));
    }

    /// <summary>A transition is shown, or is about to turn the slideshow mode on.</summary>
    private static bool ShowsTransition() =>
        Controller?.CurrentEffectAndMultiImageTransition?.GetComponent<MultipleImageManager>() != null;

    private IEnumerator LoadPhotoFromSdcard(string imgPath, bool IsRestartable) =>
        PhotoLoader.Load(imgPath, sprite => LoadPhoto(sprite, IsRestartable));

    /// <summary>The photo goes into every slot of the current theme, then into the thumbnails.</summary>
    public void LoadPhoto(Sprite sprite, bool IsRestartable)
    {
        Session._UserImage = sprite;
        try
        {
            if (Controller?.CurrentEffectAndMultiImageTransition?.GetComponent<ThemeData>() is { } theme)
                ThemeSlots.Fill(theme, sprite);
        }
        catch (Exception e)
        {
            Log.Info("Photo not placed in the theme: " + e);
        }
        LoadImagesInPreview(sprite, IsRestartable);
    }

    /// <summary>The photo goes into every theme thumbnail; a restartable load then restarts the preview.</summary>
    public void LoadImagesInPreview(Sprite sprite, bool IsRestartable)
    {
        try
        {
            foreach (var theme in SingleImageManager.instance?._InstantiatedThemeInPreview ?? [])
                ThemeSlots.Fill(theme, sprite);
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
        }
        if (!IsRestartable)
            return;
        if (Music is { } music)
        {
            music.Play();
            music.mute = false;
        }
        Controller?.OnReplayButtonClick();
        Controller?.LoadingPanel?.SetActive(false);
    }

    /// <summary>Host message: a photo selection ended without a change.</summary>
    public void NothingIsChanged(string ignored)
    {
        if (Session._IsMultiTransaction)
        {
            TransitionList.instance?.ReStartTemplateInPreviewScreen();
            TransitionList.instance?.RestartTemplatesInTemplatePreview();
        }
        Controller?.LoadingPanel?.SetActive(false);
        if (Music is { } music)
        {
            music.Play();
            music.mute = false;
        }
    }
}
