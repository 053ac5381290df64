using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Versefold.Tests.Platform.Rendering;

namespace Versefold.Tests.Platform.UI;

/// <summary>
/// A camera drawing a 720 × 1280 reference canvas into a render texture (half size by default),
/// the way a template's camera draws the template for the preview.
/// </summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 360, int height = 640, bool graphics = true)
    {
        if (graphics)
            GraphicsWindow.Require();
        Fixture = new EngineFixture();
        Fixture.Engine.HasGraphics = graphics;
        Target = new RenderTexture(width, height) { Name = "ui test" };
        CameraObject = new SceneObject("Camera");
        Camera = CameraObject.AddComponent<Camera>();
        Camera.TargetTexture = Target;
        Camera.BackgroundColor = Color.FromHex("#20242c");
        var canvasObject = new SceneObject("Canvas", rect: true);
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        Canvas.WorldCamera = Camera;
        canvasObject.AddComponent<CanvasScaler>();
        Canvas.UpdateLayout();
    }

    public EngineFixture Fixture { get; }
    public RenderTexture Target { get; }
    public SceneObject CameraObject { get; }
    public Camera Camera { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.SceneObject;

    /// <summary>A rect object under <paramref name="parent"/> (the canvas by default), centred at (x, y) with the given size.</summary>
    public SceneObject Rect(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, rect: true, parent: parent ?? Root);
        var rt = obj.RectTransform!;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return obj;
    }

    public T Add<T>(string name, float x, float y, float width, float height, SceneObject? parent = null) where T : Component, new() =>
        Rect(name, x, y, width, height, parent).AddComponent<T>();

    public byte[] Render()
    {
        Camera.Render();
        return Target.ReadPixels();
    }

    public void Dispose()
    {
        Target.Dispose();
        Fixture.Dispose();
    }
}
