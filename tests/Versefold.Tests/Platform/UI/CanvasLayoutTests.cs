/*
 * Checks layout numbers only, without drawing: the portrait viewport cut from a window, canvas
 * sizes with and without a scaler, and child rectangles inside a canvas. Screen size is
 * process-wide state, so tests that set it hold a ScreenScope, declared before the EngineFixture
 * so that the old size comes back after the fixture is disposed. The two helpers at the end build
 * the scaled canvas and its children.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Versefold.Tests.Platform.Rendering;

namespace Versefold.Tests.Platform.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The rows fix a 9:16 shape. At 1000×1024 height is the limit: 1024 × 9 / 16 = 576 wide,
    /// leaving (1000 - 576) / 2 = 212 on each side. At 720×2000 width is the limit, leaving (2000 -
    /// 1280) / 2 = 360.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(576, 1024, 0, 0, 576, 1024)]
    [InlineData(1000, 1024, 212, 0, 576, 1024)]
    [InlineData(720, 2000, 0, 360, 720, 1280)]
    public void The_screen_viewport_is_the_largest_portrait_rectangle_centred_in_the_window(int w, int h, float x, float y, float vw, float vh)
    {
        using var screen = new ScreenScope(w, h);
        Assert.Equal(new Rect(x, y, vw, vh), Display.Viewport);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(360, 640)]
    [InlineData(1400, 1100)]
    public void A_screen_canvas_with_the_scaler_always_lays_out_at_the_reference_resolution(int w, int h)
    {
        using var screen = new ScreenScope(w, h);
        using var f = new EngineFixture();
        var canvas = ScreenCanvas(out var root);
        var corner = Child(root, anchor: new Vector2(1, 1), pivot: new Vector2(1, 1), position: new Vector2(-20, -30), size: new Vector2(100, 50));
        var stretched = Child(root, anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f), position: Vector2.Zero, size: Vector2.Zero);
        // Pulling the anchors apart makes the offsets insets from the parent's edges, hence the
        // expected width of 720 - 10 - 10 = 700.
        stretched.AnchorMax = Vector2.One;
        stretched.OffsetMin = new Vector2(10, 10);
        stretched.OffsetMax = new Vector2(-10, -10);

        // Within a unit: the viewport is whole pixels of the window.
        Assert.Equal(720, root.Size.X, 0.01f);
        Assert.Equal(1280, root.Size.Y, 1f);
        Assert.Equal(Display.Width / 720f, canvas.ScaleFactor, 4);
        // The corner element's top-right corner sits 20 in and 30 down from the canvas's top-right.
        var topRight = Vector3.Transform(new Vector3(corner.Rect.XMax, corner.Rect.YMax, 0), corner.WorldMatrix);
        // The canvas origin is its centre, so the right edge is at 720 / 2 = 360 and the corner at
        // 360 - 20 = 340.
        Assert.Equal(340, topRight.X, 0.01f);
        Assert.Equal(root.Size.Y / 2 - 30, topRight.Y, 0.01f);
        Assert.Equal(700, stretched.Size.X, 0.01f);
        Assert.Equal(root.Size.Y - 20, stretched.Size.Y, 0.01f);
    }

    /// <summary>
    /// The scale mixes 1080 / 720 = 1.5 and 1080 / 1280 = 0.84375 geometrically. At match 0.5 it is
    /// √(1.5 × 0.84375) = 1.125, and 1080 / 1.125 = 960; a plain average would give 921.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 720, 720)]
    [InlineData(1f, 1280, 1280)]
    [InlineData(0.5f, 960, 960)]
    public void A_camera_canvas_lays_out_at_its_cameras_target_matched_by_width_or_height(float match, float width, float height)
    {
        using var f = new EngineFixture();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(1080, 1080);
        var obj = new SceneObject("canvas", rect: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        obj.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        // No frame runs in this test, so layout is asked for directly once camera and match are
        // set.
        canvas.UpdateLayout();
        Assert.Equal(width, obj.RectTransform!.Size.X, 0.1f);
        Assert.Equal(height, obj.RectTransform.Size.Y, 0.1f);
    }

    [Fact]
    public void Layout_is_ready_before_the_first_frame_and_follows_a_resolution_change()
    {
        using var screen = new ScreenScope(720, 1280);
        using var f = new EngineFixture();
        var obj = new SceneObject("canvas", rect: true);
        obj.AddComponent<Canvas>();
        Assert.Equal(new Vector2(720, 1280), obj.RectTransform!.Size);
        Screen.SetResolution(360, 640, false);
        f.Frames();
        // Without a scaler one canvas unit is one pixel.
        Assert.Equal(new Vector2(360, 640), obj.RectTransform.Size);
    }

    private static Canvas ScreenCanvas(out RectTransform root)
    {
        var obj = new SceneObject("canvas", rect: true);
        var canvas = obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>();
        root = obj.RectTransform!;
        return canvas;
    }

    /// <summary>
    /// Both anchors start at one point, so SizeDelta is the child's actual size until a test moves
    /// an anchor.
    /// </summary>
    private static RectTransform Child(RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject("child", rect: true, parent: parent.SceneObject).RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta) = (anchor, anchor, pivot, position, size);
        return rt;
    }
}
