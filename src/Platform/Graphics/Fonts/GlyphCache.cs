using Raylib_cs;

namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// Glyph pictures rasterised on demand by glyph index, per face and pixel size, into shared atlas
/// pages. When the pages are full everything is dropped and rasterised again as texts ask.
/// </summary>
public static class GlyphCache
{
    public const int MaxPages = 8;

    private static readonly Dictionary<(FontFace Face, int Size), Dictionary<uint, Glyph?>> Sets = new();
    private static readonly List<GlyphAtlasPage> Pages = new();

    /// <summary>Number of times the cache was emptied because its pages were full.</summary>
    public static int Evictions { get; private set; }

    /// <summary>The glyph at an em of <paramref name="emPixels"/>, rasterised now if needed; null for glyphs with no ink.</summary>
    public static Glyph? Get(FontFace face, int emPixels, uint glyph)
    {
        if (SetFor(face, emPixels).TryGetValue(glyph, out var known))
            return known;
        var stored = GlyphRasterizer.Render(face, glyph, emPixels) is { } raster ? Store(raster) : null;
        // Looked up again: storing may have emptied the cache, and the set with it.
        SetFor(face, emPixels)[glyph] = stored;
        return stored;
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

    private static Dictionary<uint, Glyph?> SetFor(FontFace face, int size)
    {
        if (!Sets.TryGetValue((face, size), out var set))
            Sets[(face, size)] = set = new Dictionary<uint, Glyph?>();
        return set;
    }

    private static Glyph? Store(GlyphRaster raster)
    {
        var (page, x, y) = Place(raster.Width, raster.Height);
        if (page == null)
            return null;
        page.Write(x, y, raster);
        return new Glyph(page.Texture, x, y, raster.Width, raster.Height, raster.Left, raster.Top, raster.Colored);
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
