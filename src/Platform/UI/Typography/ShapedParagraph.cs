using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Versefold.Platform.Graphics.Fonts;
using Versefold.Platform.UI.Typography.Unicode;
using Font = Versefold.Platform.Graphics.Fonts.Font;

namespace Versefold.Platform.UI.Typography;

/// <summary>
/// One paragraph itemised and shaped: bidi levels, scripts, a face per grapheme cluster (the
/// text's font when it has the characters, else the script's fallback chain), runs of one face,
/// level and script shaped by HarfBuzz, the advance each UTF-16 unit carries, and where lines may end.
/// </summary>
internal sealed class ShapedParagraph
{
    private readonly float[] _advances;
    private readonly bool[] _clusterStarts;

    private ShapedParagraph(string text, TextStyle[] styles, int offset, bool rightToLeft, List<ShapedRun> runs, float[] advances, bool[] clusterStarts)
    {
        Text = text;
        Styles = styles;
        Offset = offset;
        RightToLeft = rightToLeft;
        Runs = runs;
        _advances = advances;
        _clusterStarts = clusterStarts;
        Breaks = text.Length == 0 ? [0] : LineBreaks.Of(text);
    }

    public string Text { get; }
    public TextStyle[] Styles { get; }

    /// <summary>Where the paragraph starts in the shown text.</summary>
    public int Offset { get; }
    public bool RightToLeft { get; }
    public List<ShapedRun> Runs { get; }

    /// <summary>Offsets a line may end at, ascending, the paragraph's end included.</summary>
    public List<int> Breaks { get; }

    public float Width(int from, int to)
    {
        var w = 0f;
        for (var i = from; i < to; i++)
            w += _advances[i];
        return w;
    }

    /// <summary>Whether a line may start at <paramref name="at"/> without cutting a shaped cluster (a ligature, a conjunct).</summary>
    public bool IsClusterStart(int at) => at >= Text.Length || _clusterStarts[at];

    /// <summary>The end of [from, to) without its trailing white space.</summary>
    public int TrimEnd(int from, int to)
    {
        while (to > from && char.IsWhiteSpace(Text[to - 1]))
            to--;
        return to;
    }

    public static ShapedParagraph Shape(string text, TextStyle[] styles, int offset, Font font)
    {
        var (levels, rtl) = text.Length == 0 ? ([], false) : BidiLevels.Of(text);
        var scripts = ScriptRuns.Of(text, levels);
        var language = HanLanguage(text);
        var families = Families(text, scripts, font, language);
        var runs = new List<ShapedRun>();
        var advances = new float[text.Length];
        var starts = new bool[text.Length];
        var start = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && SameRun(i - 1, i))
                continue;
            runs.Add(ShapeRun(start, i));
            start = i;
        }
        return new ShapedParagraph(text, styles, offset, rtl, runs, advances, starts);

        bool SameRun(int a, int b) => levels[a] == levels[b] && scripts[a] == scripts[b] && families[a] == families[b]
            && styles[a].Size == styles[b].Size && styles[a].Bold == styles[b].Bold && styles[a].Italic == styles[b].Italic;

        ShapedRun ShapeRun(int from, int to)
        {
            var style = styles[from];
            var face = families[from].Face(style.Bold, style.Italic, out var fakeBold, out var fakeItalic);
            var lang = scripts[from] == Script.Han || scripts[from] == Script.Hiragana || scripts[from] == Script.Katakana || scripts[from] == Script.Hangul ? language : null;
            var glyphs = TextShaper.Shape(text, from, to - from, face, style.Size, (levels[from] & 1) == 1, scripts[from], lang);
            for (var g = 0; g < glyphs.Count; g++)
            {
                if (fakeBold && glyphs[g].Advance > 0)
                    glyphs[g] = glyphs[g] with { Advance = glyphs[g].Advance + style.Size * TextLayout.FakeBoldOffset };
                var cluster = Math.Clamp(glyphs[g].Cluster, from, to - 1);
                advances[cluster] += glyphs[g].Advance;
                starts[cluster] = true;
            }
            return new ShapedRun(from, to, levels[from], scripts[from], face, style.Size, fakeBold, fakeItalic, glyphs);
        }
    }

    /// <summary>Han characters are drawn in the Japanese or Korean forms when kana or hangul stand beside them.</summary>
    private static string? HanLanguage(string text)
    {
        foreach (var c in text)
        {
            if (c is >= '\u3040' and <= '\u30FF')
                return "ja";
            if (c is >= '\uAC00' and <= '\uD7AF' or >= '\u1100' and <= '\u11FF')
                return "ko";
        }
        return null;
    }

    /// <summary>The family of every UTF-16 unit, chosen per grapheme cluster so a cluster is never split between fonts.</summary>
    private static Font[] Families(string text, Script[] scripts, Font font, string? language)
    {
        var families = new Font[text.Length];
        Font? previous = null;
        for (var at = 0; at < text.Length;)
        {
            var length = Math.Max(1, StringInfo.GetNextTextElementLength(text, at));
            var family = Choose(text, at, length, font, previous, scripts[at], language);
            for (var k = at; k < at + length && k < text.Length; k++)
                families[k] = family;
            previous = family;
            at += length;
        }
        return families;
    }

    private static Font Choose(string text, int at, int length, Font font, Font? previous, Script script, string? language)
    {
        var cluster = text.AsSpan(at, Math.Min(length, text.Length - at));
        var first = Rune.GetRuneAt(text, at).Value;
        // Spaces stay in the run before them (joining and kerning context), except after emoji,
        // whose fonts have spaces as wide as a pictograph.
        if (Rune.IsWhiteSpace(Rune.GetRuneAt(text, at)) || Rune.IsControl(Rune.GetRuneAt(text, at)))
            return previous != null && !previous.Regular.IsColor && previous.Covers(first) ? previous : font;
        if (WantsEmoji(cluster, first) && SystemFonts.Family("Noto Color Emoji") is { } emoji && Covers(emoji, cluster))
            return emoji;
        if (Covers(font, cluster))
            return font;
        var lang = language ?? SystemFonts.LanguageOf(script);
        foreach (var family in SystemFonts.Chain(script, lang))
            if (Covers(family, cluster))
                return family;
        if (font.Covers(first))
            return font;
        if (SystemFonts.Fallback(first, script, lang) is { } fallback)
            return fallback;
        MissingGlyphs.Report(first);
        return font;
    }

    /// <summary>Whether the family has every character of a cluster that draws (joiners and variation selectors need no glyph).</summary>
    private static bool Covers(Font family, ReadOnlySpan<char> cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
            if (!IsFormat(rune.Value) && !family.Covers(rune.Value))
                return false;
        return true;
    }

    private static bool IsFormat(int cp) => cp is 0x200C or 0x200D or >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF;

    /// <summary>Pictographs, and anything asking for the emoji presentation (U+FE0F).</summary>
    private static bool WantsEmoji(ReadOnlySpan<char> cluster, int first) =>
        first is >= 0x1F000 and <= 0x1FAFF || cluster.Contains('\uFE0F') || cluster.Contains('\u20E3');
}
