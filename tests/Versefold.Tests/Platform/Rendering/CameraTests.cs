/*
 * Checks what cameras draw, in which order and into which target, by having small components note
 * draws and post-render calls in static lists, or by reading pixels back. The lists outlive a
 * test, so a test clears those it reads before it renders. Tests that paint open the hidden window
 * first and then switch on HasGraphics; the depth-order test does neither. Cameras run either
 * through f.Frames with a Compositor hooked into the engine, or by a direct call of Render.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Color = Versefold.Platform.Core.Color;

using Versefold.Tests.Platform.Renderers;
namespace Versefold.Tests.Platform.Rendering;

/// <summary>
/// xUnit runs the tests of one collection one after another. The static lists depend on that:
/// parallel tests would mix their entries.
/// </summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class CameraTests
{
    private sealed class Recorder : Component, IDrawable
    {
        public static readonly List<string> Drawn = new();
        /// <summary>
        /// An entry reads object@camera, so "a1@cam" says that cam drew a1; "screen" stands in when
        /// the context has no camera.
        /// </summary>
        public void Draw(RenderContext context) => Drawn.Add($"{Name}@{context.Camera?.Name ?? "screen"}");
    }

    private sealed class AfterRender : Component, IPostRender
    {
        public static readonly List<string> Calls = new();
        public void OnPostRender(Camera camera) => Calls.Add(camera.Name);
    }

    private static SceneObject Node(string name, SceneObject? parent = null, bool rect = false)
    {
        var obj = new SceneObject(name, rect, parent);
        obj.AddComponent<Recorder>();
        return obj;
    }

    [Theory]
    [InlineData(CameraClearFlags.SolidColor, false, false)] // the front camera clears the target: the back one's picture would be wiped unseen
    [InlineData(CameraClearFlags.Nothing, false, true)]     // it draws over it: the back picture shows
    [InlineData(CameraClearFlags.SolidColor, true, true)]   // a camera of another target renders in between and may show it
    public void A_camera_whose_target_a_later_camera_clears_renders_without_drawing(CameraClearFlags frontClears, bool otherBetween, bool backDrawn)
    {
        GraphicsWindow.Require();
        using var f = new EngineFixture();
        f.Engine.HasGraphics = true;
        f.Engine.AddHook(new Compositor());
        Recorder.Drawn.Clear();
        AfterRender.Calls.Clear();
        using var target = new RenderTexture(32, 32);
        using var other = new RenderTexture(32, 32);
        Camera CameraOf(string name, float depth, RenderTexture texture)
        {
            // The camera sits on a recording node and draws its own object, so "back@back" appears
            // only if back really drew.
            var obj = Node(name);
            obj.AddComponent<AfterRender>();
            var camera = obj.AddComponent<Camera>();
            (camera.TargetTexture, camera.Depth) = (texture, depth);
            return camera;
        }
        var back = CameraOf("back", 0, target);
        if (otherBetween)
            CameraOf("between", 1, other);
        CameraOf("front", 2, target).ClearFlags = frontClears;

        f.Frames();

        Assert.Equal(backDrawn, Recorder.Drawn.Contains("back@back"));
        Assert.Contains("front@front", Recorder.Drawn);
        // Leaving out the drawing must not leave out the render: the count and the post-render
        // call are expected in all three cases.
        Assert.Equal(1, back.RenderCount);
        Assert.Contains("back", AfterRender.Calls);
    }

    [Fact]
    public void A_camera_draws_its_subtree_in_hierarchy_order_and_the_canvases_that_name_it()
    {
        GraphicsWindow.Require();
        using var f = new EngineFixture();
        f.Engine.HasGraphics = true;
        Recorder.Drawn.Clear();
        var camObj = Node("cam");
        var camera = camObj.AddComponent<Camera>();
        using var target = new RenderTexture(32, 32);
        camera.TargetTexture = target;
        var a = Node("a", camObj);
        Node("a1", a);
        Node("b", camObj).SetActive(true);
        Node("hidden", camObj).SetActive(false);
        // This canvas names no camera and keeps its default render mode, so neither it nor its
        // child is expected in the list, though both sit under cam.
        var overlay = Node("overlay", camObj, rect: true);
        overlay.AddComponent<Canvas>();
        Node("in overlay", overlay, rect: true);
        var elsewhere = Node("canvas elsewhere", rect: true);
        var canvas = elsewhere.AddComponent<Canvas>();
        (canvas.RenderMode, canvas.WorldCamera) = (RenderMode.ScreenSpaceCamera, camera);
        Node("in camera canvas", elsewhere, rect: true);
        Node("outside");
        // The children were made as a, then b; index 1 puts a after b. The expected list therefore
        // has b first and a1 straight after its parent a, which creation order would not give.
        a.SetSiblingIndex(1);

        camera.Render();
        Assert.Equal(["cam@cam", "b@cam", "a@cam", "a1@cam", "canvas elsewhere@cam", "in camera canvas@cam"], Recorder.Drawn);
    }

    [Fact]
    public void Headless_cameras_render_in_depth_order_and_call_their_post_render_hooks()
    {
        using var f = new EngineFixture();
        f.Engine.AddHook(new Compositor());
        AfterRender.Calls.Clear();
        var seen = new List<string>();
        // Made with depths 5, -1, 0, so neither creation order nor its reverse can pass for the
        // depth order -1, 0, 5.
        foreach (var (name, depth) in new[] { ("front", 5f), ("back", -1f), ("middle", 0f) })
        {
            var obj = new SceneObject(name);
            obj.AddComponent<AfterRender>();
            var camera = obj.AddComponent<Camera>();
            camera.Depth = depth;
            camera.PostRender += c => seen.Add(c.Name);
        }
        f.Frames(2);
        Assert.Equal(["back", "middle", "front", "back", "middle", "front"], seen);
        Assert.Equal(seen, AfterRender.Calls);
    }

    [Fact]
    public void The_compositor_shows_a_cameras_target_on_a_raw_image_and_captures_the_screen_as_png()
    {
        GraphicsWindow.Require();
        using var screen = new ScreenScope(360, 640);
        using var f = new EngineFixture();
        f.Engine.HasGraphics = true;
        f.Engine.AddHook(new Compositor());
        var camera = new SceneObject("template camera").AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(90, 160);
        camera.BackgroundColor = new Color(1, 0, 0, 1);
        var canvas = new SceneObject("canvas", rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var preview = new SceneObject("preview", rect: true, parent: canvas);
        preview.RectTransform!.SizeDelta = new System.Numerics.Vector2(360, 640);
        preview.AddComponent<RawImage>().Texture = camera.TargetTexture;
        var path = Path.Combine(Path.GetTempPath(), $"vf-capture-{Guid.NewGuid():N}.png");
        try
        {
            // Asked for before the frame, because the file is read straight after f.Frames. Factor
            // 2 turns the 360 × 640 screen into a 720 × 1280 picture.
            ScreenCapture.CaptureScreenshot(path, 2);
            f.Frames();
            var shot = ImageDecoder.Decode(File.ReadAllBytes(path));
            Assert.Equal((720, 1280), (shot.Width, shot.Height));
            Pixel(shot, 360, 640, (255, 0, 0));
            // The red pixel above is the centre of the shot; black here means the preview covers
            // only part of the screen.
            Pixel(shot, 20, 20, (0, 0, 0));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_format_query_asks_the_driver_and_an_rgb565_target_stores_five_and_six_bit_colour()
    {
        GraphicsWindow.Require();
        using var f = new EngineFixture();
        f.Engine.HasGraphics = true;
        foreach (var format in new[] { RenderTextureFormat.RGBA32, RenderTextureFormat.ARGB32, RenderTextureFormat.RGB565 })
            Assert.True(SystemInfo.SupportsRenderTextureFormat(format), format.ToString());
        Assert.False(SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.Depth));
        Assert.False(SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.Shadowmap));
        Assert.True(SystemInfo.GraphicsShaderLevel >= 31);

        // Half of 255 is 127.5, stored as 128. In RGB565 the read-back values are 16 × 255 / 31 ≈
        // 132 and 32 × 255 / 63 ≈ 130.
        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        var full = Cleared(RenderTextureFormat.ARGB32, grey);
        var narrow = Cleared(RenderTextureFormat.RGB565, grey);
        Assert.Equal([128, 128, 128, 255], full);
        // 5 bits keep 16/31 of red and blue, 6 bits 32/63 of green: not the 8-bit value.
        Assert.Equal([132, 130, 132, 255], narrow);
    }

    /// <summary>
    /// The camera has no other objects under it, so the target holds just the clear colour and the
    /// first four bytes, one RGBA pixel, speak for all 16. The caller must have opened the window
    /// and enabled graphics.
    /// </summary>
    private static byte[] Cleared(RenderTextureFormat format, Color color)
    {
        using var target = new RenderTexture(4, 4, 100, format);
        var camera = new SceneObject("c").AddComponent<Camera>();
        (camera.TargetTexture, camera.BackgroundColor) = (target, color);
        camera.Render();
        return target.ReadPixels()[..4];
    }

    private static void Pixel(DecodedImage image, int x, int y, (int R, int G, int B) expected)
    {
        // Four bytes a pixel, row after row: 20, 20 in a picture 720 wide starts at byte (20 × 720
        // + 20) × 4 = 57680. Alpha is not compared.
        var i = (y * image.Width + x) * 4;
        Assert.Equal(expected, (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]));
    }
}
