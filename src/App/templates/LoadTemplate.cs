using Versefold.Platform.Core;

namespace Versefold.Templates;

/// <summary>The template loader.</summary>
public sealed class LoadTemplate : Component
{
    public static LoadTemplate? instance;

    public bool IsDataLoading;
    public string AllSingleImageData = "";
    public bool IsAllSingleImageData;
    public string AllMultipleImagesData = "";
    public bool ISAllMultipleImagesData;

    public override void Awake() => instance = this;

    public void LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate(string text) =>
        Log.Info("LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate: project loading is not in this build yet");

    public void LoadMultipleImagesSelectedByUser(string json) =>
        Log.Info("LoadMultipleImagesSelectedByUser: project loading is not in this build yet");
}
