/*
 * Checks how the preview's frames, side controls and render targets follow from the size of the
 * screen. The layout tests boot the Splash scene, build a Layout of bare objects around a
 * SetResolution, and run one frame before reading positions and sizes. The render target test
 * boots the full preview instead, and the format test adds a lone Projector. Where a ScreenScope
 * is used, it is created before the app so that the app boots at that size.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Storage;
using Versefold.Platform.UI;
using Versefold.Preview;
using Versefold.Shell;
using Versefold.Tests.Platform.Rendering;

namespace Versefold.Tests.App.Preview;

public class PreviewGeometryTests
{
    /// <summary>
    /// The first two screens are both 9:16 and share one offset, so the ratio counts and not the
    /// pixel size. The taller 1080 × 2340 screen brings the controls closer to the middle.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 301.25)]
    [InlineData(1080, 1920, 301.25)]
    [InlineData(1080, 2340, 277.35)]
    public void Side_control_offsets_follow_the_screen_shape(int width, int height, float expected)
    {
        var offsets = SetResolution.CalculatePosition(width, height);
        // The offsets mirror each other: index 0 is the left one, negative, and index 1 the right
        // one.
        Assert.Equal(-expected, offsets[0], 0.01f);
        Assert.Equal(expected, offsets[1], 0.01f);
    }

    [Fact]
    public void A_1000_unit_canvas_gives_562_5_by_1000_portrait_and_1000_by_562_5_landscape_frames()
    {
        using var screen = new ScreenScope(1000, 1778);
        using var app = new AppFixture();
        app.Session.Boot("Splash");
        // Built after the boot and before the frame, since the sizes read below are set by the
        // time that frame has run.
        var layout = new Layout(app);
        app.Frames();
        Assert.Equal(1000f, layout.Resolution._PreviewWidth);
        // The short side is 1000 × 9 / 16 = 562.5; landscape swaps the two sides and the square
        // uses 1000 for both.
        Assert.Equal(new Vector2(562.5f, 1000), layout.Portrait.RectTransform!.SizeDelta);
        Assert.Equal(new Vector2(1000, 562.5f), layout.Landscape.RectTransform!.SizeDelta);
        Assert.Equal(new Vector2(1000, 1000), layout.Square.RectTransform!.SizeDelta);
    }

    [Fact]
    public void Side_controls_are_placed_at_the_offsets_keeping_their_height_and_only_the_first_visit_stores_them()
    {
        using var app = new AppFixture();
        app.Session.Boot("Splash");
        var first = new Layout(app);
        app.Frames();
        // Beat started at x 12 and y 40: x is replaced by the offset and y is kept.
        Assert.Equal(new Vector3(-301.25f, 40, 0), first.Beat.Transform.LocalPosition);
        Assert.Equal(new Vector3(301.25f, 40, 0), first.Smoothness.Transform.LocalPosition);
        // Layer started at y 90 but ends at -200, the height given to the Fav rect, so it takes
        // its height from there.
        Assert.Equal(new Vector3(301.25f, -200, 0), first.Layer.Transform.LocalPosition);
        Assert.Equal(1, DatabaseManagement.instance!.isStoredObjectPosition());
        Assert.Equal(1, DatabaseManagement.instance.IsStoredResolution());

        // Offsets stored on another screen are not trusted here: computed again, not written.
        DatabaseManagement.instance.StoreObjectPosition(-5, 5);
        // The first visit has set both stored flags to 1, so this layout takes the path of a later
        // visit.
        var second = new Layout(app);
        app.Frames();
        Assert.Equal(-301.25f, second.Beat.Transform.LocalPosition.X);
        // Still the 5 stored above; a second write would have put 301.25 here.
        Assert.Equal(5f, KeyValueStore.Default.GetFloat("RightPos"));
    }

    /// <summary>
    /// The height is width × 16 / 9 and ignores the screen's own height: 800 gives 1422.2, kept as
    /// 1422, although the screen is 1500 high.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(800, 1500, 800, 1422)]
    [InlineData(720, 1280, 720, 1280)]
    public void The_render_targets_are_sized_from_the_screen_width(int screenWidth, int screenHeight, int width, int height)
    {
        using var screen = new ScreenScope(screenWidth, screenHeight);
        using var p = new PreviewApp();
        var projector = Projector.instance!;
        Assert.Equal((width, height), (projector._myRenderTexture_Portrait!.Width, projector._myRenderTexture_Portrait.Height));
        // Landscape swaps the portrait sides, and the square uses the width twice.
        Assert.Equal((height, width), (projector._myRenderTexture_Landscape!.Width, projector._myRenderTexture_Landscape.Height));
        Assert.Equal((width, width), (projector._myRenderTexture_Square!.Width, projector._myRenderTexture_Square.Height));
        Assert.Equal(Projector.DepthBuffer, projector._myRenderTexture_Portrait.Depth);
        // The camera draws the portrait picture; the four preview images show the picture of their shape.
        var (portrait, landscape, square) = (projector._myRenderTexture_Portrait, projector._myRenderTexture_Landscape, projector._myRenderTexture_Square);
        Assert.Equal([portrait, portrait, portrait, landscape, square], new[]
        {
            projector.MainCamera!.TargetTexture, projector.PreviewProjector!.Texture, projector.PreviewProjector_1!.Texture,
            projector.PreviewProjector_2!.Texture, projector.PreviewProjector_3!.Texture,
        });
        // The projector also hands its format to the export controller, so preview and export
        // agree on it.
        Assert.Equal(RenderTextureFormat.ARGB32, ExportController.instance!._TextureFormate);
    }

    [Fact]
    public void An_unsupported_format_falls_back_to_RGB565_for_the_preview_and_the_export()
    {
        using var app = new AppFixture();
        app.Session.Boot("Splash");
        var projector = new SceneObject("Projector").AddComponent<Projector>();
        // Set before the frame runs, so that the projector finds an unsupported format when it
        // creates its textures.
        projector._formate = RenderTextureFormat.Depth;
        app.Frames();
        Assert.Equal(RenderTextureFormat.RGB565, projector._formate);
        Assert.Equal(RenderTextureFormat.RGB565, ExportController.instance!._TextureFormate);
        Assert.Equal(RenderTextureFormat.RGB565, projector._myRenderTexture_Portrait!.Format);
    }

    /// <summary>A canvas the size of the screen with the three frames and the side controls.</summary>
    private sealed class Layout
    {
        /// <summary>
        /// The start positions differ from the expected results, so a control that is not moved
        /// fails the test.
        /// </summary>
        public Layout(AppFixture app)
        {
            var canvas = new SceneObject("Canvas", rect: true).AddComponent<Canvas>();
            // Parents the object to the canvas, which makes the anchored position relative to it.
            SceneObject Rect(string name, float x = 0, float y = 0)
            {
                var o = new SceneObject(name, rect: true, parent: canvas.SceneObject);
                o.RectTransform!.AnchoredPosition = new Vector2(x, y);
                return o;
            }
            (Portrait, Landscape, Square) = (Rect("Portrait"), Rect("Landscape"), Rect("Square"));
            (Beat, Smoothness, Layer) = (Rect("Beat", 12, 40), Rect("Smoothness", 0, 40), Rect("Layer", 0, 90));
            // The component is added first and its fields are filled afterwards, so no frame may
            // run until this constructor has returned.
            Resolution = new SceneObject("SetResolution").AddComponent<SetResolution>();
            Resolution._ApplicationControllerCanvas = canvas;
            (Resolution.PortraitPreview, Resolution.LandscapePreview, Resolution.SquarePreview) = (Portrait, Landscape, Square);
            (Resolution.BackgroundImage, Resolution.BeatSlider, Resolution.SimulationSlider) = (Rect("Background"), Beat, Smoothness);
            (Resolution.FavParticleButton, Resolution.LayerButton) = (Rect("Fav", 3, -200), Layer);
        }

        public SetResolution Resolution { get; }
        public SceneObject Portrait { get; }
        public SceneObject Landscape { get; }
        public SceneObject Square { get; }
        public SceneObject Beat { get; }
        public SceneObject Smoothness { get; }
        public SceneObject Layer { get; }
    }
}
