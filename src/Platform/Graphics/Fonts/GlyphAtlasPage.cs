namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// One glyph atlas texture. It keeps a small white block too, so plain-colour quads drawn between
/// glyphs need no texture switch (each switch is a draw call, and draw calls are dear on software GL).
/// </summary>
internal sealed class GlyphAtlasPage
{
    public const int Size = 1024;

    private readonly ShelfPacker _packer = new(Size, 2);

    public GlyphAtlasPage()
    {
        // White under zero alpha, so filtering at glyph edges never pulls in a dark fringe.
        Texture.Fill(new Core.Color(1, 1, 1, 0));
        Texture.SolidTexel = _packer.ReserveSolid(Texture);
    }

    public Texture2D Texture { get; } = new(Size, Size) { Name = "glyph atlas" };

    public bool TryPlace(int width, int height, out int x, out int y) => _packer.TryPlace(width, height, out x, out y);

    /// <summary>Copies a glyph picture in; outline glyphs become white with their coverage as alpha.</summary>
    public void Write(int x, int y, GlyphRaster raster)
    {
        var pixels = Texture.Pixels;
        var src = raster.Rgba;
        for (var row = 0; row < raster.Height; row++)
        {
            var o = ((y + row) * Size + x) * 4;
            var i = row * raster.Width * 4;
            if (raster.Colored)
                Array.Copy(src, i, pixels, o, raster.Width * 4);
            else
                for (var col = 0; col < raster.Width; col++, o += 4, i += 4)
                {
                    pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                    pixels[o + 3] = src[i + 3];
                }
        }
        Texture.ApplyRows(y, raster.Height);
    }
}
