using System.Numerics;

namespace Versefold.Platform.Renderers;

/// <summary>
/// Smooth two-channel value noise on an integer lattice: deterministic, allocation free, each
/// channel in [-1, 1]. Cheap enough to sample once per particle per frame.
/// </summary>
internal static class NoiseField
{
    public static Vector2 Sample(float x, float y) =>
        new(Channel(x, y, 0x9E3779B9u), Channel(x + 57.31f, y - 23.17f, 0x85EBCA6Bu));

    private static float Channel(float x, float y, uint seed)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var ix = (int)fx;
        var iy = (int)fy;
        var tx = Fade(x - fx);
        var ty = Fade(y - fy);
        var a = Lerp(Lattice(ix, iy, seed), Lattice(ix + 1, iy, seed), tx);
        var b = Lerp(Lattice(ix, iy + 1, seed), Lattice(ix + 1, iy + 1, seed), tx);
        return Lerp(a, b, ty);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A hash of the lattice point mapped to [-1, 1].</summary>
    private static float Lattice(int x, int y, uint seed)
    {
        var h = (uint)x * 0x27D4EB2Du ^ (uint)y * 0x165667B1u ^ seed;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
