using Versefold.Platform.Core;
using Versefold.Platform.Graphics.Fonts;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Typography;

namespace Versefold.Tests.Platform.UI;

/// <summary>Text layout with the system fonts, headless: no GL is needed to measure and place text.</summary>
public class TextLayoutTests
{
    private static TextLayout Layout(string text, float width = 400, float height = 300, bool rich = false, TextAnchor alignment = TextAnchor.UpperLeft,
        bool bestFit = false, float size = 40) => TextLayout.Build(new TextLayoutSettings
        {
            Text = text,
            Rich = rich,
            Size = size,
            Alignment = alignment,
            Rect = new Rect(-width / 2, -height / 2, width, height),
            BestFit = bestFit,
            MinSize = 8,
            MaxSize = 200,
        });

    [Fact]
    public void The_system_fonts_cover_latin_cyrillic_greek_arabic_and_cjk()
    {
        var dejavu = Assert.IsType<Font>(Font.Default);
        foreach (var cp in "AzЖжΩω")
            Assert.Same(dejavu.Regular, Layout(cp.ToString()).Glyphs[0].Face);
        var cjk = Layout("歌").Glyphs[0].Face;
        Assert.Contains("CJK", cjk.Family);
        Assert.True(cjk.HasGlyph('한'));
        Assert.Same(dejavu.Regular, Layout("ب").Glyphs[0].Face);
    }

    [Fact]
    public void Lines_wrap_at_spaces_and_between_cjk_characters_and_keep_to_the_width()
    {
        var words = Layout("one two three four five six seven eight nine ten", width: 300);
        Assert.True(words.LineCount > 1);
        Assert.True(words.Width <= 300);
        Assert.Equal(0, words.ForcedBreaks);

        var cjk = Layout("我们一起唱这首歌直到天亮我们一起唱这首歌", width: 300);
        Assert.True(cjk.LineCount > 1);
        Assert.True(cjk.Width <= 300);
        Assert.Equal(0, cjk.ForcedBreaks);

        var explicitBreaks = Layout("a\nb\n\nc", width: 300);
        Assert.Equal(4, explicitBreaks.LineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -200, 150)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.LowerRight, 200, -150)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor alignment, float anchorX, float anchorY)
    {
        var layout = Layout("Hi", alignment: alignment);
        var left = layout.Glyphs[0].X;
        var right = left + layout.Width;
        var (h, v) = ((int)alignment % 3, (int)alignment / 3);
        Assert.Equal(anchorX, h switch { 0 => left, 1 => (left + right) / 2, _ => right }, 0.5f);
        var top = layout.Glyphs[0].Baseline + 40 * Font.Default!.Regular.Ascender / (float)Font.Default.Regular.UnitsPerEm;
        Assert.Equal(anchorY, v switch { 0 => top, 1 => top - layout.Height / 2, _ => top - layout.Height }, 0.5f);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_without_breaking_words()
    {
        var sizes = new List<float>();
        foreach (var text in new[] { "Love", "Love is a song that never ends" })
        {
            var fitted = Layout(text, bestFit: true);
            Assert.True(Fits(fitted));
            Assert.False(Fits(Layout(text, size: fitted.Size + 1)));
            sizes.Add(fitted.Size);
        }
        Assert.True(sizes[0] > sizes[1]);
    }

    private static bool Fits(TextLayout l) => l.Width <= 400 && l.Height <= 300 && l.ForcedBreaks == 0;

    [Theory]
    [InlineData("plain <b>bold</b> <i>it</i>", "plain |bold| |it", "N|B|N|I")]
    [InlineData("<b><i>both</i> b</b>", "both| b", "BI|B")]
    [InlineData("<color=#ff0000>red</color><color=lime>green</color>", "red|green", "N|N")]
    [InlineData("a <size=20>small</size> <size=200%>big</size>", "a |small| |big", "N|N|N|N")]
    [InlineData("<u>x</u> </b> <color=nope>y</color> 3 < 4", "<u>x</u> </b> <color=nope>y</color> 3 < 4", "N")]
    public void Rich_text_tags_style_runs_and_anything_else_stays_text(string source, string texts, string styles)
    {
        var runs = RichTextParser.Parse(source, new TextStyle(false, false, 40, null));
        Assert.Equal(texts, string.Join("|", runs.Select(r => r.Text)));
        Assert.Equal(styles, string.Join("|", runs.Select(r => (r.Style.Bold, r.Style.Italic) switch
        {
            (true, true) => "BI",
            (true, false) => "B",
            (false, true) => "I",
            _ => "N",
        })));
        if (source.StartsWith("<color"))
            Assert.Equal([new Color(1, 0, 0), new Color(0, 1, 0)], runs.Select(r => r.Style.Color!.Value));
        if (source.StartsWith("a <size"))
            Assert.Equal([40f, 20f, 40f, 80f], runs.Select(r => r.Style.Size));
    }

    [Fact]
    public void Arabic_is_shaped_into_joined_forms_and_shown_right_to_left()
    {
        // س ل ا م: seen initial, lam + alef as one final ligature, meem isolated.
        Assert.Equal([0xFEB3, 0xFEFC, 0xFEE1], ArabicShaper.Shape([0x0633, 0x0644, 0x0627, 0x0645]));
        // ب ب ب: initial, medial, final.
        Assert.Equal([0xFE91, 0xFE92, 0xFE90], ArabicShaper.Shape([0x0628, 0x0628, 0x0628]));

        var glyphs = Layout("سلام 123").Glyphs;
        // Right to left: the digits come first (left), in their own order, then the word from its end.
        Assert.Equal("123", string.Concat(glyphs.Take(3).Select(g => (char)g.Codepoint)));
        Assert.Equal([0xFEE1, 0xFEFC, 0xFEB3], glyphs.Skip(3).Select(g => g.Codepoint));
        Assert.True(glyphs.Zip(glyphs.Skip(1)).All(p => p.First.X < p.Second.X));
    }

    [Fact]
    public void A_text_element_measures_and_lays_out_headless()
    {
        using var f = new EngineFixture();
        var obj = new SceneObject("t", rect: true);
        obj.RectTransform!.SizeDelta = new System.Numerics.Vector2(300, 100);
        var text = obj.AddComponent<RichText>();
        text.Value = "<b>Hello</b> world";
        text.FontSize = 30;
        var (w, h) = text.PreferredSize;
        Assert.InRange(w, 100, 300);
        Assert.InRange(h, 30, 45);
        Assert.True(text.Layout.Glyphs[0].FakeBold == false);
        f.Frames();
    }
}
