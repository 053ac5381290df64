namespace Versefold.Platform.Graphics.Fonts;

/// <summary>One atlas texture filled shelf by shelf, left to right.</summary>
internal sealed class GlyphAtlasPage
{
    public const int Size = 1024;
    private const int Padding = 2;

    private int _x = Padding;
    private int _shelfY = Padding;
    private int _shelfHeight;

    public GlyphAtlasPage()
    {
        // White under zero alpha, so filtering at glyph edges never pulls in a dark fringe.
        Texture.Fill(new Core.Color(1, 1, 1, 0));
    }

    public Texture2D Texture { get; } = new(Size, Size) { Name = "glyph atlas" };

    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width + 2 * Padding > Size || height + 2 * Padding > Size)
            return false;
        if (_x + width + Padding > Size)
        {
            _shelfY += _shelfHeight + Padding;
            _x = Padding;
            _shelfHeight = 0;
        }
        if (_shelfY + height + Padding > Size)
            return false;
        (x, y) = (_x, _shelfY);
        _x += width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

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
