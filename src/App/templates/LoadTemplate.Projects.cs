using Versefold.Platform.Core;

namespace Versefold.Templates;

/// <summary>Whole projects (song, lyrics, photos and template in one message), kept for replay.</summary>
public sealed partial class LoadTemplate
{
    public string AllSingleImageData = "";
    public bool IsAllSingleImageData;
    public string AllMultipleImagesData = "";
    public bool ISAllMultipleImagesData;

    // The photo loaders fill these in; until then a project message is only logged.
    public void LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate(string text) =>
        Log.Info("LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate: project loading is not in this build yet");

    public void LoadMultipleImagesSelectedByUser(string json) =>
        Log.Info("LoadMultipleImagesSelectedByUser: project loading is not in this build yet");
}
