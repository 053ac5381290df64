/*
 * Holds a colour as four floats that are stored as given, without clamping, so values outside 0..1
 * survive. FromHex turns text into channels by dividing each byte by 255, and both operators and
 * the object overload go through the typed Equals.
 */
using System.Globalization;

namespace Versefold.Platform.Core;

/// <summary>A colour as four single-precision channels, each nominally 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The leading # is optional, since trimming leaves bare digits unchanged.
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
            throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        // Reads the i-th digit pair: in "#FF800040", pair 1 is 80, or 128 / 255 ≈ 0.502. Six
        // digits give an alpha of 1.
        byte Channel(int i) => byte.Parse(s.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(Channel(0) / 255f, Channel(1) / 255f, Channel(2) / 255f, s.Length == 8 ? Channel(3) / 255f : 1f);
    }

    /// <summary>
    /// Compares exactly, with no tolerance for rounding.
    /// </summary>
    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
