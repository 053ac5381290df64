namespace Versefold.Platform.Graphics;

/// <summary>Decoded pixels: 8-bit RGBA, rows top-down.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba, bool HasAlpha);
