/*
 * Runs the preview screen: Awake publishes the shared instance, Start picks up the session after
 * an export, and each Update compares the music with two latches to restart or freeze the
 * template. Host messages and button handlers change the same session, scene objects and flags
 * between frames, and LateUpdate sends the visible panel state back. Width, grayscale and
 * darkening are written to ExportController, which keeps them when FinalExport loads the export
 * screen. Missing scene objects are skipped, but the session must exist before Awake.
 */
using System.Globalization;
using Versefold.Media;
using Versefold.Platform.Animation;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Effects;
using Versefold.Shell;
using Versefold.Templates;

namespace Versefold.Preview;

/// <summary>
/// The preview controller: answers the host's panel messages, keeps the preview's play state in
/// step with the music, applies the user's filters and video fit, and starts the export. Holds
/// the scene objects and flags the preview's other components share.
/// </summary>
public sealed partial class SettingController : Component
{
    /// <summary>
    /// Export accepts only these values; Start sets 720, so that is the width until another is
    /// chosen.
    /// </summary>
    public static readonly int[] ExportWidths = [360, 480, 720, 1080];

    public static SettingController? instance;

    public SceneObject? LoadingPanel;
    public SceneObject? _ImageParent;
    public SceneObject? _VideoParent;
    public SceneObject? _blackOverlay;
    public SceneObject? _ThemeButton;
    public SceneObject? _transactionButton;
    public SceneObject? _VideoSettingPanel;
    public SceneObject? _LyricParent;
    public SceneObject? _SlideShowParent;
    public SceneObject? _SlideShowContaint;
    public SceneObject? ImageEffectParent;
    public SceneObject? BlackScreenTemplate;
    /// <summary>
    /// Each of the three lists holds the buttons for one video fit; Swap hides one list and shows
    /// the next.
    /// </summary>
    public List<SceneObject> _FitToScreenbtn = new();
    public List<SceneObject> _Fillbtn = new();
    public List<SceneObject> _Stretchbtn = new();
    public Slider? _OpacitySlider;

    public SceneObject? ReplayButton;
    public SceneObject? QualityPanel;
    public Animator? _PreviewController;
    public SceneObject? RemoveWatermark;
    public Image? _BlackLayer;
    public Slider? _GrayScaleSlider;

    /// <summary>
    /// The live template. While it is null, the beats slider and the lyric restart find nothing to
    /// act on.
    /// </summary>
    public SceneObject? CurrentTemplate;
    public SceneObject? CurrentEffectAndMultiImageTransition;
    public SceneObject? CurrentEffectAndMultiImageTransitionButton;
    public bool IsFilterOpen;
    public bool IsTransitionOpen;
    public bool IsVideoSettingOpen;
    public bool _IsFilterOrTransitionPanelOpen;
    /// <summary>
    /// Latches for SupervisePlayback. Both start false, so the first Update always takes one
    /// branch: with no music playing it stops the template and shows the replay button.
    /// </summary>
    public bool IsStopTemplateCalled;
    public bool IsRestartTemplateCalled;

    /// <summary>
    /// The null-forgiving operator checks nothing at run time: without an ExportController, the
    /// first use throws.
    /// </summary>
    private static ExportController Session => ExportController.instance!;
    /// <summary>
    /// Looked up on every access, so a replaced audio source is picked up at once; callers must
    /// handle null.
    /// </summary>
    private static AudioSource? Music => SelectMusic.instance?._AudioSource;

    public override void Awake()
    {
        instance = this;
        RemoveWatermark?.SetActive(true);
        // Reset with every new screen, so the watermark is back until RemoveWatermarkSuccess
        // arrives again.
        Session.IsWatermarkRemoved = false;
        CallHost("CheckVersion", "CheckVersion Ex: ");
    }

    public override void Start()
    {
        Session.QualityWidth = 720;
        // Must stay above the early return, because the sliders are restored on a first launch as
        // well as after an export.
        RestoreTuning();
        if (!Session.IsBackFromRecord)
            return;
        // Cleared at once so that the steps below run once per return from the export.
        Session.IsBackFromRecord = false;
        if (Session._LyricsStyleAssetBundle is { } archive)
        {
            archive.Close();
            // Dropping the reference after closing keeps a later Start from closing the same
            // archive again.
            Session._LyricsStyleAssetBundle = null;
        }
        SelectVideo.instance?.ClearVideoKeepingLook();
        CallHost("LoadVideo", "Load Video : ");
    }

    public override void Update()
    {
        SupervisePlayback();
        if (Platform.Input.Input.KeyPressed("Escape"))
            OnBackKey();
    }

    /// <summary>
    /// Null until the first report, so the first LateUpdate sends even when every view is hidden.
    /// </summary>
    private PreviewViews? _reportedViews;

    /// <summary>
    /// After the animators have moved the views: tells the host what the screen now shows, when
    /// that changed, so a host's own controls can read as the screen does.
    /// </summary>
    public override void LateUpdate()
    {
        var views = PreviewViews.Read(_PreviewController);
        if (views == _reportedViews)
            return;
        // Stored before the call, so a failing host is not called again every frame; the next
        // attempt waits for another change.
        _reportedViews = views;
        try
        {
            HostCalls.Call(HostCalls.PreviewViews, views.ToArgs());
        }
        catch (Exception e)
        {
            Log.Info("Preview Views : " + e.Message);
        }
    }

    /// <summary>Restarts the preview when the music starts playing and stops it when the music stops: once per edge.</summary>
    private void SupervisePlayback()
    {
        // Missing music counts as stopped, since the pattern fails on null as well as on a paused
        // source.
        if (Music is { isPlaying: true })
        {
            if (IsRestartTemplateCalled)
                return;
            RestartTemplate();
            (IsStopTemplateCalled, IsRestartTemplateCalled) = (false, true);
            ReplayButton?.SetActive(false);
        }
        else if (!IsStopTemplateCalled)
        {
            StopTemplate();
            (IsStopTemplateCalled, IsRestartTemplateCalled) = (true, false);
            ReplayButton?.SetActive(true);
        }
    }

    /// <summary>
    /// The music is muted rather than stopped, so SupervisePlayback sees no stop. The mute and the
    /// loading panel stay until OnExitPanelCancelClick undoes them.
    /// </summary>
    private void OnBackKey()
    {
        if (Music != null)
            Music.mute = true;
        LoadingPanel?.SetActive(true);
        try
        {
            HostCalls.Call("backToMain");
        }
        catch (Exception)
        {
            // The host may refuse to leave; the preview simply stays.
        }
    }

    /// <summary>The host's exit question answered "stay".</summary>
    public void OnExitPanelCancelClick(string ignored) => OnExitPanelCancelClick();

    public void OnExitPanelCancelClick()
    {
        if (Music != null)
            Music.mute = false;
        LoadingPanel?.SetActive(false);
    }

    public void StopTemplate()
    {
        // While a template is loading, time must keep running, so the scale is set to 1 and the
        // video is not paused.
        if (LoadTemplate.instance is { IsDataLoading: true })
        {
            SceneObject.Engine.TimeScale = 1f;
            return;
        }
        if (Session.IsSelectedVideo)
            VCR.instance?.OnPauseButton();
        SceneObject.Engine.TimeScale = 0f;
    }

    /// <summary>
    /// Serves both the music's start and the replay button. It starts the music itself, so after a
    /// replay the next SupervisePlayback sees it playing and hides the replay button.
    /// </summary>
    public void RestartTemplate()
    {
        SceneObject.Engine.TimeScale = 1f;
        if (Music is { } music)
        {
            // Lifts a mute left by OnBackKey, which would otherwise make the restart silent.
            music.mute = false;
            music.time = 0f;
            music.Play();
        }
        if (Session.IsSelectedVideo && VCR.instance is { } vcr)
        {
            vcr.OnVideoSeekSlider();
            vcr.OnPlayButton();
        }
        if (Session._IsMultiTransaction)
        {
            TransitionList.instance?.ReStartTemplateInPreviewScreen();
            TransitionList.instance?.RestartTemplatesInTemplatePreview();
            LoadingPanel?.SetActive(false);
        }
    }

    /// <summary>
    /// RestartTemplate does not touch the lyrics, so a replay rewinds them separately.
    /// </summary>
    public void OnReplayButtonClick()
    {
        MemoryOptimize.CleanMomory();
        RestartLyrics();
        RestartTemplate();
    }

    /// <summary>The lyrics of the live template from their first line.</summary>
    private void RestartLyrics() =>
        CurrentTemplate?.GetComponent<TemplateData>()?._myLyricSynchronizer?.RestartLyricAnimation();

    /// <summary>
    /// Expects a whole number: "30" is stored as 30, while "8.1" throws a FormatException and
    /// leaves the stored version unchanged.
    /// </summary>
    public void checkAndroidVersion(string version)
    {
        Log.Info("Android version: " + version);
        Session.androidVersion = int.Parse(version, NumberStyles.Integer, CultureInfo.InvariantCulture);
        Log.Info("androidVersion = " + Session.androidVersion);
    }

    public void RemoveWatermarkSuccess(string ignored)
    {
        Session.IsWatermarkRemoved = true;
        RemoveWatermark?.SetActive(false);
    }

    /// <summary>
    /// Only asks the host; the watermark stays until RemoveWatermarkSuccess is called.
    /// </summary>
    public void removeWatermark() => CallHost("RemoveWatermark", "Remove Watermark : ");

    public void ChangeMotion()
    {
        Log.Info("Change Motion");
        CallHost("motionVisible", "Motion Change Error - ");
    }

    public void OnPreviewBack(string ignored)
    {
        if (Session.IsSelectedVideo)
            SelectVideo.instance?.ClearVideo("");
        _blackOverlay?.SetActive(true);
        // The session outlives this screen, so without this the next preview would start with the
        // old grayscale.
        Session.Grayscale = 0f;
    }

    /// <summary>
    /// Here "0" means open and "1" closed, the reverse of the flags that PreviewViews sends.
    /// </summary>
    public void IsTransitionOrFilterPanelOpen(string ignored) =>
        ReportPanelStatus(_IsFilterOrTransitionPanelOpen ? "0" : "1");

    /// <summary>
    /// Replays the data the loader still holds. The two checks are independent, so with neither
    /// flag set nothing is loaded.
    /// </summary>
    public void ResetToOldData(string ignored)
    {
        if (LoadTemplate.instance is not { } loader)
            return;
        if (loader.IsAllSingleImageData)
            loader.LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate(loader.AllSingleImageData);
        if (loader.ISAllMultipleImagesData)
            loader.LoadMultipleImagesSelectedByUser(loader.AllMultipleImagesData);
    }

    public void ShowThemePanel(string ignored) => Log.Info("ShowThemePanel");

    public void ShowTransactionPanel() => Log.Info("ShowTransactionPanel");

    public void OpenExportPanel(string ignored) => QualityPanel?.GetComponent<Animator>()?.Play("IN");

    public void OnExitQualityPanel(string ignored) => QualityPanel?.GetComponent<Animator>()?.Play("OUT");

    /// <summary>Starts the export at one of the four widths; another number keeps the current width.</summary>
    public void Export(string width)
    {
        // Text that is not an integer throws here, before the export starts. A number outside the
        // list, such as 500, still exports, at the width already set.
        var value = int.Parse(width, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (ExportWidths.Contains(value))
            Session.QualityWidth = value;
        FinalExport();
    }

    /// <summary>
    /// A failed host call is only logged, so the export screen loads either way.
    /// </summary>
    public void FinalExport()
    {
        CallHost("hideUIWhenRecord", "hideUIWhenRecord Exception :");
        SceneObject.Engine.Scenes.Load("ExportScreen");
    }

    public void BlackTransparancy()
    {
        var value = _OpacitySlider?.Value ?? 0f;
        Session.Transparensy = value;
        // The slider works in steps of 255: 127.9 is cut to 127, giving an alpha of about 0.498.
        // The mask keeps the low eight bits, so 256 would wrap to 0. The session keeps the uncut
        // value.
        if (_BlackLayer != null)
            _BlackLayer.Color = new Color(0f, 0f, 0f, ((int)value & 0xFF) / 255f);
    }

    public void GrayscaleManager()
    {
        var value = _GrayScaleSlider?.Value ?? 0f;
        // Stored even when no video is selected; only the surfaces below depend on one.
        Session.Grayscale = value;
        if (!Session.IsSelectedVideo || SelectVideo.instance is not { } video)
            return;
        if (video.VideoRendererBack?.GetComponent<UIToneEffect>() is { } back)
        {
            back.ToneLevel = value;
            back.Enabled = false;
            back.Enabled = true;
        }
        // All three fit surfaces get the level, not just the visible one, so changing the fit
        // keeps the same tone.
        foreach (var surface in new[] { video._SetFitTOScale, video._SetOriginal, video._SetStretch })
            if (surface?.GetComponent<UIToneEffect>() is { } tone)
                tone.ToneLevel = value;
    }

    /// <summary>
    /// Named after the button that was tapped, not the fit it applies: it hides the fit buttons,
    /// shows the fill buttons and applies fill. Fill and Stretch continue the cycle, from fill to
    /// stretch and back to fit.
    /// </summary>
    public void FitToScreen()
    {
        Swap(_FitToScreenbtn, _Fillbtn);
        SelectVideo.instance?.Fill("");
    }

    public void Fill()
    {
        Swap(_Fillbtn, _Stretchbtn);
        SelectVideo.instance?.Stretch("");
    }

    public void Stretch()
    {
        Swap(_Stretchbtn, _FitToScreenbtn);
        SelectVideo.instance?.FitToScreen("");
    }

    /// <summary>
    /// Hiding comes first, so an object present in both lists ends up visible.
    /// </summary>
    private static void Swap(List<SceneObject> hide, List<SceneObject> show)
    {
        foreach (var o in hide)
            o.SetActive(false);
        foreach (var o in show)
            o.SetActive(true);
    }

    /// <summary>
    /// A host failure is logged and swallowed, so a panel that has just closed stays closed.
    /// </summary>
    private static void ReportPanelStatus(string flag)
    {
        try
        {
            HostCalls.Call("ReceiveFlagForFilterOrTransitionPanelStatus", flag);
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
        }
    }

    /// <summary>
    /// Failures end here as a log line with the caller's prefix, so callers cannot tell whether the
    /// host acted and must not depend on it.
    /// </summary>
    private static void CallHost(string method, string failurePrefix)
    {
        try
        {
            HostCalls.Call(method);
        }
        catch (Exception e)
        {
            Log.Info(failurePrefix + e.Message);
        }
    }
}
