/*
 * Finds out which graphics a camera skips by counting draw calls under a cover image. Each row of
 * Covers names a cover and says whether it hides what lies below; the test builds the scene, lets
 * Dress turn the plain image into that cover, renders once and compares the counts. One counter is
 * a UI graphic, which may be left out; the other is a plain drawable, which must be drawn whatever
 * the cover.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Effects;
using Versefold.Tests.Platform.Renderers;
using Versefold.Tests.Platform.UI;

namespace Versefold.Tests.Platform.Rendering;

/// <summary>
/// A camera leaves out the UI graphics an opaque graphic over its whole target hides, and only
/// those: anything that lets a pixel of what is under it show keeps it drawn.
/// </summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class OpaqueCoverTests
{
    /// <summary>
    /// The names are matched by the switch in Dress, which has no default: "plain colour" stays
    /// undressed on purpose of that, and a misspelt name would silently test a plain colour too.
    /// </summary>
    public static TheoryData<string, bool> Covers => new()
    {
        { "plain colour", true },
        { "photo without alpha", true },
        { "photo without alpha, opaque gradient", true },
        { "photo without alpha, tone", true },
        { "colour 99 % opaque", false },
        { "one pixel short", false },
        { "turned a degree, larger than the target", false },
        { "picture with an alpha channel", false },
        { "photo edited through its pixels", false },
        { "gradient with a translucent colour", false },
        { "kept to the picture's shape", false },
        { "radial fill", false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Graphics_under_an_opaque_cover_of_the_whole_target_are_left_out(string cover, bool hidden)
    {
        using var s = new UiScene();
        var under = s.Add<CountingGraphic>("Under", 0, 0, 720, 1280);
        var other = s.Rect("Renderer", 0, 0, 10, 10).AddComponent<CountingDrawable>();
        var image = s.Add<Image>("Cover", 0, 0, 720, 1280);
        image.Color = Color.FromHex("#3070c0");
        Dress(s, image, cover);

        var pixels = s.Render();

        Assert.Equal(hidden ? 0 : 1, under.Draws);
        Assert.Equal(1, other.Draws);
        if (hidden)
        {
            // What the cover paints is all there is, the camera's background included.
            var centre = (s.Target.Height / 2 * s.Target.Width + s.Target.Width / 2) * 4;
            Assert.Equal(255, pixels[centre + 3]);
        }
    }

    private static void Dress(UiScene s, Image image, string cover)
    {
        switch (cover)
        {
            case "photo without alpha":
                image.Sprite = Sprite.Whole(Photo(hasAlpha: false));
                break;
            case "photo without alpha, opaque gradient":
                image.Sprite = Sprite.Whole(Photo(hasAlpha: false));
                var opaque = image.SceneObject.AddComponent<UIGradient>();
                (opaque.Color1, opaque.Color2) = (Color.FromHex("#ff0000"), Color.FromHex("#0000ff"));
                break;
            case "photo without alpha, tone":
                image.Sprite = Sprite.Whole(Photo(hasAlpha: false));
                var tone = image.SceneObject.AddComponent<UIToneEffect>();
                (tone.ToneMode, tone.ToneLevel) = (ToneMode.Sepia, 1f);
                break;
            case "colour 99 % opaque":
                image.Color = image.Color with { A = 0.99f };
                break;
            case "one pixel short":
                image.RectTransform!.SizeDelta = new Vector2(718, 1280);
                break;
            case "turned a degree, larger than the target":
                // Even turned, this covers the target: half the width needed is about 360 + 640 ×
                // sin 1° ≈ 371 of 500. It still counts as no cover, so a rotated graphic hides
                // nothing here.
                image.RectTransform!.SizeDelta = new Vector2(1000, 1600);
                image.RectTransform.LocalRotationZ = 1f;
                break;
            case "picture with an alpha channel":
                // The pixels are the same opaque ones as in the other photos; only the alpha flag
                // differs, and it alone must keep the graphic below drawn.
                image.Sprite = Sprite.Whole(Photo(hasAlpha: true));
                break;
            case "photo edited through its pixels":
                var edited = Photo(hasAlpha: false);
                // Byte 3 is the alpha of the first pixel. One clear pixel among 3072 is enough,
                // although the picture was loaded as having no alpha.
                edited.Pixels[3] = 0;
                edited.Apply();
                image.Sprite = Sprite.Whole(edited);
                break;
            case "gradient with a translucent colour":
                var translucent = image.SceneObject.AddComponent<UIGradient>();
                // Only one end of the gradient is translucent (80 hex is 128 of 255), which
                // already lets the graphic below show.
                translucent.Color2 = Color.FromHex("#ffffff80");
                break;
            case "kept to the picture's shape":
                image.Sprite = Sprite.Whole(Photo(hasAlpha: false));
                // The 64 × 48 photo fitted to a width of 720 is only 540 high, so much of the 1280
                // stays uncovered.
                image.PreserveAspect = true;
                break;
            // The missing thousandth is a wedge of 0.36 degrees.
            case "radial fill":
                (image.FillMethod, image.FillAmount) = (FillMethod.Radial360, 0.999f);
                break;
        }
    }

    /// <summary>A wide photo (it still covers a tall frame when stretched), opaque in every pixel.</summary>
    private static Texture2D Photo(bool hasAlpha)
    {
        const int w = 64, h = 48;
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(i % 251), 90, 160, 255);
        var texture = new Texture2D(1, 1);
        texture.LoadImage(new DecodedImage(w, h, rgba, hasAlpha));
        return texture;
    }

    /// <summary>
    /// Counts without painting, so it adds nothing to the pixels the test reads back.
    /// </summary>
    private sealed class CountingGraphic : Graphic
    {
        public int Draws { get; private set; }

        protected override void OnDraw(GraphicDraw draw) => Draws++;
    }

    private sealed class CountingDrawable : Component, IDrawable
    {
        public int Draws { get; private set; }

        public void Draw(RenderContext context) => Draws++;
    }
}
