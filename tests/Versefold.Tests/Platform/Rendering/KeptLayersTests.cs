using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Versefold.Tests.Platform.Renderers;
using Versefold.Tests.Platform.UI;

namespace Versefold.Tests.Platform.Rendering;

/// <summary>
/// A camera keeps the picture of the bottom layers that drew the same as the frame before and
/// copies it instead of drawing them: the picture is the same to the pixel as drawing everything,
/// and any change to a kept layer shows in the very frame it is made.
/// </summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class KeptLayersTests
{
    private static readonly string[] ChangeNames =
    [
        "nothing",
        "the photo's pixels",
        "the photo moves",
        "the vignette's colour",
        "the vignette hides",
        "the photo hides",
        "the camera's clear colour",
        "the top text",
    ];

    /// <summary>Each change, with the photo first (the picture starts from the clear) and over a backdrop it hides (it starts from the photo).</summary>
    public static TheoryData<string, bool> Changes
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var change in ChangeNames)
                foreach (var overBackdrop in new[] { false, true })
                    data.Add(change, overBackdrop);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_frame_shows_exactly_what_drawing_all_of_it_would(string change, bool overBackdrop)
    {
        using var kept = new Layers(overBackdrop);
        var steady = kept.Steady();
        Assert.True(kept.Scene.Camera.KeptLayers >= 2, $"the bottom layers are copied ({kept.Scene.Camera.KeptLayers} kept)");
        // Software GL gets the kept picture into the target as pixels, instead of a clear and a copy.
        Assert.Equal(SystemInfo.SoftwareRendering, kept.Scene.Camera.KeptUploads > 0);

        kept.Change(change);
        var changed = kept.Scene.Render();

        using var fresh = new Layers(overBackdrop);
        Assert.Equal(steady, fresh.Scene.Render());
        fresh.Change(change);
        Assert.Equal(fresh.Scene.Render(), changed);
        Assert.Equal(changed, kept.Scene.Render());
    }

    [Fact]
    public void A_layer_that_holds_still_only_now_and_then_does_not_make_the_ones_under_it_drawn_again()
    {
        using var kept = new Layers();
        kept.Steady();
        var under = kept.Scene.Camera.KeptLayers;
        var frames = new List<(byte[] Picture, System.Numerics.Vector2 Band)>();
        for (var frame = 0; frame < 3 * LayerCache.GrowAfter; frame++)
        {
            // The band moves every third frame: it never holds still long enough to be kept.
            if (frame % 3 == 0)
                kept.Change("the band moves");
            frames.Add((kept.Scene.Render(), kept.BandAt));
            Assert.Equal(under - 1, kept.Scene.Camera.KeptLayers);
        }
        // Scenes are compared only once the kept one is done with: a scene disposed stops the others drawing.
        foreach (var (picture, band) in frames)
        {
            using var fresh = new Layers();
            fresh.BandAt = band;
            Assert.Equal(fresh.Scene.Render(), picture);
        }
    }

    /// <summary>A photo under a vignette and a plain band, with a line of text over them.</summary>
    private sealed class Layers : IDisposable
    {
        private readonly Image _photo;
        private readonly Image _vignette;
        private readonly Text _text;

        public Layers(bool overBackdrop = false)
        {
            Scene = new UiScene();
            if (overBackdrop)
                Scene.Add<Image>("Backdrop", 0, 0, 720, 1280).Color = Color.FromHex("#c04020");
            _photo = Scene.Add<Image>("Photo", 0, 0, 720, 1280);
            _photo.Sprite = Sprite.Whole(Picture(0));
            _photo.CropToFill = true;
            _vignette = Scene.Add<Image>("Vignette", 0, 0, 720, 1280);
            _vignette.Sprite = Sprite.Whole(Ring());
            Band = Scene.Add<Image>("Band", 0, -300, 720, 200);
            Band.Color = Color.FromHex("#10203080");
            _text = Scene.Add<Text>("Line", 0, 300, 600, 120);
            _text.Value = "kept";
            _text.FontSize = 60;
        }

        public UiScene Scene { get; }

        private Image Band { get; }

        /// <summary>Renders until the layers that hold still are kept; gives the last picture.</summary>
        public byte[] Steady()
        {
            for (var frame = 0; frame < LayerCache.GrowAfter + 1; frame++)
                Scene.Render();
            return Scene.Render();
        }

        public System.Numerics.Vector2 BandAt
        {
            get => Band.RectTransform!.AnchoredPosition;
            set => Band.RectTransform!.AnchoredPosition = value;
        }

        public void Change(string change)
        {
            switch (change)
            {
                case "the photo's pixels":
                    _photo.Sprite!.Texture.SetPixels(Picture(90).Pixels);
                    break;
                case "the photo moves":
                    _photo.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(3, 0);
                    break;
                case "the vignette's colour":
                    _vignette.Color = Color.FromHex("#ff8040c0");
                    break;
                case "the vignette hides":
                    _vignette.SceneObject.SetActive(false);
                    break;
                case "the photo hides":
                    _photo.SceneObject.SetActive(false);
                    break;
                case "the camera's clear colour":
                    Scene.Camera.BackgroundColor = Color.FromHex("#305070");
                    break;
                case "the band moves":
                    Band.RectTransform!.AnchoredPosition += new System.Numerics.Vector2(0, 4);
                    break;
                case "the top text":
                    _text.Value = "changed";
                    break;
            }
        }

        public void Dispose() => Scene.Dispose();

        private static Texture2D Picture(int shift)
        {
            const int w = 48, h = 80;
            var rgba = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var i = (y * w + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 5 + shift), (byte)(y * 3), (byte)(x * y % 256), 255);
                }
            var texture = new Texture2D(1, 1);
            texture.LoadImage(new DecodedImage(w, h, rgba, false));
            return texture;
        }

        /// <summary>Clear in the middle, dark towards the edges.</summary>
        private static Texture2D Ring()
        {
            const int size = 64;
            var texture = new Texture2D(size, size);
            var px = texture.Pixels;
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var (dx, dy) = (x - size / 2f, y - size / 2f);
                    var i = (y * size + x) * 4;
                    px[i + 3] = (byte)Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - 12f) * 10f, 0f, 255f);
                }
            texture.Apply();
            return texture;
        }
    }
}
