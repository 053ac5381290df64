using Versefold.Platform.Core;
using Versefold.Platform.Graphics.Fonts;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Typography;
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
        var expected = Composite(text.Layout);

        var (difference, drawnInk, expectedInk) = Compare(drawn, expected);
        Console.WriteLine($"{line}: mean difference {difference:0.0}, ink {drawnInk / expectedInk:P1} of the composite's");
        Assert.True(expectedInk > 500, "the line has ink");
        if (difference > 4 || Math.Abs(drawnInk - expectedInk) > 0.01 * expectedInk)
            Assert.Fail($"mean difference {difference:0.0} of 255 over the ink, ink {drawnInk:0} against {expectedInk:0}; " +
                        $"drawn: {ReferencePicture.SaveActual("shaped-drawn", Width, Height, drawn)}, " +
                        $"composited: {ReferencePicture.SaveActual("shaped-composited", Width, Height, expected)}");
    }

    private static byte[] Composite(TextLayout layout)
    {
        var rgba = new byte[Width * Height * 4];
        for (var i = 3; i < rgba.Length; i += 4)
            rgba[i] = 255;
        foreach (var g in layout.Glyphs)
        {
            if (GlyphRasterizer.Render(g.Face, g.Glyph, GlyphPainter.RasterSize(g.Size)) is not { } r)
                continue;
            var left = (int)MathF.Round(Width / 2f + g.X) + r.Left;
            var top = (int)MathF.Round(Height / 2f - g.Baseline) + r.Top;
            for (var y = 0; y < r.Height; y++)
                for (var x = 0; x < r.Width; x++)
                {
                    var (tx, ty) = (left + x, top + y);
                    if (tx < 0 || ty < 0 || tx >= Width || ty >= Height)
                        continue;
                    var (src, dst) = ((y * r.Width + x) * 4, (ty * Width + tx) * 4);
                    var a = r.Rgba[src + 3] / 255f;
                    for (var c = 0; c < 3; c++)
                    {
                        var tint = r.Colored ? 1f : c switch { 0 => Tint.R, 1 => Tint.G, _ => Tint.B };
                        rgba[dst + c] = (byte)MathF.Round(r.Rgba[src + c] * tint * a + rgba[dst + c] * (1 - a));
                    }
                }
        }
        return rgba;
    }

    private static (double Difference, double DrawnInk, double ExpectedInk) Compare(byte[] drawn, byte[] expected)
    {
        var (sum, count, inkA, inkB) = (0L, 0, 0.0, 0.0);
        for (var i = 0; i < drawn.Length; i += 4)
        {
            inkA += (drawn[i] + drawn[i + 1] + drawn[i + 2]) / 765.0;
            inkB += (expected[i] + expected[i + 1] + expected[i + 2]) / 765.0;
            if (Math.Max(drawn[i], expected[i]) < 16 && Math.Max(drawn[i + 1], expected[i + 1]) < 16 && Math.Max(drawn[i + 2], expected[i + 2]) < 16)
                continue;
            for (var c = 0; c < 3; c++)
                sum += Math.Abs(drawn[i + c] - expected[i + c]);
            count += 3;
        }
        return (count == 0 ? 0 : sum / (double)count, inkA, inkB);
    }
}
