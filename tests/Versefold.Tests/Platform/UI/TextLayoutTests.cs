/*
 * Checks how text becomes placed glyphs: font fallback, wrapping, alignment, best fit, rich text,
 * joining scripts, bidirectional order and emoji. Most tests go through the Layout helper, which
 * builds a TextLayout in a rectangle centred on the origin, and then read its Glyphs and Runs. A
 * glyph's Cluster is the offset in the shown text of the character it came from, and this is how
 * the tests tie glyphs back to the string. Several expectations name font families, so they depend
 * on the fonts installed on the machine.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Graphics.Fonts;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Typography;

namespace Versefold.Tests.Platform.UI;

/// <summary>Text layout with the system fonts, headless: no GL is needed to measure and place text.</summary>
public class TextLayoutTests
{
    /// <summary>
    /// With the defaults the rectangle runs from -200 to 200 across and -150 to 150 up. MinSize and
    /// MaxSize are passed every time but are there for best fit.
    /// </summary>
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
        // Each character is laid out alone, so the first glyph is its own and its face shows which
        // font was chosen.
        foreach (var cp in "AzЖжΩω")
            Assert.Same(dejavu.Regular, Layout(cp.ToString()).Glyphs[0].Face);
        var cjk = Layout("歌").Glyphs[0].Face;
        Assert.Contains("CJK", cjk.Family);
        // The face picked for a Han character must hold Hangul as well.
        Assert.True(cjk.HasGlyph('한'));
        Assert.Same(dejavu.Regular, Layout("ب").Glyphs[0].Face);
    }

    [Fact]
    public void A_template_font_from_bytes_comes_first_and_the_scripts_it_lacks_fall_back()
    {
        // Reads an installed font back as bytes, so DejaVu Serif has to be present for this test.
        var bytes = File.ReadAllBytes(SystemFonts.Family("DejaVu Serif")!.Regular.Path!);
        var serif = Font.FromBytes("template serif", bytes);
        var layout = TextLayout.Build(new TextLayoutSettings { Text = "Love नमस्ते", Font = serif, Size = 40, Wrap = false, Rect = new Rect(0, -50, 2000, 50) });
        // "Love" takes offsets 0 to 3 and the Devanagari word starts at 5. Offset 4 is the space,
        // which neither check looks at.
        Assert.All(layout.Glyphs.Where(g => g.Cluster < 4), g => Assert.Same(serif.Regular, g.Face));
        Assert.All(layout.Glyphs.Where(g => g.Cluster > 4), g => Assert.Contains("Devanagari", g.Face.Family));
        Assert.NotNull(GlyphRasterizer.Render(serif.Regular, layout.Glyphs[0].Glyph, 40));

        // Both a block of zero bytes and a real font cut short must be refused on loading, not
        // later while drawing.
        Assert.Throws<InvalidDataException>(() => Font.FromBytes("junk", new byte[4096]));
        Assert.Throws<InvalidDataException>(() => Font.FromBytes("cut", bytes[..2000]));
    }

    [Fact]
    public void Lines_wrap_at_spaces_and_between_cjk_characters_and_keep_to_the_width()
    {
        var words = Layout("one two three four five six seven eight nine ten", width: 300);
        Assert.True(words.LineCount > 1);
        Assert.True(words.Width <= 300);
        // ForcedBreaks stays 0 when lines end only where the text allows it; a break inside a word
        // would count.
        Assert.Equal(0, words.ForcedBreaks);

        var cjk = Layout("我们一起唱这首歌直到天亮我们一起唱这首歌", width: 300);
        Assert.True(cjk.LineCount > 1);
        Assert.True(cjk.Width <= 300);
        Assert.Equal(0, cjk.ForcedBreaks);

        var explicitBreaks = Layout("a\nb\r\n\nc", width: 300);
        // The lines are a, b, an empty one and c: "\r\n" ends one line, not two.
        Assert.Equal(4, explicitBreaks.LineCount);
        // Offsets count the shown text, carriage returns left out: a, \n, b, \n, \n, c.
        Assert.Equal([0, 2, 5], explicitBreaks.Glyphs.Select(g => g.Cluster));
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
        // The enum is read as a grid of three columns, with the remainder giving left, centre or
        // right and the quotient top, middle or bottom. A value of 4 gives (1, 1), the centre.
        var (h, v) = ((int)alignment % 3, (int)alignment / 3);
        Assert.Equal(anchorX, h switch { 0 => left, 1 => (left + right) / 2, _ => right }, 0.5f);
        // Y points up, so the top of the block is the first baseline plus the ascender scaled to
        // size 40. For LowerRight, top less the height must then land on -150.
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
            // One unit larger must fail, which shows that the chosen size is the largest to within
            // a unit and not merely one that fits.
            Assert.False(Fits(Layout(text, size: fitted.Size + 1)));
            sizes.Add(fitted.Size);
        }
        Assert.True(sizes[0] > sizes[1]);
    }

    /// <summary>
    /// The 400 by 300 repeats Layout's default rectangle, so the two have to change together.
    /// </summary>
    private static bool Fits(TextLayout l) => l.Width <= 400 && l.Height <= 300 && l.ForcedBreaks == 0;

    /// <summary>
    /// Expected runs and their styles are joined with bars, N meaning neither bold nor italic. In
    /// the last case the unknown tag, the stray closing tag, the bad colour and the lone "&lt;"
    /// leave the source as a single unstyled run.
    /// </summary>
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
        // The base size is 40: an absolute 20 replaces it, the text between the tags returns to
        // 40, and 200% doubles it to 80.
        if (source.StartsWith("a <size"))
            Assert.Equal([40f, 20f, 40f, 80f], runs.Select(r => r.Style.Size));
    }

    [Fact]
    public void Arabic_joins_and_ligates_through_the_font_and_reads_right_to_left()
    {
        // س ل ا م then a space and three digits.
        var glyphs = Layout("سلام 123").Glyphs;
        // Glyphs are listed from left to right, so the last one is the first letter of the word
        // and its face is the Arabic one.
        var face = glyphs[^1].Face;
        // Lam and alef become one ligature glyph: nothing draws the alef (offset 2) on its own.
        Assert.DoesNotContain(glyphs, g => g.Cluster == 2);
        // Seen takes its initial form, not the glyph the character map gives it alone.
        Assert.NotEqual(face.GlyphIndex(0x0633), glyphs.Single(g => g.Cluster == 0).Glyph);
        // A right-to-left paragraph: the digits stand at the left in their own order, then the word from its end.
        Assert.Equal([5, 6, 7, 3, 1, 0], glyphs.Select(g => g.Cluster));
        // Strictly rising X shows that the list order checked above is also the order on screen.
        Assert.True(glyphs.Zip(glyphs.Skip(1)).All(p => p.First.X < p.Second.X));
    }

    [Theory]
    [InlineData("Noto Sans")]
    [InlineData("DejaVu Sans")]
    public void Kerning_and_ligatures_come_from_the_font(string family)
    {
        var font = Assert.IsType<Font>(SystemFonts.Family(family));
        var face = font.Regular;
        TextLayout Line(string text) => TextLayout.Build(new TextLayoutSettings { Text = text, Font = font, Size = 100, Wrap = false, Rect = new Rect(0, -100, 2000, 100) });
        // The advance of a character on its own, before any pair adjustment, scaled to size 100.
        // An advance of 1400 in a 2048-unit em gives 68.4.
        float Nominal(char c) => face.Shaper.GetHorizontalGlyphAdvance(face.GlyphIndex(c)) * 100f / face.UnitsPerEm;
        foreach (var pair in new[] { "AV", "To" })
        {
            var glyphs = Line(pair).Glyphs;
            // The second glyph must start more than one unit before the plain advance would put
            // it, so rounding cannot pass for kerning.
            Assert.True(glyphs[1].X - glyphs[0].X < Nominal(pair[0]) - 1, $"{family}: {pair} is kerned");
        }
        // f, f and i join into one glyph where the font has the ligature; no glyph is lost where it has none.
        var office = Line("office").Glyphs;
        if (family == "Noto Sans")
            Assert.True(office.Count < 6);
        // The f's and the i cover offsets 1 to 3. A ligature carries offset 1, and c must still be
        // found at 4, so the merge has not disturbed what follows.
        Assert.Contains(office, g => g.Cluster == 1);
        Assert.Contains(office, g => g.Cluster == 4);
    }

    /// <summary>
    /// Runs are written as direction:start-end in the order they stand from left to right. In the
    /// second case the text opens with Hebrew, so the paragraph reads from the right and the last
    /// word, 10 to 15, is leftmost.
    /// </summary>
    [Theory]
    [InlineData("I said שלום to you", "L:0-7 R:7-11 L:11-18")]
    [InlineData("שלום World עולם", "R:10-15 L:5-10 R:0-5")]
    // Arabic-Indic digits run left to right inside the Arabic; "and 456" is one left-to-right run.
    [InlineData("مرحبا ١٢٣ and 456", "L:10-17 R:9-10 L:6-9 R:0-6")]
    public void Mixed_direction_lines_are_shown_run_by_run_in_bidi_order(string text, string runs)
    {
        // A width of 2000 keeps the text on one line, so wrapping cannot split a run.
        var laid = Layout(text, width: 2000).Runs;
        Assert.Equal(runs, string.Join(" ", laid.Select(r => $"{(r.RightToLeft ? 'R' : 'L')}:{r.Start}-{r.End}")));
        Assert.True(laid.Zip(laid.Skip(1)).All(p => p.First.X < p.Second.X));
    }

    [Theory]
    // Thai has no spaces: lines end only where ICU's dictionary finds word ends.
    [InlineData("สวัสดี|ชาว|โลก")]
    // Japanese breaks between characters, but a line never starts with 、 or 。.
    [InlineData("こ|ん|に|ち|は、|世|界。|歌|を|歌|お|う")]
    public void Lines_without_spaces_break_where_the_script_allows(string words)
    {
        var parts = words.Split('|');
        var text = string.Concat(parts);
        // The offsets at which a line may start, summed from the lengths of the parts before it.
        // The Thai sample has parts of 6, 3 and 3 characters, giving 0, 6 and 9.
        var allowed = parts.Select((_, i) => parts.Take(i).Sum(p => p.Length)).ToHashSet();
        // Room for the widest word and a little more, so most lines hold one or two words.
        var width = parts.Max(p => Layout(p, width: 2000).Width) * 1.5f;
        var layout = Layout(text, width: width);
        // Runs on one baseline form a line, and the smallest Start among them is where that line
        // begins in the text.
        var starts = layout.Runs.GroupBy(r => r.Baseline).Select(g => g.Min(r => r.Start)).ToArray();
        Assert.True(starts.Length > 1);
        // Without this, a line broken by force at a spot that happens to be allowed would pass.
        Assert.Equal(0, layout.ForcedBreaks);
        Assert.All(starts, at => Assert.Contains(at, allowed));
    }

    [Fact]
    public void A_word_too_long_for_the_line_breaks_between_clusters_never_inside_one()
    {
        // One word four times over without a space, so at width 120 there is no regular place to
        // break and the layout has to force one.
        const string word = "क्षत्रियक्षत्रियक्षत्रियक्षत्रिय";
        var layout = Layout(word, width: 120, size: 40);
        Assert.True(layout.ForcedBreaks > 0);
        // The first line is left out: it starts at 0, where word[at - 1] below would be out of
        // range.
        var starts = layout.Runs.GroupBy(r => r.Baseline).Select(g => g.Min(r => r.Start)).Skip(1).ToList();
        Assert.NotEmpty(starts);
        foreach (var at in starts)
        {
            // No line starts with a vowel sign or virama, nor right after a virama (inside a conjunct).
            Assert.NotEqual(System.Globalization.UnicodeCategory.NonSpacingMark, char.GetUnicodeCategory(word[at]));
            Assert.NotEqual(System.Globalization.UnicodeCategory.SpacingCombiningMark, char.GetUnicodeCategory(word[at]));
            // U+094D is the Devanagari virama, which binds the consonant before it to the next
            // one.
            Assert.NotEqual('\u094D', word[at - 1]);
        }
    }

    [Fact]
    public void Rich_text_tags_style_shaped_runs()
    {
        // Offsets ignore the tags: the bold word takes 0 to 5, the red one 7 to 12 and the
        // enlarged one starts at 14, with spaces at 6 and 13.
        var layout = Layout("<b>नमस्ते</b> <color=#ff0000>दुनिया</color> <size=200%>क्ष</size>", rich: true, width: 2000);
        var bold = layout.Glyphs.Where(g => g.Cluster < 6).ToList();
        Assert.All(bold, g => Assert.Contains("Devanagari", g.Face.Family));
        // The family has a real bold face: it is used rather than a synthesised one.
        Assert.All(bold, g => Assert.False(g.FakeBold));
        // The red word is of regular weight, so a different face for the first word shows that the
        // weight was changed by picking another face.
        Assert.NotEqual(layout.Glyphs.Single(g => g.Cluster == 7).Face, bold[0].Face);
        Assert.All(layout.Glyphs.Where(g => g.Cluster is >= 7 and < 13), g => Assert.Equal(new Color(1, 0, 0), g.Color));
        // 200% of the helper's default size of 40.
        Assert.All(layout.Glyphs.Where(g => g.Cluster >= 14), g => Assert.Equal(80, g.Size));
        // क्ष is one conjunct glyph.
        Assert.Single(layout.Glyphs, g => g.Cluster >= 14);
    }

    [Fact]
    public void Emoji_come_from_the_colour_font_and_the_spaces_beside_them_from_the_text_font()
    {
        var spaced = Layout("a 🎵 b", width: 2000);
        Assert.True(spaced.Glyphs.Single(g => g.Cluster == 2).Face.IsColor);
        var dejavu = Font.Default!.Regular;
        // The width of the text font's space at size 40. The two strings below differ by two
        // spaces, so their widths must differ by twice this if the spaces do not come from the
        // emoji font.
        var space = dejavu.Shaper.GetHorizontalGlyphAdvance(dejavu.GlyphIndex(' ')) * 40f / dejavu.UnitsPerEm;
        Assert.Equal(2 * space, spaced.Width - Layout("a🎵b", width: 2000).Width, 0.5f);

        // A family joined with zero-width joiners, a flag and a skin tone are one picture each, never split between fonts.
        foreach (var sequence in new[] { "👨‍👩‍👧", "🇯🇵", "👍🏽" })
            Assert.True(Layout(sequence).Glyphs is [{ Face.IsColor: true }], sequence);
    }

    [Fact]
    public void A_character_no_font_has_is_drawn_as_the_missing_glyph_box_and_logged_once()
    {
        var lines = new List<string>();
        Log.Listener += lines.Add;
        try
        {
            // U+10FFFD is a private-use code point, assigned no character by Unicode, so no font
            // is expected to hold it.
            var text = "a\U0010FFFDb";
            var glyph = Layout(text).Glyphs.Single(g => g.Cluster == 1);
            // A different string with the same character: the log entry must be tied to the
            // character, not to the text it appears in.
            Layout(text + " ");
            Assert.Equal(0u, glyph.Glyph);
            // The box must have a picture of its own, so the missing character leaves a visible
            // mark.
            Assert.NotNull(GlyphRasterizer.Render(glyph.Face, glyph.Glyph, 40));
            Assert.Single(lines, l => l.Contains("U+10FFFD"));
        }
        finally
        {
            // The listener is static and would otherwise go on collecting lines from later tests.
            Log.Listener -= lines.Add;
        }
    }

    [Fact]
    public void A_text_element_measures_and_lays_out_headless()
    {
        // Components need a running engine, though measuring and layout need no window.
        using var f = new EngineFixture();
        var obj = new SceneObject("t", rect: true);
        obj.RectTransform!.SizeDelta = new System.Numerics.Vector2(300, 100);
        var text = obj.AddComponent<RichText>();
        text.Value = "<b>Hello</b> world";
        text.FontSize = 30;
        // Measured before any frame has run, so the size has to be available on demand. At font
        // size 30 a height of 30 to 45 means a single line.
        var (w, h) = text.PreferredSize;
        Assert.InRange(w, 100, 300);
        Assert.InRange(h, 30, 45);
        // The bold word must use a real bold face rather than a thickened regular one.
        Assert.True(text.Layout.Glyphs[0].FakeBold == false);
        // Running frames with the element in place checks that updating it without a window does
        // not throw.
        f.Frames();
    }
}
