using Versefold.Platform.Core;
using Versefold.Platform.Graphics.Fonts;
using Versefold.Platform.UI.Typography;

namespace Versefold.Tests.Platform.UI;

/// <summary>
/// Laid glyphs composited on the CPU from the rasteriser's pictures, black underneath, and the
/// per-channel comparison the text tests make between two such pictures.
/// </summary>
internal static class GlyphComposite
{
    /// <summary>Draws each glyph with its pen at the whole pixel <paramref name="pen"/> gives (y down);
    /// outline glyphs take <paramref name="tint"/>, colour glyphs keep their colours.</summary>
    public static byte[] Draw(IEnumerable<LaidGlyph> glyphs, int width, int height, Func<LaidGlyph, (int X, int Y)> pen, Color tint)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 3; i < rgba.Length; i += 4)
            rgba[i] = 255;
        foreach (var g in glyphs)
        {
            if (GlyphRasterizer.Render(g.Face, g.Glyph, GlyphPainter.RasterSize(g.Size)) is not { } r)
                continue;
            var (x0, y0) = pen(g);
            for (var y = 0; y < r.Height; y++)
                for (var x = 0; x < r.Width; x++)
                {
                    var (tx, ty) = (x0 + r.Left + x, y0 + r.Top + y);
                    if (tx < 0 || ty < 0 || tx >= width || ty >= height)
                        continue;
                    var (src, dst) = ((y * r.Width + x) * 4, (ty * width + tx) * 4);
                    var a = r.Rgba[src + 3] / 255f;
                    for (var c = 0; c < 3; c++)
                    {
                        var t = r.Colored ? 1f : c switch { 0 => tint.R, 1 => tint.G, _ => tint.B };
                        rgba[dst + c] = (byte)MathF.Round(r.Rgba[src + c] * t * a + rgba[dst + c] * (1 - a));
                    }
                }
        }
        return rgba;
    }

    /// <summary>The mean per-channel difference over pixels where either picture has ink, and each picture's ink.</summary>
    public static (double Difference, double InkA, double InkB) Compare(byte[] a, byte[] b)
    {
        var (sum, count, inkA, inkB) = (0L, 0, 0.0, 0.0);
        for (var i = 0; i < a.Length; i += 4)
        {
            inkA += (a[i] + a[i + 1] + a[i + 2]) / 765.0;
            inkB += (b[i] + b[i + 1] + b[i + 2]) / 765.0;
            if (Math.Max(a[i], b[i]) < 16 && Math.Max(a[i + 1], b[i + 1]) < 16 && Math.Max(a[i + 2], b[i + 2]) < 16)
                continue;
            for (var c = 0; c < 3; c++)
                sum += Math.Abs(a[i + c] - b[i + c]);
            count += 3;
        }
        return (count == 0 ? 0 : sum / (double)count, inkA, inkB);
    }
}
