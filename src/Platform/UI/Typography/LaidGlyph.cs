using Versefold.Platform.Core;
using Versefold.Platform.Graphics.Fonts;

namespace Versefold.Platform.UI.Typography;

/// <summary>
/// A glyph placed by a layout: its face and codepoint, its pen position on the baseline in the
/// element's space (y up), its em size in canvas units, its run's colour, and the styles the face
/// lacks and the drawing must synthesise.
/// </summary>
public readonly record struct LaidGlyph(FontFace Face, int Codepoint, float X, float Baseline, float Size, Color? Color, bool FakeBold, bool FakeItalic);
