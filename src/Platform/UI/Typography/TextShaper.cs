using HarfBuzzSharp;
using Versefold.Platform.Graphics.Fonts;
using Buffer = HarfBuzzSharp.Buffer;

namespace Versefold.Platform.UI.Typography;

/// <summary>
/// Shapes one run of text (one face, script and direction) with HarfBuzz: glyph indices,
/// ligatures, marks, kerning and joining forms come from the font's own tables. The whole
/// paragraph is given as context, so letters join across the edges of a run.
/// </summary>
public static class TextShaper
{
    [ThreadStatic] private static Buffer? _buffer;
    [ThreadStatic] private static Dictionary<string, Language>? _languages;

    /// <summary>The run's glyphs in display order (left to right, also for right-to-left runs).</summary>
    public static List<ShapedGlyph> Shape(string paragraph, int start, int length, FontFace face, float size, bool rightToLeft, Script script, string? language)
    {
        var buffer = _buffer ??= new Buffer();
        buffer.ClearContents();
        buffer.AddUtf16(paragraph, start, length);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = script;
        if (language != null)
        {
            _languages ??= new Dictionary<string, Language>();
            if (!_languages.TryGetValue(language, out var tag))
                _languages[language] = tag = new Language(language);
            buffer.Language = tag;
        }
        face.Shaper.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var scale = size / face.UnitsPerEm;
        var glyphs = new List<ShapedGlyph>(infos.Length);
        for (var i = 0; i < infos.Length; i++)
        {
            var p = positions[i];
            // After shaping HarfBuzz keeps the glyph index where the codepoint was.
            glyphs.Add(new ShapedGlyph(infos[i].Codepoint, (int)infos[i].Cluster, p.XAdvance * scale, p.XOffset * scale, p.YOffset * scale));
        }
        return glyphs;
    }
}
