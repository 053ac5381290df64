using Raylib_cs;

namespace Versefold.Platform.Renderers;

/// <summary>
/// The soft sprites drawn by lights, flares and particles: white textures whose alpha is a
/// radial profile, made once on the GL thread the first time they are drawn.
/// </summary>
internal static class SpriteTextures
{
    private const int Size = 256;
    private static readonly Texture2D[] Textures = new Texture2D[Enum.GetValues<SpriteShape>().Length];

    public static Texture2D Get(SpriteShape shape)
    {
        ref var texture = ref Textures[(int)shape];
        if (texture.Id == 0)
            texture = Make(shape);
        return texture;
    }

    /// <summary>The whole texture as a source rectangle.</summary>
    public static Rectangle Source => new(0, 0, Size, Size);

    private static unsafe Texture2D Make(SpriteShape shape)
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        var pixels = (byte*)image.Data;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var dx = (x + 0.5f) / Size * 2f - 1f;
                var dy = (y + 0.5f) / Size * 2f - 1f;
                var alpha = Profile(shape, MathF.Sqrt(dx * dx + dy * dy));
                pixels[(y * Size + x) * 4 + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
            }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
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
