using Versefold.Platform.Core;

namespace Versefold.Media;

/// <summary>The photo loader.</summary>
public sealed class SelectImage : Component
{
    public static SelectImage? instance;
    public override void Awake() => instance = this;

    /// <summary>Loads one photo into the current theme.</summary>
    public void GetSelectedImgPath(string imgPath, bool IsRestartable) =>
        Log.Info("GetSelectedImgPath: photos are not in this build yet");

    /// <summary>Loads the "?"-joined photos into the current transition.</summary>
    public void GetSelectedMultipleImagePath(string imagesPath, bool IsRestartable) =>
        Log.Info("GetSelectedMultipleImagePath: photos are not in this build yet");
}
