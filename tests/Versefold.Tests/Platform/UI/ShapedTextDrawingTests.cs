using Versefold.Platform.Core;
using Versefold.Platform.UI;
using Versefold.Tests.Platform.Renderers;
using Versefold.Tests.Platform.Rendering;

namespace Versefold.Tests.Platform.UI;

/// <summary>
/// Shaped lines drawn by a camera through the glyph atlas, against the same layout composited on
/// the CPU from the rasteriser's pictures (which the shaping peer test holds to hb-view's): the
/// atlas, the pen snapping and colour glyphs must not change what the rasteriser drew.
/// </summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class ShapedTextDrawingTests
{
    private const int Width = 720, Height = 1280;
    private static readonly Color Tint = new(1f, 0.8f, 0.5f);

    [Theory]
    [InlineData("नमस्ते दुनिया क्षत्रिय")]
    [InlineData("สวัสดีชาวโลก")]
    [InlineData("لا إله إلا الله ١٢٣ 2024")]
    [InlineData("🎵😀👍🏽❤️ sing")]
    public void Shaped_lines_draw_through_the_atlas_as_the_rasteriser_draws_them(string line)
    {
        // At full size a canvas unit is a target pixel and glyphs are drawn at the size they were rasterised.
        using var s = new UiScene(Width, Height);
        s.Camera.BackgroundColor = new Color(0, 0, 0);
        var text = s.Add<Text>("Line", 0, 0, 700, 120);
        // A warm text colour: outline glyphs take it, colour glyphs keep their own colours.
        (text.FontSize, text.Alignment, text.Color, text.Wrap) = (40, TextAnchor.MiddleCenter, Tint, false);
        text.Value = line;
        var drawn = s.Render();
        var expected = GlyphComposite.Draw(text.Layout.Glyphs, Width, Height,
            g => ((int)MathF.Round(Width / 2f + g.X), (int)MathF.Round(Height / 2f - g.Baseline)), Tint);

        var (difference, drawnInk, expectedInk) = GlyphComposite.Compare(drawn, expected);
        Console.WriteLine($"{line}: mean difference {difference:0.0}, ink {drawnInk / expectedInk:P1} of the composite's");
        Assert.True(expectedInk > 500, "the line has ink");
        if (difference > 4 || Math.Abs(drawnInk - expectedInk) > 0.01 * expectedInk)
            Assert.Fail($"mean difference {difference:0.0} of 255 over the ink, ink {drawnInk:0} against {expectedInk:0}; " +
                        $"drawn: {ReferencePicture.SaveActual("shaped-drawn", Width, Height, drawn)}, " +
                        $"composited: {ReferencePicture.SaveActual("shaped-composited", Width, Height, expected)}");
    }
}
