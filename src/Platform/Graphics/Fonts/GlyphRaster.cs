namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// One glyph's picture: straight-alpha RGBA pixels (white with coverage for outline glyphs),
/// and the offset of its top-left corner from the pen on the baseline (pixels, y down).
/// </summary>
public sealed record GlyphRaster(byte[] Rgba, int Width, int Height, int Left, int Top, bool Colored);
