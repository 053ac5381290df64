using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics.Fonts;

namespace Versefold.Platform.UI.Typography;

/// <summary>
/// Draws a layout's glyphs as quads from the glyph atlas. Glyphs are rasterised by index at the
/// pixel size they are drawn at (rounded up to one of a set of sizes, so animated scales reuse
/// pictures); colour glyphs keep their colours and take only the text's alpha; and
/// on unrotated text the pen is snapped to whole pixels to keep the anti-aliased edges crisp.
/// </summary>
public static class GlyphPainter
{
    /// <summary>Slant of synthesised italics: x moved per unit of height above the baseline.</summary>
    public const float FakeItalicSlant = 0.21f;

    private const int MaxRasterSize = 256;

    public static void Draw(GraphicDraw draw, TextLayout layout, Color color)
    {
        var scale = draw.Scale.Y;
        if (scale <= 0 || layout.Glyphs.Count == 0)
            return;
        var snap = draw.IsAxisAligned;
        foreach (var g in layout.Glyphs)
            DrawGlyph(draw, g, scale, snap, GlyphColor(g.Color, color));
    }

    /// <summary>The em size in pixels a glyph drawn at <paramref name="emPixels"/> is rasterised at.</summary>
    public static int RasterSize(float emPixels)
    {
        var step = emPixels switch { <= 40 => 1, <= 80 => 2, <= 160 => 4, _ => 8 };
        return Math.Clamp((int)MathF.Ceiling(emPixels / step) * step, 4, MaxRasterSize);
    }

    private static Color GlyphColor(Color? run, Color text) =>
        run is { } c ? new Color(c.R, c.G, c.B, c.A * text.A) : text;

    private static void DrawGlyph(GraphicDraw draw, LaidGlyph g, float scale, bool snap, Color color)
    {
        var size = RasterSize(g.Size * scale);
        if (GlyphCache.Get(g.Face, size, g.Glyph) is not { } glyph)
            return;
        // Canvas units per raster pixel.
        var k = g.Size / size;
        if (glyph.Colored)
            color = new Color(1, 1, 1, color.A);
        var (x, baseline) = (g.X, g.Baseline);
        if (snap)
            (x, baseline) = Snapped(draw, x, baseline);
        var left = x + glyph.OffsetX * k;
        var top = baseline - glyph.OffsetY * k;
        var (w, h) = (glyph.Width * k, glyph.Height * k);
        float page = glyph.Page.Width;
        var uv = new Vector4(glyph.X / page, glyph.Y / page, (glyph.X + glyph.Width) / page, (glyph.Y + glyph.Height) / page);
        var slant = g.FakeItalic ? FakeItalicSlant : 0f;
        Quad(draw, glyph, left, top, w, h, baseline, slant, uv, color);
        if (g.FakeBold)
            Quad(draw, glyph, left + g.Size * TextLayout.FakeBoldOffset, top, w, h, baseline, slant, uv, color);
    }

    private static void Quad(GraphicDraw draw, Glyph glyph, float left, float top, float w, float h, float baseline, float slant, Vector4 uv, Color color)
    {
        var bottom = top - h;
        var (dTop, dBottom) = (slant * (top - baseline), slant * (bottom - baseline));
        draw.Quad(glyph.Page, new Vector2(left + dTop, top), new Vector2(left + dBottom, bottom),
            new Vector2(left + w + dBottom, bottom), new Vector2(left + w + dTop, top), uv, color);
    }

    /// <summary>Moves the pen so it falls on a whole target pixel.</summary>
    private static (float X, float Baseline) Snapped(GraphicDraw draw, float x, float baseline)
    {
        var p = draw.Point(x, baseline);
        var s = draw.Scale;
        var dx = (MathF.Round(p.X) - p.X) / s.X * MathF.Sign(draw.ToTarget.M11);
        var dy = (MathF.Round(p.Y) - p.Y) / s.Y * MathF.Sign(draw.ToTarget.M22);
        return (x + dx, baseline + dy);
    }
}
