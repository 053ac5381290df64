using System.Numerics;
using AudioSynchronizer;
using Versefold.Lyrics;
using Versefold.Platform.Archives;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Versefold.Templates;
using Versefold.Tests.Platform.Rendering;
using Color = Versefold.Platform.Core.Color;

namespace Versefold.Tests.App.Templates;

/// <summary>
/// One built-in template playing a song with lyrics on the fixed step, as the preview plays it:
/// instantiated from its archive, its cameras rendering into a 720 × 1280 target, the lyrics
/// restarted, the song played through the mixer so the template's own sampler hears it. With
/// graphics, <see cref="Shot"/> draws the frame as the user sees it: the template over a photo,
/// or alone on black for a black-background template.
/// </summary>
public sealed class TemplateStage : IDisposable
{
    public const int Width = 720;
    public const int Height = 1280;

    private readonly Engine _engine;
    private readonly AssetArchive _archive;
    private readonly RenderTexture? _target;
    private readonly RenderTexture? _frame;
    private readonly Camera? _stageCamera;

    public TemplateStage(string archive, string blueprint, AudioClip song, LyricalData? lyrics, string? photo = null, bool graphics = false, float step = 1f / 30f)
    {
        Step = step;
        StandardAssetDecoders.Register();
        RandomSource.Seed(11);
        Spectrolizer.spectrumValue = 0f;
        _engine = new Engine(SystemKinds.Create()) { HasGraphics = graphics };
        _archive = AssetArchive.Open(archive);
        Root = _archive.LoadBlueprint(blueprint, _engine.Kinds).Instantiate();
        Data = Root.GetComponent<TemplateData>() ?? throw new InvalidOperationException($"{blueprint}: no TemplateData on its root");
        if (graphics)
        {
            GraphicsWindow.Require();
            _target = new RenderTexture(Width, Height) { Name = "preview" };
            _frame = new RenderTexture(Width, Height) { Name = "frame" };
            foreach (var camera in Data._Cameras)
                camera.TargetTexture = _target;
            _stageCamera = BuildStage(photo);
        }
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.clip = song;
        music.Play();
        if (Data._myLyricSynchronizer is { } sync)
        {
            sync._LyricalData = lyrics;
            sync.RestartLyricAnimation();
        }
    }

    public float Step { get; }
    public SceneObject Root { get; }
    public TemplateData Data { get; }
    public Engine Engine => _engine;
    public float Now { get; private set; }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            _engine.Step(Step);
            Now += Step;
        }
    }

    /// <summary>Runs frames until the song has played <paramref name="seconds"/>.</summary>
    public void RunTo(float seconds)
    {
        while (Now + Step / 2 < seconds)
            Frames();
    }

    /// <summary>Renders the present frame and returns its RGBA rows, top-down.</summary>
    public byte[] Shot()
    {
        if (_stageCamera == null)
            throw new InvalidOperationException("the stage was built without graphics");
        foreach (var camera in Data._Cameras.OrderBy(c => c.Depth))
            camera.Render();
        _stageCamera.Render();
        var pixels = _frame!.ReadPixels();
        for (var i = 3; i < pixels.Length; i += 4)
            pixels[i] = 255;
        return pixels;
    }

    /// <summary>A camera of its own drawing the photo (or black) and the template's target over it.</summary>
    private Camera BuildStage(string? photo)
    {
        var stage = new SceneObject("Stage");
        stage.Transform.Position = new Vector3(100_000, 0, 0);
        var camera = stage.AddComponent<Camera>();
        camera.TargetTexture = _frame;
        camera.BackgroundColor = Color.Black;
        var canvasObj = new SceneObject("Stage canvas", rect: true, stage);
        var canvas = canvasObj.AddComponent<Canvas>();
        (canvas.RenderMode, canvas.WorldCamera) = (RenderMode.ScreenSpaceCamera, camera);
        canvasObj.AddComponent<CanvasScaler>();
        if (!Data.IsBlackBackgroundTheme && photo != null)
        {
            var image = Layer(canvasObj, "Photo");
            image.Texture = CoverPhoto(photo, out var uv);
            image.UvRect = uv;
        }
        Layer(canvasObj, "Template").Texture = _target;
        return camera;
    }

    private static RawImage Layer(SceneObject canvas, string name)
    {
        var obj = new SceneObject(name, rect: true, canvas);
        var rt = obj.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        return obj.AddComponent<RawImage>();
    }

    /// <summary>The photo cropped to fill the canvas.</summary>
    private static Texture2D CoverPhoto(string path, out Rect uv)
    {
        var texture = Texture2D.FromFile(path);
        var photoAspect = texture.Width / (float)texture.Height;
        var canvasAspect = Width / (float)Height;
        uv = photoAspect > canvasAspect
            ? new Rect((1 - canvasAspect / photoAspect) / 2, 0, canvasAspect / photoAspect, 1)
            : new Rect(0, (1 - photoAspect / canvasAspect) / 2, 1, photoAspect / canvasAspect);
        return texture;
    }

    public void Dispose()
    {
        _engine.Dispose();
        _archive.Dispose();
        _target?.Dispose();
        _frame?.Dispose();
    }
}
