using Versefold.Platform.Graphics.Fonts;

namespace Versefold.Platform.UI.Typography;

/// <summary>A stretch of a paragraph [Start, End) in one face, size, script and bidi level, and its shaped glyphs
/// in display order.</summary>
internal sealed record ShapedRun(int Start, int End, byte Level, HarfBuzzSharp.Script Script, FontFace Face, float Size, bool FakeBold, bool FakeItalic, List<ShapedGlyph> Glyphs);
