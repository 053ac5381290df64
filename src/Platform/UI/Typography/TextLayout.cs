using Versefold.Platform.Graphics.Fonts;
using Versefold.Platform.UI.Typography.Unicode;

namespace Versefold.Platform.UI.Typography;

/// <summary>
/// Text laid out in a rectangle: styled runs shaped by HarfBuzz with a face per grapheme
/// cluster (the text's font, else the script's fallback chain), greedy line breaking at the
/// places the Unicode rules allow (dictionary breaks for Thai and the like, between CJK
/// characters, never inside a cluster), bidi display order, alignment, and an optional best fit.
/// Layouts are kept for reuse: equal settings give the same layout.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Synthesised bold draws the glyph twice this far apart (fraction of the em).</summary>
    public const float FakeBoldOffset = 0.035f;

    private TextLayout(List<LaidGlyph> glyphs, List<LaidRun> runs, float width, float height, int lines, float size, int forcedBreaks)
    {
        Glyphs = glyphs;
        Runs = runs;
        Width = width;
        Height = height;
        LineCount = lines;
        Size = size;
        ForcedBreaks = forcedBreaks;
    }

    public IReadOnlyList<LaidGlyph> Glyphs { get; }

    /// <summary>The shaped runs of every line, in display order.</summary>
    public IReadOnlyList<LaidRun> Runs { get; }

    /// <summary>Width of the widest line, in canvas units.</summary>
    public float Width { get; }

    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float Height { get; }

    public int LineCount { get; }

    /// <summary>The base size used (the best-fit result when fitting).</summary>
    public float Size { get; }

    /// <summary>Lines broken inside a word because the word alone was wider than the rectangle.</summary>
    public int ForcedBreaks { get; }

    private const int CacheSize = 512;
    private static readonly Dictionary<TextLayoutSettings, TextLayout> Cache = new();

    public static TextLayout Build(TextLayoutSettings s)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(s, out var known))
                return known;
        }
        var layout = Fit(s);
        lock (Cache)
        {
            if (Cache.Count >= CacheSize)
                Cache.Clear();
            Cache[s] = layout;
        }
        return layout;
    }

    private static TextLayout Fit(TextLayoutSettings s)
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
            return new TextLayout([], [], 0, 0, 0, size, 0);
        var scale = size / MathF.Max(s.Size, 1e-3f);
        // Runs are styled at the authored size, then scaled with any size tags to the size in use.
        var baseStyle = new TextStyle(s.Bold, s.Italic, s.Size, null);
        var runs = s.Rich ? RichTextParser.Parse(s.Text, baseStyle) : [new TextRun(s.Text, baseStyle)];
        var lines = new List<Line>();
        var forced = 0;
        foreach (var (text, styles, offset) in Paragraphs(runs, scale))
            forced += Break(ShapedParagraph.Shape(text, styles, offset, font), s, size, lines);
        return Place(lines, s, font, size, forced);
    }

    /// <summary>The shown text (tags and carriage returns removed) split into paragraphs at line feeds, each with a style per UTF-16 unit.</summary>
    private static IEnumerable<(string Text, TextStyle[] Styles, int Offset)> Paragraphs(List<TextRun> runs, float scale)
    {
        var text = new System.Text.StringBuilder();
        var styles = new List<TextStyle>();
        var offset = 0;
        foreach (var run in runs)
        {
            var style = run.Style with { Size = run.Style.Size * scale };
            foreach (var c in run.Text)
            {
                if (c == '\n')
                {
                    yield return (text.ToString(), styles.ToArray(), offset);
                    offset += text.Length + 1;
                    text.Clear();
                    styles.Clear();
                }
                else if (c != '\r')
                {
                    text.Append(c == '\t' ? ' ' : c);
                    styles.Add(style);
                }
            }
        }
        yield return (text.ToString(), styles.ToArray(), offset);
    }

    /// <summary>Breaks a paragraph into lines; returns how many breaks fell inside a word.</summary>
    private static int Break(ShapedParagraph p, TextLayoutSettings s, float size, List<Line> lines)
    {
        var max = s.Wrap && s.Rect.Width > 0 ? s.Rect.Width : float.PositiveInfinity;
        var (start, width, previous, forced) = (0, 0f, 0, 0);
        foreach (var end in p.Breaks)
        {
            var segment = p.Width(previous, p.TrimEnd(previous, end));
            if (previous > start && width + segment > max)
            {
                lines.Add(new Line(p, start, previous, size));
                (start, width) = (previous, 0);
            }
            if (segment > max)
                forced += BreakInside(p, ref start, p.TrimEnd(previous, end), max, size, lines);
            width = p.Width(start, end);
            previous = end;
        }
        lines.Add(new Line(p, start, p.Text.Length, size));
        return forced;
    }

    /// <summary>A word wider than the line is broken between grapheme clusters that shaping kept apart.</summary>
    private static int BreakInside(ShapedParagraph p, ref int start, int end, float max, float size, List<Line> lines)
    {
        var (width, forced) = (0f, 0);
        for (var at = start; at < end;)
        {
            var next = Math.Min(end, at + Math.Max(1, System.Globalization.StringInfo.GetNextTextElementLength(p.Text, at)));
            while (next < end && !p.IsClusterStart(next))
                next = Math.Min(end, next + Math.Max(1, System.Globalization.StringInfo.GetNextTextElementLength(p.Text, next)));
            var w = p.Width(at, next);
            if (at > start && width + w > max)
            {
                lines.Add(new Line(p, start, at, size));
                (start, width) = (at, 0);
                forced++;
            }
            width += w;
            at = next;
        }
        return forced;
    }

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
        var runs = new List<LaidRun>();
        var (baseline, widest, shown) = (top - asc * heights[0], 0f, 0);
        for (var k = 0; k < lines.Count; k++)
        {
            if (k > 0)
                baseline -= (desc * heights[k - 1] + gap * heights[k - 1] + asc * heights[k]) * spacing;
            if (s.VerticalOverflow == VerticalOverflow.Truncate && baseline - desc * heights[k] < r.Y - 0.01f && k > 0)
                break;
            shown++;
            widest = MathF.Max(widest, lines[k].Width);
            lines[k].Emit(glyphs, runs, LineStart(lines[k].Width, s.Alignment, r), baseline);
        }
        return new TextLayout(glyphs, runs, widest, block, shown, size, forced);
    }

    private static float LineStart(float width, TextAnchor alignment, Core.Rect r) => ((int)alignment % 3) switch
    {
        0 => r.X,
        1 => r.X + (r.Width - width) / 2,
        _ => r.XMax - width,
    };

    /// <summary>One line of a paragraph: [Start, End), drawn without its trailing white space.</summary>
    private sealed class Line
    {
        private readonly ShapedParagraph _p;
        private readonly int _start;
        private readonly int _end;
        private readonly float _emptySize;

        public Line(ShapedParagraph p, int start, int end, float emptySize)
        {
            _p = p;
            _start = start;
            _end = p.TrimEnd(start, end);
            _emptySize = p.Styles.Length > 0 ? p.Styles[0].Size : emptySize;
            Width = p.Width(_start, _end);
        }

        /// <summary>Width without trailing spaces.</summary>
        public float Width { get; }

        public float MaxSize(float fallback)
        {
            if (_end <= _start)
                return _emptySize > 0 ? _emptySize : fallback;
            var max = 0f;
            for (var i = _start; i < _end; i++)
                max = MathF.Max(max, _p.Styles[i].Size);
            return max;
        }

        /// <summary>Places the line's runs in display order, each run's glyphs as shaping ordered them.</summary>
        public void Emit(List<LaidGlyph> glyphs, List<LaidRun> laid, float x, float baseline)
        {
            var runs = _p.Runs.Where(r => r.End > _start && r.Start < _end).ToList();
            foreach (var index in BidiLevels.VisualOrder(runs.Select(r => r.Level).ToList()))
            {
                var run = runs[index];
                var (runX, first) = (x, glyphs.Count);
                foreach (var g in run.Glyphs)
                {
                    if (g.Cluster < _start || g.Cluster >= _end)
                        continue;
                    if (!char.IsWhiteSpace(_p.Text[g.Cluster]))
                        glyphs.Add(new LaidGlyph(run.Face, g.Glyph, x + g.OffsetX, baseline + g.OffsetY, run.Size, _p.Styles[g.Cluster].Color,
                            run.FakeBold, run.FakeItalic, _p.Offset + g.Cluster));
                    x += g.Advance;
                }
                laid.Add(new LaidRun(run.Face, run.Size, run.Script, (run.Level & 1) == 1, _p.Offset + Math.Max(run.Start, _start),
                    _p.Offset + Math.Min(run.End, _end), runX, baseline, first, glyphs.Count - first));
            }
        }
    }
}
