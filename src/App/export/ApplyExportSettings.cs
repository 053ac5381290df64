using System.Collections;
using System.Globalization;
using Versefold.Media;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Recording;
using Versefold.Platform.Rendering;
using Versefold.Platform.Routines;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Effects;
using Versefold.Shell;
using Versefold.Templates;

namespace Versefold.Export;

/// <summary>
/// The export screen's controller. Rebuilds the template the user saw at the export size — render
/// targets, the template, the photo layout or the video surfaces with the user's fit and filters,
/// the beat tuning, the lyrics — starts the music and, 0.2 s later, the recording; then shows the
/// progress and passes the back key to the host.
/// </summary>
public sealed partial class ApplyExportSettings : Component
{
    public const int DepthBuffer = 100;
    public const float TuningDelay = 0.1f;
    public const float RecordingDelay = 0.2f;
    public const string AlmostReady = "Your video is almost ready";

    /// <summary>
    /// Seconds of the song between pictures of the export screen on a fixed step. An export runs
    /// two to seven times faster than its song, so its progress card still moves two to seven
    /// times a second; each picture of the card costs the export a wait for the fill of the
    /// picture it shows.
    /// </summary>
    public const float ProgressRefreshSeconds = 1f;

    public static ApplyExportSettings? instance;

    public SceneObject? TemplateParent;
    public AudioSource? _Audio;
    public Canvas? _720C;
    public Canvas? _480C;
    public Canvas? _360C;
    public Camera? MainCamera;
    public RawImage? FinalOutPut;
    public RawImage? Projector;
    public SceneObject? SingleOrMultiImageTransition;
    public SceneObject? ImageEffectParent;
    public SceneObject? BlackScreenTemplate;
    public Text? PercentageView;
    public SceneObject? _ImageObject;
    public SceneObject? _VideoObject;
    public SceneObject? _VideoRenderer;
    public SceneObject? VCR;
    public SceneObject? mediaPlayer;
    public RawImage? _VideoRendererBack;
    public RawImage? _SetOriginal;
    public RawImage? _SetFitTOScale;
    public RawImage? _SetStretch;
    public Image? BlackImage;

    /// <summary>
    /// Draws over everything else into the export picture (the watermark); it follows the main
    /// camera's target, so the recorded picture carries what it draws.
    /// </summary>
    public Camera? OverlayCamera;

    /// <summary>The size of the authored target, shown and recorded at export width 1080.</summary>
    public System.Numerics.Vector2 _AuthoredTargetSize = new(1080, 1920);

    public RenderTexture? _Portrait_1080;
    public RenderTexture? _Portrait_720;
    public RenderTexture? _Portrait_480;
    public RenderTexture? _Portrait_360;
    public SceneObject? CurrentTemplate;
    public TemplateData? _TemplateData;
    public bool startCalculate;
    public float TotalLength;
    public float CurrentTime;
    public int FinalPercentage;

    // Frame time is summed in double: counted down in float, 5 400 steps of 1/60 s leave 90.0046 s of
    // a 180 s song, which reads 49 % at half time.
    private double _elapsed;

    private static ExportController Session => ExportController.instance!;

    public override void Awake()
    {
        instance = this;
        if (ExportController.instance is { } session)
            RandomSource.Seed(ProjectSeed.Of(session));
        var format = ExportController.instance?._TextureFormate ?? default;
        _Portrait_1080 = new RenderTexture((int)_AuthoredTargetSize.X, (int)_AuthoredTargetSize.Y, DepthBuffer, format) { Name = "export authored" };
        ShowTarget(_Portrait_1080);
    }

    public override void Start()
    {
        MemoryOptimize.CleanMomory();
        CreateTargets();
        ApplyQuality();
        Session.IsExport = true;
        Display.PresentInterval = ProgressRefreshSeconds;
        Screen.SleepTimeout = -1;
        SceneObject.Engine.TimeScale = 1f;
        if (!Session.IsSelectedVideo)
        {
            _ImageObject?.SetActive(true);
            Apply();
        }
        else
            ShowVideo();
    }

    public override void OnDestroy()
    {
        Display.PresentInterval = 0;
        foreach (var target in new[] { _Portrait_1080, _Portrait_720, _Portrait_480, _Portrait_360 })
            target?.Dispose();
    }

    /// <summary>Rebuilds the template, then (without a video) the user's photo layout.</summary>
    public void Apply()
    {
        RebuildTemplate();
        if (!Session.IsSelectedVideo)
            BuildImageLayout();
    }

    public void LoadVideo(string path)
    {
        Log.Info("Load Video In Export : " + path);
        var controller = VCR?.GetComponent<VCR>() ?? throw new InvalidOperationException("the export scene has no video player controller");
        controller.videoStartTime = Session.videoStartTime;
        controller.videoEndTime = Session.videoEndTime;
        controller.getvideopath(path);
    }

    /// <summary>[photo count, song length in seconds, seconds per photo].</summary>
    public List<float> ManageTransaction(int NoOfImages, AudioClip Clip) =>
        [NoOfImages, Clip.length, Clip.length / NoOfImages];

    /// <summary>The stored beats value on every user-tuned effect of the rebuilt template.</summary>
    public void ModiftBeats()
    {
        var value = Session.Beats;
        foreach (var list in CurrentTemplate!.GetComponent<TemplateData>()!._SynchronizablePlugins.InWalkOrder())
            foreach (var effect in list!)
                effect!.Beats = value;
    }

    /// <summary>The stored smoothness value on every effect in use in the rebuilt template.</summary>
    public void ModifySmoothness()
    {
        var value = Session.Smoothness;
        foreach (var list in CurrentTemplate!.GetComponent<TemplateData>()!.AllUsedSynchronizablePlugins.InWalkOrder())
            foreach (var effect in list!)
                effect!.restSmoothTime = value;
    }

    /// <summary>The cameras that draw the export picture, in the order they draw it.</summary>
    public List<Camera> PictureCameras()
    {
        var cameras = new List<Camera>();
        if (MainCamera != null)
            cameras.Add(MainCamera);
        if (_TemplateData != null)
            cameras.AddRange(_TemplateData._Cameras.Where(c => c != null && !c.IsDestroyed));
        if (OverlayCamera != null)
            cameras.Add(OverlayCamera);
        return cameras.OrderBy(c => c.Depth).ToList();
    }

    /// <summary>The render target of an export width; null at 1080, where the authored targets stay.</summary>
    public RenderTexture? TargetFor(int width) => width switch
    {
        720 => _Portrait_720,
        480 => _Portrait_480,
        360 => _Portrait_360,
        _ => null,
    };

    public override void Update()
    {
        if (Platform.Input.Input.KeyPressed("Escape"))
            OnBackKey();
        if (startCalculate)
            UpdateProgress(Time.DeltaTime);
    }

    /// <summary>Counts the song down by one frame and shows how far the export has come.</summary>
    public void UpdateProgress(float frameSeconds)
    {
        _elapsed += frameSeconds;
        CurrentTime = (float)(TotalLength - _elapsed);
        var previous = FinalPercentage;
        FinalPercentage = TotalLength > 0 ? (int)(_elapsed * 100.0 / TotalLength) : 100;
        SetProgressText(FinalPercentage.ToString(CultureInfo.InvariantCulture) + ".00 %");
        if (FinalPercentage != previous)
            TellProgress(FinalPercentage);
        if (FinalPercentage < 100)
            return;
        startCalculate = false;
        SetProgressText(AlmostReady);
    }

    /// <summary>
    /// The desktop host draws its own progress beside the app: it hears of each new whole percent
    /// through a host call, as it hears of everything else the app does.
    /// </summary>
    private static void TellProgress(int percent)
    {
        try
        {
            HostCalls.Call("exportProgress", percent.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Log.Info("exportProgress Exception :" + e.Message);
        }
    }

    private void SetProgressText(string text)
    {
        if (PercentageView != null)
            PercentageView.Value = text;
    }

    private static void OnBackKey()
    {
        Log.Info("Back Click From Export");
        try
        {
            HostCalls.Call("BackClickFromExport");
        }
        catch (Exception e)
        {
            Log.Info("ERROR BackClickFromExport === " + e.Message);
        }
    }

    private void CreateTargets()
    {
        var format = Session._TextureFormate;
        _Portrait_720 = new RenderTexture(720, 1280, DepthBuffer, format) { Name = "export 720" };
        _Portrait_480 = new RenderTexture(480, 854, DepthBuffer, format) { Name = "export 480" };
        _Portrait_360 = new RenderTexture(360, 640, DepthBuffer, format) { Name = "export 360" };
    }

    /// <summary>Screen, recording size and shown target for the chosen width; 1080 keeps what is authored.</summary>
    private void ApplyQuality()
    {
        var sizes = new[] { _720C, _480C, _360C }.Select(c => c?.RectTransform?.Size ?? default).ToArray();
        Log.Info($"Canvas 720 : {sizes[0].X} x {sizes[0].Y}");
        var width = Session.QualityWidth;
        var row = Array.IndexOf(new[] { 720, 480, 360 }, width);
        if (row < 0)
            return;
        Screen.SetResolution((int)sizes[row].X, (int)sizes[row].Y, true);
        Log.Info($"Screen Size : {Screen.Width} x {Screen.Height}");
        var target = TargetFor(width)!;
        if (ReplayCam.instance is { } driver)
            (driver.videoWidth, driver.videoHeight) = (target.Width, target.Height);
        ShowTarget(target);
    }

    private void ShowTarget(RenderTexture target)
    {
        if (Projector != null)
            Projector.Texture = target;
        if (FinalOutPut != null)
            FinalOutPut.Texture = target;
        if (MainCamera != null)
            MainCamera.TargetTexture = target;
        if (OverlayCamera != null)
            OverlayCamera.TargetTexture = target;
    }

    private void ShowVideo()
    {
        VCR?.SetActive(true);
        mediaPlayer?.SetActive(true);
        _VideoObject?.SetActive(true);
        Log.Info("Video Selected In Export");
        _VideoRenderer?.SetActive(true);
        _VideoRendererBack?.SceneObject.SetActive(true);
        if (_VideoRendererBack?.RectTransform is { } back)
        {
            back.SizeDelta = Session._VideoRendererBackHeightWight;
            back.LocalScale = Session._VideoRendererBackScale;
        }
        LoadVideo(Session.OriginalVidePath);
        var surface = Session._ScaleMode switch
        {
            "ScaleToFit" => _SetOriginal,
            "ScaleAndCrop" => _SetFitTOScale,
            "StretchToFill" => _SetStretch,
            _ => null,
        };
        foreach (var s in new[] { _SetOriginal, _SetFitTOScale, _SetStretch })
            s?.SceneObject.SetActive(s == surface);
        if (surface?.RectTransform is { } rect)
            rect.SizeDelta = Session._VideoRendererHeightWight;
        if (BlackImage != null)
            BlackImage.Color = new Color(0f, 0f, 0f, ((int)Session.Transparensy & 0xFF) / 255f);
        ApplyGrayscale(Session.Grayscale);
    }

    private void ApplyGrayscale(float level)
    {
        if (_VideoRendererBack?.GetComponent<UIToneEffect>() is { } back)
        {
            back.ToneLevel = level;
            back.Enabled = false;
            back.Enabled = true;
        }
        foreach (var surface in new[] { _SetFitTOScale, _SetOriginal, _SetStretch })
            if (surface?.GetComponent<UIToneEffect>() is { } tone)
                tone.ToneLevel = level;
    }

    private void RebuildTemplate()
    {
        var copy = InstantiateTemplate();
        Log.Info("Template Instantiated : " + (copy?.Name ?? "nothing"));
        if (copy == null)
            return;
        copy.SetParent(TemplateParent);
        copy.Transform.LocalPosition = default;
        if (copy.RectTransform is { } rect)
        {
            rect.OffsetMax = default;
            rect.OffsetMin = default;
        }
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        copy.SetActive(true);
        CurrentTemplate = copy;
        StartRoutine("LoadUserSetting", LoadUserSetting());
        var data = copy.GetComponent<TemplateData>();
        if (data != null)
            Log.Info("Template Data Found");
        LogLensFlares(data);
        _TemplateData = data;
        AimCameras(data);
        var black = data?.IsBlackBackgroundTheme ?? false;
        ImageEffectParent?.SetActive(!black);
        BlackScreenTemplate?.SetActive(black);
        StartRoutine("LoadAudioFile", LoadAudioFile());
    }

    /// <summary>
    /// The template the preview showed, built again; null when there is none, in which case the
    /// export ends at once and says why: nothing would ever start the music that ends it.
    /// </summary>
    private static SceneObject? InstantiateTemplate()
    {
        try
        {
            if (Session._LyricsStyle?.Instantiate() is { } copy)
                return copy;
            GiveUp("there is no template to record");
        }
        catch (Exception e)
        {
            Log.Info("Template not instantiated: " + e.Message);
            GiveUp("the template could not be built again (" + e.Message + ")");
        }
        return null;
    }

    private static void LogLensFlares(TemplateData? data)
    {
        if (data == null)
            return;
        try
        {
            for (var i = 0; i < data._Cameras.Count; i++)
                Log.Info($"Lens Flare {data._LensFlares[i].Name} : {data._LensFlares[i].Brightness}");
        }
        catch (Exception e)
        {
            Log.Info("Lens Flare : " + e.Message);
        }
    }

    /// <summary>
    /// The template's cameras draw into the export target, over the photo or video (as in the
    /// preview) unless the template has its own black background.
    /// </summary>
    /// <remarks>At 1080 the cameras keep their blueprint targets.</remarks>
    private void AimCameras(TemplateData? data)
    {
        if (data == null)
            return;
        var target = TargetFor(Session.QualityWidth);
        foreach (var camera in data._Cameras)
        {
            if (target != null)
                camera.TargetTexture = target;
            if (!data.IsBlackBackgroundTheme)
                camera.ClearFlags = CameraClearFlags.Nothing;
        }
    }

    private IEnumerator LoadUserSetting()
    {
        yield return new WaitSeconds(TuningDelay);
        ModiftBeats();
        ModifySmoothness();
    }

    /// <summary>The export's video cannot be shown: there is nothing to record over.</summary>
    public void OnVideoFailed(string reason) => GiveUp("the video could not be played (" + reason + ")");

    /// <summary>Ends the export through this screen's recording driver, when it has one.</summary>
    private static void GiveUp(string reason)
    {
        if (ReplayCam.instance is { IsDestroyed: false } driver)
            driver.GiveUp(reason);
    }

    private IEnumerator LoadAudioFile()
    {
        var clip = Session.audioClip;
        if (clip == null)
        {
            // Nothing would ever end the recording: the export stops here instead of waiting forever.
            GiveUp("there is no song");
            yield break;
        }
        _Audio!.clip = clip;
        if (CaptureController.instance is { } watcher)
            watcher.IsCapturing = true;
        TotalLength = CurrentTime = clip.length;
        _elapsed = 0;
        startCalculate = true;
        yield return new WaitSeconds(RecordingDelay);
        // The lyric clock counts from here, with the song and the recording: started with the wait
        // above, every line came that much before its words.
        if (_TemplateData?._myLyricSynchronizer is { } lyrics)
        {
            lyrics._LyricalData = Session._CurrentLyricalData;
            lyrics.StartLyricAnimation();
        }
        ReplayCam.instance?.StartRecording(Session.AudioPath, Mp4Recorder.RecordingsFolder);
    }
}
