/*
 * Renders each named case twice, once with VertexEffects enabled and once without, and compares
 * the two results byte by byte, so no stored picture is needed. The static counter
 * VertexEffects.Drawn tells whether the vertex route was really taken. Both the counter and the
 * switch are shared state, which relies on tests of one xUnit collection not running in parallel.
 * A case is a name in Cases plus a branch of the same name in Configure.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Effects;
using Versefold.Tests.Platform.Renderers;

namespace Versefold.Tests.Platform.UI.Effects;

/// <summary>
/// Gradients and tones drawn in the vertex colours give the picture the effect shader gives, and
/// the effects the corners cannot carry still go through the shader.
/// </summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class VertexEffectsTests
{
    /// <summary>
    /// The flag says whether the first render must raise VertexEffects.Drawn. False cases must
    /// still look the same, but by way of the shader.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "vertical wash with alpha", true },
        { "horizontal", true },
        { "turned by -20 degrees", true },
        { "four corners with a sepia tone", true },
        { "four corners turned by 30 degrees", false },
        { "grayscale tone of a plain colour", true },
        { "negative tone over a vertical gradient", true },
        { "a picture under a vertical gradient", true },
        { "cut by a straight fill", true },
        { "an offset that clamps the gradient", false },
        { "sepia reaching white", true },
        { "sepia reaching white inside a two-colour gradient", true },
        { "a tone over a picture", false },
        { "a radial fill", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draws_what_the_shader_draws(string name, bool atVertices)
    {
        // The counter is never reset here, so only its rise counts. It is checked before the
        // second render, so that the rise can come only from the first.
        var before = VertexEffects.Drawn;
        var corners = Render(name, vertexEffects: true);
        Assert.Equal(atVertices, VertexEffects.Drawn > before);
        var shader = Render(name, vertexEffects: false);
        var worst = 0;
        for (var i = 0; i < corners.Length; i++)
            worst = Math.Max(worst, Math.Abs(corners[i] - shader[i]));
        // Each byte counts, alpha included, and a single one off by 3 fails the case. There is no
        // share of pixels allowed to differ, as there is with stored pictures.
        Assert.True(worst <= 2, $"{name}: a channel differs by {worst}");
    }

    private static byte[] Render(string name, bool vertexEffects)
    {
        // Set before the scene is built and put back to true in the finally block, so a case that
        // throws does not leave the shader route forced on later tests.
        VertexEffects.Enabled = vertexEffects;
        try
        {
            using var s = new UiScene(180, 320);
            var image = s.Add<Image>("Panel", 20, 60, 620, 1000);
            image.Color = Color.FromHex("#e0f0ffd8");
            // Runs after the common size and tint are set, because some cases replace them.
            Configure(name, image);
            return s.Render();
        }
        finally
        {
            VertexEffects.Enabled = true;
        }
    }

    private static void Configure(string name, Image image)
    {
        // The third and fourth colours default to white and are given only by the Diagonal cases,
        // which have a colour for each corner.
        UIGradient Gradient(UIGradientDirection direction, string c1, string c2, string c3 = "#ffffff", string c4 = "#ffffff")
        {
            var g = image.AddComponent<UIGradient>();
            g.Direction = direction;
            (g.Color1, g.Color2, g.Color3, g.Color4) = (Color.FromHex(c1), Color.FromHex(c2), Color.FromHex(c3), Color.FromHex(c4));
            return g;
        }
        // Cases with both effects call this after Gradient, so the tone component is added second
        // in all of them.
        void Tone(ToneMode mode, float level)
        {
            var t = image.AddComponent<UIToneEffect>();
            (t.ToneMode, t.ToneLevel) = (mode, level);
        }
        switch (name)
        {
            case "vertical wash with alpha":
                Gradient(UIGradientDirection.Vertical, "#3b1442f2", "#0d031640");
                break;
            case "horizontal":
                Gradient(UIGradientDirection.Horizontal, "#ff4081", "#40c4ff");
                break;
            case "turned by -20 degrees":
                Gradient(UIGradientDirection.Angle, "#12306cc0", "#ff9a5a80").Angle = -20;
                break;
            case "four corners with a sepia tone":
                Gradient(UIGradientDirection.Diagonal, "#ff9a5a40", "#ffcf6b30", "#2a0b3dcc", "#4a1245b0");
                Tone(ToneMode.Sepia, 0.4f);
                break;
            // Turning by an angle is expected at the vertices for the two-colour case above, but
            // four corner colours with a turn must go to the shader.
            case "four corners turned by 30 degrees":
                Gradient(UIGradientDirection.Diagonal, "#ff4081", "#40c4ff", "#ffea00", "#00e676").Angle = 30;
                image.Color = Color.White;
                image.RectTransform!.SizeDelta = new System.Numerics.Vector2(300, 300);
                break;
            case "grayscale tone of a plain colour":
                image.Color = Color.FromHex("#ff6fa8c0");
                Tone(ToneMode.Grayscale, 0.55f);
                break;
            case "negative tone over a vertical gradient":
                Gradient(UIGradientDirection.Vertical, "#2b0550", "#a0e0ff");
                Tone(ToneMode.Negative, 0.7f);
                break;
            case "a picture under a vertical gradient":
                image.Sprite = Sprite.Whole(TestPictures.Colourful());
                Gradient(UIGradientDirection.Vertical, "#ffffff", "#ff8040");
                break;
            case "cut by a straight fill":
                Gradient(UIGradientDirection.Diagonal, "#9a7ae8", "#5a48b8", "#3a6ab8", "#b05ac0");
                (image.FillMethod, image.FillOrigin, image.FillAmount) = (FillMethod.Vertical, 1, 0.6f);
                break;
            // Vertex colours blend evenly from corner to corner. A clamped gradient stays flat for
            // a stretch and then changes, a bend the corners cannot express.
            case "an offset that clamps the gradient":
                Gradient(UIGradientDirection.Vertical, "#2b0550", "#000000").Offset = -0.1f;
                break;
            case "sepia reaching white":
                image.Color = Color.White;
                Tone(ToneMode.Sepia, 0.5f);
                break;
            case "sepia reaching white inside a two-colour gradient":
                image.Color = Color.White;
                Gradient(UIGradientDirection.Horizontal, "#ffcf6b", "#4a1245");
                Tone(ToneMode.Sepia, 1f);
                break;
            // The same picture and gradient as the case expected at the vertices; the added tone
            // alone moves it to the shader.
            case "a tone over a picture":
                image.Sprite = Sprite.Whole(TestPictures.Colourful());
                Gradient(UIGradientDirection.Vertical, "#ffffff", "#ff8040");
                Tone(ToneMode.Grayscale, 0.5f);
                break;
            // The counterpart of the straight fill: here the cut is radial, and the shader is
            // expected.
            case "a radial fill":
                Gradient(UIGradientDirection.Vertical, "#ffffff", "#ff8040");
                (image.FillMethod, image.FillAmount) = (FillMethod.Radial360, 0.7f);
                break;
            // Without this a misspelt name would compare two plain panels, which says nothing
            // about the effect meant.
            default:
                throw new ArgumentException(name);
        }
    }
}
