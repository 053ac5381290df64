namespace Versefold.Platform.Graphics;

/// <summary>Places rectangles in a square, shelf by shelf, left to right, with a gap between them.</summary>
internal sealed class ShelfPacker
{
    private readonly int _size;
    private readonly int _gap;
    private int _x;
    private int _shelfY;
    private int _shelfHeight;

    public ShelfPacker(int size, int gap)
    {
        (_size, _gap) = (size, gap);
        (_x, _shelfY) = (gap, gap);
    }

    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width + 2 * _gap > _size || height + 2 * _gap > _size)
            return false;
        if (_x + width + _gap > _size)
        {
            _shelfY += _shelfHeight + _gap;
            _x = _gap;
            _shelfHeight = 0;
        }
        if (_shelfY + height + _gap > _size)
            return false;
        (x, y) = (_x, _shelfY);
        _x += width + _gap;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    /// <summary>Reserves a small opaque white block in a fresh page and returns the coordinates of its middle.</summary>
    public System.Numerics.Vector2 ReserveSolid(Texture2D page)
    {
        TryPlace(4, 4, out var x, out var y);
        for (var row = y; row < y + 4; row++)
            for (var col = x; col < x + 4; col++)
            {
                var i = (row * page.Width + col) * 4;
                page.Pixels[i] = page.Pixels[i + 1] = page.Pixels[i + 2] = page.Pixels[i + 3] = 255;
            }
        return new System.Numerics.Vector2((x + 2f) / page.Width, (y + 2f) / page.Height);
    }
}
