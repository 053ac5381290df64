namespace Versefold.Platform.Graphics;

/// <summary>Pixel formats a render texture may be asked for.</summary>
public enum RenderTextureFormat
{
    ARGB32,
    RGBA32,
    BGRA32,
    RGB565,
    ARGB4444,
    ARGB1555,
    ARGBHalf,
    ARGBFloat,
    Default,
    Depth,
    Shadowmap,
}
