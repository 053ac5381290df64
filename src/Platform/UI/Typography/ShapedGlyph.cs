namespace Versefold.Platform.UI.Typography;

/// <summary>A glyph as shaping placed it: its index in the face, the UTF-16 offset of the text it draws,
/// and its advance and offsets from the pen (canvas units, y up).</summary>
public readonly record struct ShapedGlyph(uint Glyph, int Cluster, float Advance, float OffsetX, float OffsetY);
