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

    /// <summary>Copies an 8-bit coverage bitmap in as white with that alpha.</summary>
    public unsafe void Write(int x, int y, int width, int height, byte* coverage)
    {
        var pixels = Texture.Pixels;
        for (var row = 0; row < height; row++)
        {
            var o = ((y + row) * Size + x) * 4;
            for (var col = 0; col < width; col++, o += 4)
            {
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = coverage[row * width + col];
            }
        }
        Texture.ApplyRows(y, height);
    }
}
