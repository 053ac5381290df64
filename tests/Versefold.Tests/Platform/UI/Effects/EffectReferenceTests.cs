/*
 * Draws small scenes of 180×320 pixels through UiScene and hands the pixels to ReferencePicture,
 * which compares them with stored PNGs. One test draws a gradient panel and label once for each
 * direction, the other draws three photos with different tone settings in one picture. A threshold
 * of 0.995 lets at most 288 of the 57600 pixels differ.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Effects;
using Versefold.Tests.Platform.Rendering;

using Versefold.Tests.Platform.Renderers;
namespace Versefold.Tests.Platform.UI.Effects;

/// <summary>The UI effect shader: gradients in each direction and the grayscale tone, against stored pictures.</summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class EffectReferenceTests
{
    [Theory]
    [InlineData(UIGradientDirection.Horizontal)]
    [InlineData(UIGradientDirection.Vertical)]
    [InlineData(UIGradientDirection.Angle)]
    [InlineData(UIGradientDirection.Diagonal)]
    public void A_gradient_in_each_direction(UIGradientDirection direction)
    {
        using var s = new UiScene(180, 320);
        var panel = s.Add<Image>("Panel", 0, 120, 600, 700);
        var gradient = panel.AddComponent<UIGradient>();
        gradient.Direction = direction;
        (gradient.Color1, gradient.Color2) = (Color.FromHex("#ff4081"), Color.FromHex("#40c4ff"));
        (gradient.Color3, gradient.Color4) = (Color.FromHex("#ffea00"), Color.FromHex("#00e676"));
        gradient.Rotation = 30;
        gradient.Offset2 = new System.Numerics.Vector2(0.1f, -0.15f);
        var label = s.Add<Text>("Label", 0, -420, 680, 160);
        (label.FontSize, label.Alignment, label.Value) = (90, TextAnchor.MiddleCenter, "Gradient");
        label.AddComponent<UIGradient>().Color2 = Color.FromHex("#ffab40");
        // The direction is part of the file name, as in gradient-horizontal, so each case has its
        // own reference and renaming an enum value needs a renamed PNG.
        ReferencePicture.AssertMatches(s.Render(), s.Target.Width, s.Target.Height, "gradient-" + direction.ToString().ToLowerInvariant(), 0.995);
    }

    [Fact]
    public void Grayscale_tone_at_full_and_half_level_and_switched_off()
    {
        using var s = new UiScene(180, 320);
        var photo = TestPictures.Colourful();
        // Three photos stacked from top to bottom: full tone, half tone, and full level with the
        // effect disabled, which must leave the colours alone.
        var levels = new (float Y, float Level, bool On)[] { (400, 1f, true), (0, 0.5f, true), (-400, 1f, false) };
        foreach (var (y, level, on) in levels)
        {
            var image = s.Add<RawImage>($"Photo {level} {on}", 0, y, 600, 360);
            image.Texture = photo;
            var tone = image.AddComponent<UIToneEffect>();
            (tone.ToneMode, tone.ToneLevel, tone.Enabled) = (ToneMode.Grayscale, level, on);
        }
        var pixels = s.Render();
        ReferencePicture.AssertMatches(pixels, s.Target.Width, s.Target.Height, "tone-grayscale", 0.995);
        // The fully toned picture has no colour left.
        var i = (45 * 180 + 90) * 4;
        // This holds even when the reference has just been rewritten. The index is column 90 of
        // row 45, four bytes a pixel, and must stay inside the first photo if the layout changes.
        Assert.True(Math.Abs(pixels[i] - pixels[i + 1]) <= 1 && Math.Abs(pixels[i + 1] - pixels[i + 2]) <= 1);
    }
}
