namespace Versefold.Platform.Graphics;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
