using Versefold.Platform.Core;

namespace Versefold.Platform.Graphics;

/// <summary>Conversions between float colours and 8-bit channels.</summary>
public static class ColorBytes
{
    public static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public static (byte R, byte G, byte B, byte A) From(Color c) => (Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    public static Raylib_cs.Color ToRaylib(Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    /// <summary>The colour with its RGB multiplied by its alpha.</summary>
    public static Color Premultiply(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
}
