using System.Numerics;
using Raylib_cs;

namespace Versefold.Platform.Renderers;

/// <summary>
/// The soft sprites drawn by lights, flares, particles and lines, packed in one atlas so a whole
/// frame of them draws without a texture switch (each switch is a new draw call, and that is what
/// costs on software GL). Cells: one per <see cref="SpriteShape"/>, then solid white for
/// vertex-coloured shapes.
/// White texels; the alpha is a radial profile. Made once on the GL thread when first drawn.
/// </summary>
internal static class SpriteTextures
{
    private const int Cell = 256;
    private const int Columns = 4;
    private const int AtlasWidth = Cell * Columns;
    private const int AtlasHeight = Cell * 2;
    private static readonly int WhiteCell = Enum.GetValues<SpriteShape>().Length;

    /// <summary>Transparent border of each cell, so mipmaps do not bleed one sprite into the next.</summary>
    private const int Margin = 6;

    private static Texture2D _atlas;

    public static Texture2D Atlas
    {
        get
        {
            if (_atlas.Id == 0)
                _atlas = Make();
            return _atlas;
        }
    }

    /// <summary>The part of the atlas a sprite shape's circle fills edge to edge.</summary>
    public static Rectangle Source(SpriteShape shape)
    {
        var (x, y) = CellOrigin((int)shape);
        return new Rectangle(x + Margin, y + Margin, Cell - 2 * Margin, Cell - 2 * Margin);
    }

    /// <summary>Texture coordinates of a solid white texel, for vertex-coloured shapes.</summary>
    public static Vector2 White => Centre(WhiteCell);

    /// <summary>Texture coordinates of a sprite's centre and the radius of its circle, in atlas units.</summary>
    public static (Vector2 Centre, Vector2 Radius) Circle(SpriteShape shape) =>
        (Centre((int)shape), new Vector2((Cell * 0.5f - Margin) / AtlasWidth, (Cell * 0.5f - Margin) / AtlasHeight));

    private static Vector2 Centre(int index)
    {
        var (x, y) = CellOrigin(index);
        return new Vector2((x + Cell * 0.5f) / AtlasWidth, (y + Cell * 0.5f) / AtlasHeight);
    }

    private static (int X, int Y) CellOrigin(int index) => (index % Columns * Cell, index / Columns * Cell);

    private static unsafe Texture2D Make()
    {
        var image = Raylib.GenImageColor(AtlasWidth, AtlasHeight, new Color(255, 255, 255, 0));
        var pixels = (byte*)image.Data;
        foreach (var shape in Enum.GetValues<SpriteShape>())
            FillCell(pixels, (int)shape, r => Profile(shape, r));
        FillCell(pixels, WhiteCell, _ => 1f);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static unsafe void FillCell(byte* pixels, int index, Func<float, float> alphaAt)
    {
        var (x0, y0) = CellOrigin(index);
        const float radius = Cell * 0.5f - Margin;
        for (var y = Margin; y < Cell - Margin; y++)
            for (var x = Margin; x < Cell - Margin; x++)
            {
                var dx = (x + 0.5f - Cell * 0.5f) / radius;
                var dy = (y + 0.5f - Cell * 0.5f) / radius;
                var alpha = alphaAt(MathF.Sqrt(dx * dx + dy * dy));
                pixels[((y0 + y) * AtlasWidth + x0 + x) * 4 + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
            }
    }

    /// <summary>Alpha at distance r from the centre, r = 1 at the edge; every profile is 0 from r = 1 on.</summary>
    internal static float Profile(SpriteShape shape, float r)
    {
        if (r >= 1f)
            return 0f;
        switch (shape)
        {
            case SpriteShape.Glow:
                var halo = (1f - r) * (1f - r);
                var core = MathF.Exp(-r * r * 40f);
                return halo * 0.7f + core * 0.3f;
            case SpriteShape.Disc:
                var edge = 1f - SmoothStep(0.86f, 1f, r);
                var rim = 0.6f + 0.4f * SmoothStep(0.55f, 0.93f, r);
                return edge * rim;
            case SpriteShape.Soft:
                var s = 1f - r * r;
                return s * s;
            default:
                var d = (r - 0.82f) / 0.09f;
                var ring = MathF.Exp(-d * d);
                var fill = 0.1f * (1f - SmoothStep(0.7f, 0.9f, r));
                return (ring + fill) * (1f - SmoothStep(0.95f, 1f, r));
        }
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
