using System.Text;
using Versefold.Platform.Graphics.Fonts;

namespace Versefold.Platform.UI.Typography;

/// <summary>
/// Text laid out in a rectangle: styled runs, Arabic shaping, a face per character (the text's
/// font, else the system fallback chain), greedy line breaking at spaces and between CJK
/// characters, display order for right-to-left runs, alignment, and an optional best fit.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Synthesised bold draws the glyph twice this far apart (fraction of the em).</summary>
    public const float FakeBoldOffset = 0.035f;

    private TextLayout(List<LaidGlyph> glyphs, float width, float height, int lines, float size, int forcedBreaks)
    {
        Glyphs = glyphs;
        Width = width;
        Height = height;
        LineCount = lines;
        Size = size;
        ForcedBreaks = forcedBreaks;
    }

    public IReadOnlyList<LaidGlyph> Glyphs { get; }

    /// <summary>Width of the widest line, in canvas units.</summary>
    public float Width { get; }

    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float Height { get; }

    public int LineCount { get; }

    /// <summary>The base size used (the best-fit result when fitting).</summary>
    public float Size { get; }

    /// <summary>Lines broken inside a word because the word alone was wider than the rectangle.</summary>
    public int ForcedBreaks { get; }

    public static TextLayout Build(TextLayoutSettings s)
    {
        if (!s.BestFit || s.Rect.Width <= 0 || s.Rect.Height <= 0)
            return BuildAt(s, s.Size);
        int lo = (int)MathF.Ceiling(MathF.Max(1, s.MinSize)), hi = (int)MathF.Floor(MathF.Max(s.MinSize, s.MaxSize));
        var best = BuildAt(s, lo);
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            var layout = BuildAt(s, mid);
            if (Fits(layout, s))
            {
                best = layout;
                lo = mid;
            }
            else
                hi = mid - 1;
        }
        return best;
    }

    private static bool Fits(TextLayout layout, TextLayoutSettings s) =>
        layout.Height <= s.Rect.Height + 0.01f && layout.Width <= s.Rect.Width + 0.01f && layout.ForcedBreaks == 0;

    private static TextLayout BuildAt(TextLayoutSettings s, float size)
    {
        var font = s.Font ?? Font.Default;
        if (font == null || string.IsNullOrEmpty(s.Text))
            return new TextLayout([], 0, 0, 0, size, 0);
        var scale = size / MathF.Max(s.Size, 1e-3f);
        // Runs are styled at the authored size, then scaled with any size tags to the size in use.
        var baseStyle = new TextStyle(s.Bold, s.Italic, s.Size, null);
        var runs = s.Rich ? RichTextParser.Parse(s.Text, baseStyle) : [new TextRun(s.Text, baseStyle)];
        var lines = new List<Line>();
        var forced = 0;
        foreach (var paragraph in Paragraphs(runs, scale))
            forced += Break(Shaped(paragraph, font), s, size, lines);
        return Place(lines, s, font, size, forced);
    }

    /// <summary>Characters with their styles, split into paragraphs at line feeds.</summary>
    private static IEnumerable<List<(int Cp, TextStyle Style)>> Paragraphs(List<TextRun> runs, float scale)
    {
        var current = new List<(int, TextStyle)>();
        foreach (var run in runs)
        {
            var style = run.Style with { Size = run.Style.Size * scale };
            foreach (var rune in run.Text.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    yield return current;
                    current = new List<(int, TextStyle)>();
                }
                else if (rune.Value != '\r')
                    current.Add((rune.Value == '\t' ? ' ' : rune.Value, style));
            }
        }
        yield return current;
    }

    private static Paragraph Shaped(List<(int Cp, TextStyle Style)> chars, Font font)
    {
        var cps = chars.Select(c => c.Cp).ToList();
        var rtl = BidiOrder.IsRightToLeftParagraph(cps);
        var source = new List<int>();
        var shaped = cps.Any(ArabicShaper.IsArabic) ? ArabicShaper.Shape(cps, source) : cps;
        var items = new List<Item>(shaped.Count);
        for (var i = 0; i < shaped.Count; i++)
            items.Add(Item.For(shaped[i], chars[source.Count > 0 ? source[i] : i].Style, font));
        return new Paragraph(items, rtl, chars.Count > 0 ? chars[0].Style.Size : 0);
    }

    /// <summary>Breaks a paragraph into lines; returns how many breaks fell inside a word.</summary>
    private static int Break(Paragraph p, TextLayoutSettings s, float size, List<Line> lines)
    {
        var items = p.Items;
        var max = s.Wrap && s.Rect.Width > 0 ? s.Rect.Width : float.PositiveInfinity;
        var (start, width, lastBreak, forced) = (0, 0f, -1, 0);
        for (var i = 0; i < items.Count; i++)
        {
            if (i > start && CanBreakBefore(items, i))
                lastBreak = i;
            var advance = items[i].Advance;
            if (i > start && !items[i].IsSpace && width + advance > max)
            {
                var at = lastBreak > start ? lastBreak : i;
                forced += lastBreak > start ? 0 : 1;
                lines.Add(new Line(items.GetRange(start, at - start), p.RightToLeft, size));
                start = at;
                while (start < items.Count && items[start].IsSpace)
                    start++;
                width = 0;
                for (var k = start; k < i; k++)
                    width += items[k].Advance;
                lastBreak = -1;
            }
            width += advance;
        }
        lines.Add(new Line(items.GetRange(Math.Min(start, items.Count), items.Count - Math.Min(start, items.Count)), p.RightToLeft, size));
        return forced;
    }

    private static bool CanBreakBefore(List<Item> items, int i)
    {
        var (prev, cp) = (items[i - 1].Codepoint, items[i].Codepoint);
        if (items[i - 1].IsSpace && !items[i].IsSpace)
            return true;
        if (NoBreakBefore(cp) || NoBreakAfter(prev))
            return false;
        return IsIdeographic(cp) || IsIdeographic(prev);
    }

    private static bool IsIdeographic(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
    private static bool NoBreakBefore(int cp) => "、。，．！？：；）」』】〉》〕ー々ゝゞ…,.!?:;)".Contains((char)Math.Min(cp, 0xFFFF));
    private static bool NoBreakAfter(int cp) => "（「『【〈《〔(".Contains((char)Math.Min(cp, 0xFFFF));

    private static TextLayout Place(List<Line> lines, TextLayoutSettings s, Font font, float size, int forced)
    {
        var face = font.Regular;
        float upem = face.UnitsPerEm, asc = face.Ascender / upem, desc = -face.Descender / upem, gap = face.LineGap / upem;
        var spacing = MathF.Max(0f, s.LineSpacing);
        var heights = lines.Select(l => l.MaxSize(size)).ToList();
        var block = asc * heights[0] + desc * heights[^1];
        for (var k = 1; k < lines.Count; k++)
            block += (desc * heights[k - 1] + gap * heights[k - 1] + asc * heights[k]) * spacing;
        var r = s.Rect;
        var top = ((int)s.Alignment / 3) switch
        {
            0 => r.YMax,
            1 => r.Y + r.Height / 2 + block / 2,
            _ => r.Y + block,
        };
        var glyphs = new List<LaidGlyph>();
        var (baseline, widest, shown) = (top - asc * heights[0], 0f, 0);
        for (var k = 0; k < lines.Count; k++)
        {
            if (k > 0)
                baseline -= (desc * heights[k - 1] + gap * heights[k - 1] + asc * heights[k]) * spacing;
            if (s.VerticalOverflow == VerticalOverflow.Truncate && baseline - desc * heights[k] < r.Y - 0.01f && k > 0)
                break;
            shown++;
            widest = MathF.Max(widest, lines[k].Width);
            lines[k].Emit(glyphs, LineStart(lines[k].Width, s.Alignment, r), baseline);
        }
        return new TextLayout(glyphs, widest, block, shown, size, forced);
    }

    private static float LineStart(float width, TextAnchor alignment, Core.Rect r) => ((int)alignment % 3) switch
    {
        0 => r.X,
        1 => r.X + (r.Width - width) / 2,
        _ => r.XMax - width,
    };

    private sealed record Paragraph(List<Item> Items, bool RightToLeft, float FirstSize);

    private readonly record struct Item(int Codepoint, TextStyle Style, FontFace Face, bool FakeBold, bool FakeItalic, float Advance)
    {
        public bool IsSpace => Rune.IsValid(Codepoint) && Rune.IsWhiteSpace(new Rune(Codepoint));

        public static Item For(int cp, TextStyle style, Font font)
        {
            var face = font.Face(style.Bold, style.Italic, out var fakeBold, out var fakeItalic);
            if (!face.HasGlyph(cp) && !IsBlank(cp) && SystemFonts.Fallback(cp) is { } fallback && fallback != font)
                face = fallback.Face(style.Bold, style.Italic, out fakeBold, out fakeItalic);
            var advance = IsBlank(cp) && !face.HasGlyph(cp) ? 0f : face.Advance(cp) * style.Size / face.UnitsPerEm;
            if (fakeBold)
                advance += style.Size * FakeBoldOffset;
            return new Item(cp, style, face, fakeBold, fakeItalic, advance);
        }

        private static bool IsBlank(int cp) => cp < 0x20 || cp is 0x200B or 0x200C or 0x200D or 0xFEFF;
    }

    private sealed class Line
    {
        private readonly List<Item> _items;
        private readonly bool _rightToLeft;
        private readonly float _emptySize;

        public Line(List<Item> items, bool rightToLeft, float emptySize)
        {
            _items = items;
            _rightToLeft = rightToLeft;
            _emptySize = emptySize;
            var end = items.Count;
            while (end > 0 && items[end - 1].IsSpace)
                end--;
            for (var i = 0; i < end; i++)
                Width += items[i].Advance;
        }

        /// <summary>Width without trailing spaces.</summary>
        public float Width { get; }

        public float MaxSize(float fallback) => _items.Count == 0 ? (_emptySize > 0 ? _emptySize : fallback) : _items.Max(i => i.Style.Size);

        public void Emit(List<LaidGlyph> glyphs, float x, float baseline)
        {
            var order = BidiOrder.VisualOrder(_items.Select(i => i.Codepoint).ToList(), _rightToLeft);
            if (_rightToLeft)
                x -= TrailingSpaceWidth();
            foreach (var index in order)
            {
                var item = _items[index];
                if (!item.IsSpace && item.Advance >= 0)
                    glyphs.Add(new LaidGlyph(item.Face, item.Codepoint, x, baseline, item.Style.Size, item.Style.Color, item.FakeBold, item.FakeItalic));
                x += item.Advance;
            }
        }

        /// <summary>In a right-to-left line the trailing spaces are drawn first, at the left: skip past them.</summary>
        private float TrailingSpaceWidth()
        {
            var w = 0f;
            for (var i = _items.Count - 1; i >= 0 && _items[i].IsSpace; i--)
                w += _items[i].Advance;
            return w;
        }
    }
}
