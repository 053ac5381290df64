namespace Versefold.Platform.Graphics;

/// <summary>
/// The pixel format a texture was asked for. Pixels are always kept as 8-bit RGBA on the CPU;
/// formats without alpha read back opaque.
/// </summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
    RGB24,
    RGB565,
    Alpha8,
}
