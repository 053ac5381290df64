using HarfBuzzSharp;
using Versefold.Platform.Graphics.Fonts;

namespace Versefold.Platform.UI.Typography;

/// <summary>
/// A run of one face, size, script and direction as a layout placed it: the offsets of its text
/// in the shown text [Start, End), its pen start on the baseline, and the range of its glyphs in
/// <see cref="TextLayout.Glyphs"/>.
/// </summary>
public readonly record struct LaidRun(FontFace Face, float Size, Script Script, bool RightToLeft, int Start, int End, float X, float Baseline, int FirstGlyph, int GlyphCount);
