using SkiaSharp;

namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// Rasterises glyphs by glyph index with Skia: anti-aliased outlines, unhinted so that shapes
/// keep the proportions the layout measured, and colour bitmap or layered glyphs in colour.
/// </summary>
public static class GlyphRasterizer
{
    /// <summary>The glyph's picture at an em of <paramref name="emPixels"/>; null for glyphs with no ink (spaces).</summary>
    public static GlyphRaster? Render(FontFace face, uint glyph, float emPixels)
    {
        if (face.Typeface is not { } typeface || glyph > ushort.MaxValue || emPixels <= 0)
            return null;
        using var font = new SKFont(typeface, emPixels) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None, Subpixel = true };
        ReadOnlySpan<ushort> ids = [(ushort)glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(ids, widths, bounds, null);
        var b = bounds[0];
        if (b.Width <= 0 || b.Height <= 0)
            return null;
        var (left, top) = ((int)MathF.Floor(b.Left) - 1, (int)MathF.Floor(b.Top) - 1);
        var (width, height) = ((int)MathF.Ceiling(b.Right) + 1 - left, (int)MathF.Ceiling(b.Bottom) + 1 - top);
        if (width > 4096 || height > 4096)
            return null;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[width * height * 4];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, width * 4);
                if (surface == null)
                    return null;
                using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
                if (face.IsColor)
                    DrawColour(surface.Canvas, font, ids, left, top, paint);
                else
                    DrawOutline(surface.Canvas, font, ids[0], left, top, paint);
                surface.Canvas.Flush();
            }
        }
        Unpremultiply(pixels);
        return new GlyphRaster(pixels, width, height, left, top, face.IsColor);
    }

    /// <summary>Outlines are filled as paths: plain coverage, without the contrast boost Skia gives text masks,
    /// so strokes keep the weight other renderers give them.</summary>
    private static void DrawOutline(SKCanvas canvas, SKFont font, ushort glyph, int left, int top, SKPaint paint)
    {
        using var path = font.GetGlyphPath(glyph);
        if (path == null)
            return;
        canvas.Translate(-left, -top);
        canvas.DrawPath(path, paint);
    }

    private static void DrawColour(SKCanvas canvas, SKFont font, ReadOnlySpan<ushort> ids, int left, int top, SKPaint paint)
    {
        using var builder = new SKTextBlobBuilder();
        builder.AddPositionedRun(ids, font, [new SKPoint(-left, -top)]);
        using var blob = builder.Build();
        if (blob != null)
            canvas.DrawText(blob, 0, 0, paint);
    }

    private static void Unpremultiply(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a is 0 or 255)
                continue;
            for (var c = 0; c < 3; c++)
                rgba[i + c] = (byte)Math.Min(255, (rgba[i + c] * 255 + a / 2) / a);
        }
    }
}
