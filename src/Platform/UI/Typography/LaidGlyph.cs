using Versefold.Platform.Core;
using Versefold.Platform.Graphics.Fonts;

namespace Versefold.Platform.UI.Typography;

/// <summary>
/// A glyph placed by a layout: its face and glyph index, its origin on the baseline in the
/// element's space (y up, shaping offsets included), its em size in canvas units, its run's
/// colour, the styles the face lacks and the drawing must synthesise, and the offset in the
/// shown text (rich-text tags and carriage returns removed) of the characters it draws.
/// </summary>
public readonly record struct LaidGlyph(FontFace Face, uint Glyph, float X, float Baseline, float Size, Color? Color, bool FakeBold, bool FakeItalic, int Cluster);
