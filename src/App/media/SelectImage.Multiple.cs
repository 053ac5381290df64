using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Routines;
using Versefold.Shell;

namespace Versefold.Media;

/// <summary>Several photos: always six loads, spread over the slots of the current transition and its thumbnails.</summary>
public sealed partial class SelectImage
{
    public const int SlideshowPhotos = 6;
    public const float ThumbnailDelay = 0.2f;
    public const float TransitionDelay = 0.3f;

    private List<int> _loadedSlots = new();
    private int _pendingLoads;

    /// <summary>Host message: photo paths separated by "?".</summary>
    public void ReceiveSelectedMultipleImagePath(string text)
    {
        MemoryOptimize.CleanMomory();
        if (Session.IsSelectedVideo)
            SelectVideo.instance?.ClearVideo("");
        Controller?._ImageParent?.SetActive(true);
        GetSelectedMultipleImagePath(text, true);
    }

    /// <summary>Loads the photos into the current transition (the first transition when the slideshow is not on yet).</summary>
    public void GetSelectedMultipleImagePath(string imagesPath, bool IsRestartable)
    {
        MemoryOptimize.CleanMomory();
        if (Controller is { _IsFilterOrTransitionPanelOpen: true } c)
        {
            c.HideTransitionPanelWithoutAnimation("");
            c.HideFilterPanelWithoutAnimation("");
            c.HideVideoSettingPanelWithoutAnimation("");
            c.ShowAndHidePreviewWithTransitionPanel("1");
            Log.Info("Panel Fliped success");
        }
        else
            Log.Info("Failed to flip from filter to transition");
        SceneObject.Engine.TimeScale = 1f;

        // A newer selection replaces one still loading, of one photo or of several.
        StopRoutine("LoadPhotoFromSdcard");
        StopSlideshowLoads();
        var paths = SixPaths(imagesPath);
        _Sprites = new List<Sprite>();
        _loadedSlots = new List<int>();
        _pendingLoads = paths.Count;
        for (var i = 0; i < paths.Count; i++)
        {
            var firstOfItsFile = paths.IndexOf(paths[i]) == i;
            StartRoutine("LoadImagesFromSDCard", LoadImagesFromSDCard(paths[i], i, firstOfItsFile));
        }
        Session._UserImages = _Sprites;
        StartRoutine("LoadPhotosToTransactionPreview", LoadPhotosToTransactionPreview(IsRestartable));
        StartRoutine("LoadPhotosToTransitionThumbnails", LoadPhotosToTransitionThumbnails());
    }

    /// <summary>Stops a selection of several photos still loading.</summary>
    private void StopSlideshowLoads()
    {
        _pendingLoads = 0;
        StopRoutine("LoadImagesFromSDCard");
        StopRoutine("LoadPhotosToTransactionPreview");
        StopRoutine("LoadPhotosToTransitionThumbnails");
    }

    /// <summary>Photos of a selection are still being read or decoded.</summary>
    public bool IsLoadingPhotos => _pendingLoads > 0;

    /// <summary>Exactly six paths: field i mod n of the "?"-separated text.</summary>
    public static List<string> SixPaths(string imagesPath)
    {
        var fields = imagesPath.Split('?');
        var paths = new List<string>(SlideshowPhotos);
        for (var i = 0; i < SlideshowPhotos; i++)
            paths.Add(fields[i % fields.Length]);
        return paths;
    }

    private IEnumerator LoadImagesFromSDCard(string imgPath, int slot, bool toast)
    {
        var (photos, slots) = (_Sprites, _loadedSlots);
        yield return PhotoLoader.Load(imgPath, photo => AddInPathOrder(photos, slots, slot, photo), toast);
        _pendingLoads--;
    }

    /// <summary>
    /// Decodes finish in any order on their workers; the slideshow keeps the order the user chose,
    /// with a failed photo simply missing.
    /// </summary>
    private static void AddInPathOrder(List<Sprite> photos, List<int> slots, int slot, Sprite photo)
    {
        var at = slots.Count(s => s < slot);
        slots.Insert(at, slot);
        photos.Insert(at, photo);
    }

    /// <summary>The placing waits also let every decode of the selection end, however long a big photo takes.</summary>
    private WaitUntil LoadsEnded() => new(() => _pendingLoads <= 0);

    private IEnumerator LoadPhotosToTransitionThumbnails()
    {
        yield return new WaitSeconds(ThumbnailDelay);
        if (_pendingLoads > 0)
            yield return LoadsEnded();
        foreach (var clock in TransitionList.instance?._multiImageManagerForPreview ?? [])
            if (!clock.IsDestroyed)
                ThemeSlots.Fill(clock, Session._UserImages);
    }

    private IEnumerator LoadPhotosToTransactionPreview(bool IsRestartable)
    {
        yield return new WaitSeconds(TransitionDelay);
        if (_pendingLoads > 0)
            yield return LoadsEnded();
        if (Session._IsMultiTransaction)
        {
            if (Controller?.CurrentEffectAndMultiImageTransition?.GetComponent<MultipleImageManager>() is { } shown)
                ThemeSlots.Fill(shown, Session._UserImages);
        }
        else
        {
            Log.Info("Load New Multiple Image transition...");
            TransitionList.instance?.ApplyLastShownOrFirstTransition();
        }
        if (!IsRestartable)
        {
            // Photos that took longer than the project's template: nothing else starts the slideshow now.
            TransitionList.instance?.RestartIfNothingElseWill();
            yield break;
        }
        TransitionList.instance?.ReStartTemplateInPreviewScreen();
        TransitionList.instance?.RestartTemplatesInTemplatePreview();
        Controller?.OnReplayButtonClick();
        Controller?.LoadingPanel?.SetActive(false);
    }
}
