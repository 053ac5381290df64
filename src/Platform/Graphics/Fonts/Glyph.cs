namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// A rasterised glyph in an atlas page: its rectangle there, and where its picture sits relative
/// to the pen on the baseline (pixels, y down, at the size it was rasterised). A colour glyph
/// (emoji) is drawn as it is; any other is white coverage tinted with the text's colour.
/// </summary>
public sealed record Glyph(Texture2D Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY, bool Colored = false);
