/*
 * Decides which component methods a host message may reach, by looking up the component kind and
 * then the method name in a fixed table. Being public is not enough: a new host-facing method
 * stays unreachable until its name is added here.
 */
using Versefold.Platform.Host;

namespace Versefold.Shell;

/// <summary>
/// The host messages the app answers: component kind → methods taking one text. The host can
/// reach nothing else, whatever public methods a component has.
/// </summary>
public sealed class HostMessageIndex : IHostMessagePolicy
{
    /// <summary>
    /// Names must match the methods exactly, including odd spellings, because both levels compare
    /// with case. The table uses index assignment, so listing a kind twice would silently replace
    /// its first set; add to the existing entry instead.
    /// </summary>
    private static readonly Dictionary<string, HashSet<string>> Index = new(StringComparer.Ordinal)
    {
        ["LoadTemplate"] =
        [
            "LoadMySingleTemplate", "LoadAssetBundle", "MakeLoadingPanelVisible", "ReturnWithoutAnyChanges",
            "LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate", "LoadMultipleImagesSelectedByUser",
        ],
        ["SelectMusic"] = ["LoadMyLyricsAndSong"],
        ["SelectImage"] = ["ReceiveSelectedSingleImagePath", "ReceiveSelectedMultipleImagePath", "NothingIsChanged"],
        ["SelectVideo"] = ["LoadVideoToLyrics", "ClearVideo", "FitToScreen", "Fill", "Stretch"],
        ["SettingController"] =
        [
            "checkAndroidVersion", "RemoveWatermarkSuccess", "OnPreviewBack", "IsTransitionOrFilterPanelOpen",
            "ShowAndHidePreview", "ShowAndHidePreviewWithTransitionPanel", "ShowAndHidePreviewWithFilterPanel",
            "ShowAndHidePreviewWithVideoSettingPanel", "ShowTransitionPanelWithoutAnimation",
            "ShowFilterPanelWithoutAnimation", "ShowVideoSettingPanelWithoutAnimation",
            "HideTransitionPanelWithoutAnimation", "HideFilterPanelWithoutAnimation",
            "HideVideoSettingPanelWithoutAnimation", "ResetToOldData", "OpenExportPanel", "OnExitQualityPanel",
            "Export", "ShowThemePanel", "OnExitPanelCancelClick",
        ],
        // CancelRecording and ReturnToPreview are the desktop host's: its user can cancel an export.
        ["ReplayCam"] = ["PauseRecording", "ResumeRecording", "CancelRecording"],
        ["AddAudioLoding"] = ["addAudioSuccess", "addAudioFail", "ReturnToPreview"],
        ["ShowToast"] = ["showToastOnUiThread", "ToAndroidClipBoard"],
    };

    /// <summary>
    /// An unknown kind gives false rather than an exception. For example, "ShowToast" with
    /// "ToAndroidClipBoard" is allowed, while "ShowToast" with "AddAudio" is refused although that
    /// method is public.
    /// </summary>
    public bool IsAllowed(string componentKind, string method) =>
        Index.TryGetValue(componentKind, out var methods) && methods.Contains(method);

    /// <summary>
    /// Gives the component kinds only, without their methods.
    /// </summary>
    public static IEnumerable<string> Receivers => Index.Keys;
}
