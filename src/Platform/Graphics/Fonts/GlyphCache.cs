using Raylib_cs;

namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// Glyph pictures rasterised on demand, per face and pixel size, into shared atlas pages. Only
/// the codepoints a text uses are rasterised (Raylib's font loader is given exactly those);
/// when the pages are full everything is dropped and rasterised again as texts ask.
/// </summary>
public static class GlyphCache
{
    public const int MaxPages = 8;

    private static readonly Dictionary<(FontFace Face, int Size), Dictionary<int, Glyph?>> Sets = new();
    private static readonly List<GlyphAtlasPage> Pages = new();
    private static readonly List<int> Missing = new();

    /// <summary>Number of times the cache was emptied because its pages were full.</summary>
    public static int Evictions { get; private set; }

    /// <summary>Rasterises whichever of the codepoints are not cached yet, in one call.</summary>
    public static void Prepare(FontFace face, int pixelHeight, ReadOnlySpan<int> codepoints)
    {
        var set = SetFor(face, pixelHeight);
        Missing.Clear();
        foreach (var cp in codepoints)
            if (!set.ContainsKey(cp) && !Missing.Contains(cp))
                Missing.Add(cp);
        if (Missing.Count > 0)
            Rasterise(face, pixelHeight, Missing.ToArray());
    }

    /// <summary>The glyph, rasterised now if needed; null for blank or missing glyphs.</summary>
    public static Glyph? Get(FontFace face, int pixelHeight, int codepoint)
    {
        var set = SetFor(face, pixelHeight);
        if (!set.TryGetValue(codepoint, out var glyph))
        {
            Rasterise(face, pixelHeight, [codepoint]);
            glyph = SetFor(face, pixelHeight).GetValueOrDefault(codepoint);
        }
        return glyph;
    }

    public static void Clear()
    {
        // Quads already queued may sample the pages: draw them before the pages change.
        if (GraphicsDevice.IsAvailable)
            Rlgl.DrawRenderBatchActive();
        Sets.Clear();
        foreach (var page in Pages)
            page.Texture.Dispose();
        Pages.Clear();
    }

    private static Dictionary<int, Glyph?> SetFor(FontFace face, int size)
    {
        if (!Sets.TryGetValue((face, size), out var set))
            Sets[(face, size)] = set = new Dictionary<int, Glyph?>();
        return set;
    }

    private static unsafe void Rasterise(FontFace face, int pixelHeight, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = face.Data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, face.Data.Length, pixelHeight, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            foreach (var cp in codepoints)
                SetFor(face, pixelHeight)[cp] = null;
            return;
        }
        try
        {
            var ascent = (int)(face.Ascender * (pixelHeight / (float)(face.Ascender - face.Descender)));
            // Looked up per glyph: storing one may empty the cache, and the set with it.
            for (var i = 0; i < codepoints.Length; i++)
            {
                var glyph = Store(glyphs[i], ascent);
                SetFor(face, pixelHeight)[codepoints[i]] = glyph;
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private static unsafe Glyph? Store(GlyphInfo info, int ascent)
    {
        var image = info.Image;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale ||
            char.IsWhiteSpace((char)Math.Min(info.Value, 0xFFFF)))
            return null;
        var (page, x, y) = Place(image.Width, image.Height);
        if (page == null)
            return null;
        page.Write(x, y, image.Width, image.Height, (byte*)image.Data);
        // Raylib measures the picture from the top of the ascent; the layout measures from the baseline.
        return new Glyph(page.Texture, x, y, image.Width, image.Height, info.OffsetX, info.OffsetY - ascent);
    }

    private static (GlyphAtlasPage? Page, int X, int Y) Place(int width, int height)
    {
        foreach (var p in Pages)
            if (p.TryPlace(width, height, out var x, out var y))
                return (p, x, y);
        if (Pages.Count >= MaxPages)
        {
            Clear();
            Evictions++;
        }
        var page = new GlyphAtlasPage();
        Pages.Add(page);
        return page.TryPlace(width, height, out var nx, out var ny) ? (page, nx, ny) : (null, 0, 0);
    }
}
