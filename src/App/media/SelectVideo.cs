using System.Collections;
using System.Globalization;
using System.Numerics;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Routines;
using Versefold.Platform.Scenes;
using Versefold.Platform.UI;
using Versefold.Platform.Video;
using Versefold.Preview;
using Versefold.Shell;
using Versefold.Templates;

namespace Versefold.Media;

/// <summary>
/// The video selector: puts the user's clip behind the template in place of the photos, with a
/// fresh player for every clip, and lays the picture out in the 720 × 1280 canvas as fit to
/// screen (over a blown-up copy of itself), fill or stretch. The mode and the sizes go into the
/// session state, from which the export rebuilds the same picture.
/// </summary>
public sealed class SelectVideo : Component
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;
    public const string ScaleToFit = "ScaleToFit";
    public const string ScaleAndCrop = "ScaleAndCrop";
    public const string StretchToFill = "StretchToFill";

    public static SelectVideo? instance;

    public SceneObject? VideoRenderer;
    public RawImage? _SetOriginal;
    public RawImage? _SetFitTOScale;
    public RawImage? _SetStretch;
    public RawImage? VideoRendererBack;
    public Blueprint? MediaPlayer;
    public SceneObject? LastMediaPlayer;
    public bool _VideoNewData;
    public float _VideoWidth;
    public float _VideoHeight;
    public float _RendererWith;
    public float _RendererHeight;

    /// <summary>A video is opening: chosen, and the preview not yet started over it.</summary>
    private bool _opening;

    /// <summary>The look the video had before an export, for when the host sends that video again.</summary>
    private VideoLook? _keptLook;

    private static ExportController Session => ExportController.instance!;
    private static SettingController? Controller => SettingController.instance;
    private static AudioSource? Music => SelectMusic.instance?._AudioSource;

    public override void Awake() => instance = this;

    /// <summary>Host message: "path?start ms?end ms".</summary>
    public void LoadVideoToLyrics(string text)
    {
        var fields = text.Split('?');
        if (fields.Length < 3 || !TryParseTime(fields[1], out var start) || !TryParseTime(fields[2], out var end))
        {
            Log.Info($"LoadVideoToLyrics: '{text}' is not path?start?end in milliseconds; ignored");
            return;
        }
        MemoryOptimize.CleanMomory();
        Controller?._ThemeButton?.SetActive(false);
        Controller?._transactionButton?.SetActive(false);
        Controller?._VideoSettingPanel?.SetActive(true);
        if (SceneObject.Engine.TimeScale == 0f)
            SceneObject.Engine.TimeScale = 1f;
        CallIsVideo("1");
        Controller?.LoadingPanel?.SetActive(true);
        Controller?._ImageParent?.SetActive(false);
        Controller?._VideoParent?.SetActive(true);
        Controller?._blackOverlay?.SetActive(false);
        if (Music != null)
            Music.mute = true;
        if (!MakePlayer())
        {
            VideoFailed("Video Player Missing");
            return;
        }
        _VideoNewData = true;
        _opening = true;
        SetDataLoading(true);
        VideoRenderer?.SetActive(true);
        VideoRendererBack?.SceneObject.SetActive(true);

        var path = fields[0];
        Session.OriginalVidePath = path;
        VCR.instance!.videoStartTime = Session.videoStartTime = start;
        VCR.instance.videoEndTime = Session.videoEndTime = end;
        if (!Session.IsSelectedVideo && Controller is { } controller)
        {
            if (controller._OpacitySlider != null)
                controller._OpacitySlider.Value = 90f;
            controller.BlackTransparancy();
        }
        Session.IsSelectedVideo = true;
        if (_keptLook is { } look && look.Path == path)
            TakeBack(look);
        _keptLook = null;
        LoadVideo(path, true);
    }

    /// <summary>
    /// Back from an export: the video is put away until the host sends it again, and then takes
    /// the fit, darkening and grayscale the user had given it.
    /// </summary>
    public void ClearVideoKeepingLook()
    {
        var look = VideoLook.Of(Session);
        ClearVideo("");
        _keptLook = look;
    }

    private static void TakeBack(VideoLook look)
    {
        Session._ScaleMode = look.ScaleMode;
        if (Controller is not { } controller)
            return;
        controller._OpacitySlider?.SetValueWithoutNotify(look.Darken);
        controller.BlackTransparancy();
        controller._GrayScaleSlider?.SetValueWithoutNotify(look.Grayscale);
        controller.GrayscaleManager();
    }

    public void LoadVideo(string path, bool reLoad)
    {
        Log.Info("Video Path" + path);
        Controller?.HideTransitionPanelWithoutAnimation("");
        Controller?.HideFilterPanelWithoutAnimation("");
        Controller?.HideVideoSettingPanelWithoutAnimation("");
        Controller?.ShowAndHidePreviewWithVideoSettingPanel("1");
        Log.Info("Panel Flipped Success");
        if (reLoad && _VideoNewData)
            VCR.instance?.getvideopath(path);
        _VideoNewData = false;
    }

    /// <summary>The first frame of the opened video is on the surfaces: apply the mode, then start everything together.</summary>
    public void WaitForPrepareVideo()
    {
        Log.Info("Play Video");
        switch (Session._ScaleMode)
        {
            case ScaleAndCrop:
                Fill("");
                ShowModeButton(Controller?._Fillbtn);
                break;
            case StretchToFill:
                Stretch("");
                ShowModeButton(Controller?._Stretchbtn);
                break;
            default:
                FitToScreen("");
                ShowModeButton(Controller?._FitToScreenbtn);
                break;
        }
        StartRoutine("waiteSome", waiteSome());
    }

    private IEnumerator waiteSome()
    {
        yield return new WaitSeconds(0.5f);
        if (Music is { mute: true } music)
        {
            Log.Info("Mute false");
            music.Play();
            music.mute = false;
        }
        Controller?.LoadingPanel?.SetActive(false);
        SetDataLoading(false);
        _opening = false;
        Controller?.OnReplayButtonClick();
    }

    public void FitToScreen(string ignored)
    {
        Show(_SetOriginal);
        Hide(_SetFitTOScale, _SetStretch);
        var (w, h) = FrameSize();
        _VideoWidth = w;
        _VideoHeight = h;
        _RendererWith = w * CanvasWidth / h;
        _RendererHeight = h * CanvasWidth / w;
        Log.Info($"Renderer Width: {_RendererWith} Height: {_RendererHeight}");
        SetSize(VideoRendererBack, new Vector2(w, h));
        Session._VideoRendererBackHeightWight = new Vector2(w, h);

        Vector2 size;
        float s;
        if (h > w)
            (size, s) = (new Vector2(CanvasWidth, _RendererHeight), CanvasWidth / w * 2f);
        else if (w > h)
            (size, s) = (new Vector2(CanvasWidth, _RendererHeight), CanvasWidth / h * 2f);
        else
            (size, s) = (new Vector2(_RendererWith, _RendererWith), CanvasWidth / w * 2.5f);
        SetSize(_SetOriginal, size);
        if (VideoRendererBack != null)
            VideoRendererBack.Transform.LocalScale = new Vector3(s, s, s);
        Session._VideoRendererHeightWight = size;
        Session._VideoRendererBackScale = new Vector3(s, s, s);
        Session._ScaleMode = ScaleToFit;
    }

    public void Fill(string ignored)
    {
        var (w, h) = FrameSize();
        _VideoWidth = w;
        _VideoHeight = h;
        _RendererHeight = CanvasWidth;
        Show(_SetFitTOScale);
        Hide(_SetStretch, _SetOriginal);
        Session._VideoRendererBackHeightWight = new Vector2(w, h);
        var size = h > w ? new Vector2(CanvasWidth, h * CanvasWidth / w)
            : w > h ? new Vector2(w * CanvasHeight / h, CanvasHeight)
            : new Vector2(CanvasHeight, CanvasHeight);
        SetSize(_SetFitTOScale, size);
        Session._VideoRendererHeightWight = size;
        Session._ScaleMode = ScaleAndCrop;
        Session._VideoRendererBackScale = Vector3.One;
    }

    public void Stretch(string ignored)
    {
        Hide(_SetFitTOScale, _SetOriginal);
        Show(_SetStretch);
        var size = new Vector2(CanvasWidth, CanvasHeight);
        SetSize(_SetStretch, size);
        Session._VideoRendererHeightWight = size;
        var (w, h) = FrameSize();
        Session._VideoRendererBackHeightWight = new Vector2(w, h);
        Session._ScaleMode = StretchToFill;
        Session._VideoRendererBackScale = Vector3.One;
    }

    /// <summary>
    /// Host message: back to the image layer. A shown video's player stays until the next video
    /// replaces it; a video still opening is given up, player and all, so it cannot take over later.
    /// </summary>
    public void ClearVideo(string ignored)
    {
        Log.Info("Cleare Video Call...");
        StopOpening();
        Session.OriginalVidePath = "";
        Session.IsSelectedVideo = false;
        Session.Grayscale = 0f;
        Session._ScaleMode = ScaleToFit;
        VideoRenderer?.SetActive(false);
        VideoRendererBack?.SceneObject.SetActive(false);
        Controller?.BlackTransparancy();
        Controller?._VideoParent?.SetActive(false);
        Controller?._ImageParent?.SetActive(true);
        Controller?._blackOverlay?.SetActive(true);
        Controller?._ThemeButton?.SetActive(true);
        Controller?._transactionButton?.SetActive(true);
        Controller?._VideoSettingPanel?.SetActive(false);
        foreach (var list in new[] { Controller?._FitToScreenbtn, Controller?._Fillbtn, Controller?._Stretchbtn })
            foreach (var button in list ?? [])
                button.SetActive(false);
        CallIsVideo("0");
        MemoryOptimize.CleanMomory();
    }

    /// <summary>
    /// The player gave up on the video (it cannot be read, or its first frame did not come in
    /// time): back to the photos, with the preview unblocked and the user told why.
    /// </summary>
    public void OnVideoFailed(VideoError error) => VideoFailed(Reason(error));

    private void VideoFailed(string reason)
    {
        Log.Info("Video failed: " + reason);
        _opening = false;
        var path = Session.OriginalVidePath;
        StopRoutine("waiteSome");
        ClearVideo("");
        Controller?.LoadingPanel?.SetActive(false);
        SetDataLoading(false);
        if (Music != null)
            Music.mute = false;
        LoadNotice.Tell(LoadNotice.Video, path, reason);
    }

    private static string Reason(VideoError error) => error switch
    {
        VideoError.FileNotFound => "the file was not found",
        VideoError.DecoderMissing => "ffmpeg is not installed",
        VideoError.NotAVideo => "it is not a video file",
        VideoError.NoVideoStream => "it has no picture",
        VideoError.DecodeFailed => "its pictures could not be decoded",
        VideoError.Timeout => "it took too long to open",
        _ => "it could not be opened",
    };

    private void StopOpening()
    {
        if (!_opening)
            return;
        _opening = false;
        StopRoutine("waiteSome");
        SceneObject.DestroyImmediate(LastMediaPlayer);
        LastMediaPlayer = null;
        if (VCR.instance is { } vcr)
            (vcr._mediaPlayer, vcr._loadingPlayer) = (null, null);
        SetDataLoading(false);
    }

    /// <summary>Replaces the previous clip's player with a fresh one for the controller.</summary>
    private bool MakePlayer()
    {
        // A clip still settling in must not end the loading of this one.
        StopRoutine("waiteSome");
        if (LastMediaPlayer != null)
        {
            // At once: the old player must not report on its clip within this frame.
            SceneObject.DestroyImmediate(LastMediaPlayer);
            LastMediaPlayer = null;
        }
        VideoPlayer? player = null;
        try
        {
            LastMediaPlayer = MediaPlayer?.Instantiate();
            player = LastMediaPlayer?.GetComponent<VideoPlayer>() ?? LastMediaPlayer?.GetComponentInChildren<VideoPlayer>();
        }
        catch (BlueprintException e)
        {
            Log.Info("MediaPlayer: " + e.Message);
        }
        if (player == null || VCR.instance is not { } vcr)
            return false;
        vcr._mediaPlayer = player;
        vcr._loadingPlayer = player;
        return true;
    }

    /// <summary>The fit button that names the mode in use; the other two are hidden.</summary>
    private static void ShowModeButton(List<SceneObject>? shown)
    {
        foreach (var list in new[] { Controller?._FitToScreenbtn, Controller?._Fillbtn, Controller?._Stretchbtn })
            foreach (var button in list ?? [])
                button.SetActive(list == shown);
    }

    /// <summary>Size of the picture on the background surface (the video frame), in pixels.</summary>
    private (float W, float H) FrameSize() =>
        VideoRendererBack?.Texture is { } t ? (t.Width, t.Height) : (0f, 0f);

    private static bool TryParseTime(string text, out float ms) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out ms) && float.IsFinite(ms);

    private static void SetSize(RawImage? surface, Vector2 size)
    {
        if (surface?.RectTransform is not { } rect)
            return;
        rect.SetSizeWithCurrentAnchors(0, size.X);
        rect.SetSizeWithCurrentAnchors(1, size.Y);
    }

    private static void Show(RawImage? surface) => surface?.SceneObject.SetActive(true);

    private static void Hide(params RawImage?[] surfaces)
    {
        foreach (var s in surfaces)
            s?.SceneObject.SetActive(false);
    }

    private static void CallIsVideo(string flag)
    {
        try
        {
            HostCalls.Call("isVideo", flag);
        }
        catch (Exception e)
        {
            Log.Info("Load Video isVideo: " + e.Message);
        }
    }

    private static void SetDataLoading(bool loading)
    {
        if (LoadTemplate.instance is { } loader)
            loader.IsDataLoading = loading;
    }
}
