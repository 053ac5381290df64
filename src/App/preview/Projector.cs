using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Versefold.Shell;

namespace Versefold.Preview;

/// <summary>
/// The preview's render targets: the template's cameras draw into the portrait one, and the
/// preview frames show them. Also picks the render-target format of the whole app, RGB565
/// where the authored one is not supported.
/// </summary>
/// <remarks>
/// The screen here is the phone-shaped viewport the app is drawn in (<see cref="Display"/>), not
/// the desktop window, which also holds the host's panel.
/// </remarks>
public sealed class Projector : Component
{
    public const float PortraitAspect = 1.7777778f;
    public const int DepthBuffer = 100;

    public static Projector? instance;

    public Camera? MainCamera;
    public RawImage? PreviewProjector;
    public RawImage? PreviewProjector_1;
    public RawImage? PreviewProjector_2;
    public RawImage? PreviewProjector_3;
    public RenderTexture? _myRenderTexture_Portrait;
    public RenderTexture? _myRenderTexture_Landscape;
    public RenderTexture? _myRenderTexture_Square;
    public RenderTextureFormat _formate = RenderTextureFormat.ARGB32;

    public override void Awake() => instance = this;

    public override void Start()
    {
        ChooseFormat();
        var width = Display.Width;
        var height = (int)(width * PortraitAspect);
        Log.Info($"Screen {Screen.Width} x {Screen.Height}, preview screen {Display.Width} x {Display.Height}, " +
                 $"portrait target {width} x {height}");
        _myRenderTexture_Portrait = Target("portrait preview", width, height);
        _myRenderTexture_Landscape = Target("landscape preview", height, width);
        _myRenderTexture_Square = Target("square preview", width, width);
        if (MainCamera != null)
            MainCamera.TargetTexture = _myRenderTexture_Portrait;
        Show(PreviewProjector, _myRenderTexture_Portrait);
        Show(PreviewProjector_1, _myRenderTexture_Portrait);
        Show(PreviewProjector_2, _myRenderTexture_Landscape);
        Show(PreviewProjector_3, _myRenderTexture_Square);
    }

    public override void OnDestroy()
    {
        _myRenderTexture_Portrait?.Dispose();
        _myRenderTexture_Landscape?.Dispose();
        _myRenderTexture_Square?.Dispose();
    }

    private void ChooseFormat()
    {
        try
        {
            if (!SystemInfo.SupportsRenderTextureFormat(_formate))
                _formate = RenderTextureFormat.RGB565;
            ExportController.instance!._TextureFormate = _formate;
        }
        catch (Exception e)
        {
            Log.Info("SupportsRenderTextureFormat Ex :" + e.Message);
        }
    }

    private RenderTexture Target(string name, int width, int height) =>
        new(width, height, DepthBuffer, _formate) { Name = name };

    private static void Show(RawImage? surface, RenderTexture target)
    {
        if (surface != null)
            surface.Texture = target;
    }
}
