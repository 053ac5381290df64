/*
 * Pins how JSON, LRC and SRT lyrics turn into one list of text and time pairs, in which a time is
 * the second a line gives way to the next, not the second it appears. Conversion tests hand a
 * string to LyricsDocument.Parse and compare the list as Show flattens it. Tests about encodings,
 * cut files and size put bytes on disk and go through LyricsDocument.Load, removing what they
 * wrote in a finally block. Input that cannot be read has to surface as LyricsException.
 * LyricsTimeFormat is also tested directly, because JSON times stay text until it parses them.
 */
using System.Globalization;
using System.Text;
using Versefold.Lyrics;

namespace Versefold.Tests.App.Lyrics;

public class LyricsDocumentTests
{
    /// <summary>The document as "text@time" pairs joined by " | ", newlines shown as "/".</summary>
    private static string Show(LyricalData data) =>
        string.Join(" | ", data._LyricalContent.Select(l => $"{l.Lyrics.Replace('\n', '/')}@{l.LyricsTime}"));

    /// <summary>
    /// LRC and SRT state when Hello starts (2.5 s), so conversion has to put an empty line ending
    /// at 2.5 before it, which the JSON example spells out. The closing [00:08.00] tag only
    /// supplies World's end and adds no line.
    /// </summary>
    [Theory]
    // The README's three examples: the same lines at the same times.
    [InlineData("""{ "_LyricalContent": [ { "Lyrics": "", "LyricsTime": "2.5" }, { "Lyrics": "Hello", "LyricsTime": "5" }, { "Lyrics": "World", "LyricsTime": "8" } ] }""")]
    [InlineData("[ti:Example]\n[00:02.50]Hello\n[00:05.00]World\n[00:08.00]\n")]
    [InlineData("1\n00:00:02,500 --> 00:00:05,000\nHello\n\n2\n00:00:05,000 --> 00:00:08,000\nWorld\n")]
    public void The_documented_examples_of_each_format_read_alike(string text) =>
        Assert.Equal("@2.5 | Hello@5 | World@8", Show(LyricsDocument.Parse(text)));

    [Theory]
    // A leading empty line holds until the first words; each line gives way at the next start.
    [InlineData("[00:01.00]One\n[00:04.50]Two\n[00:09.00]", "@1 | One@4.5 | Two@9")]
    [InlineData("[00:00.00]One\n[00:02.5]Two\n[00:03.250]Three\n[00:05.00]", "One@2.5 | Two@3.25 | Three@5")]
    // Without an end marker the last line stays.
    [InlineData("[00:00.00]One\n[00:02.00]Two", "One@2 | Two@Infinity")]
    // Several times on one line, out of order in the file; minutes past an hour.
    [InlineData("[00:10.00][00:30.00]Chorus\n[00:20.00]Verse\n[00:40.00]", "@10 | Chorus@20 | Verse@30 | Chorus@40")]
    [InlineData("[61:00.00]Late\n[61:01.00]", "@3660 | Late@3661")]
    // Metadata tags and untimed lines are ignored; the offset shows lines sooner and applies wherever it stands.
    [InlineData("[ar:Someone]\n[ti:Song]\n[length:03:00]\nuntimed\n[00:02.00]One\n[00:03.00]\n[offset:+500]", "@1.5 | One@2.5")]
    [InlineData("[offset:-1000]\n[00:00.00]One\n[00:01.00]", "@1 | One@2")]
    [InlineData("[offset:+2000]\n[00:01.00]One\n[00:03.00]", "One@1")]
    // An empty line in the middle is a pause; word times are removed; lines at one time merge.
    [InlineData("[00:00.00]A\n[00:01.00]\n[00:02.00]B\n[00:03.00]", "A@1 | @2 | B@3")]
    [InlineData("[00:00.00]<00:00.00>Hel<00:00.50>lo\n[00:01.00]", "Hello@1")]
    [InlineData("[00:00.00]Hallo\n[00:00.00]Hello\n[00:02.00]", "Hallo/Hello@2")]
    [InlineData("\r\n  [00:00:50]Colon fraction\r\n[00:01.00]\r\n", "@0.5 | Colon fraction@1")]
    public void Lrc_converts_to_times_at_which_each_line_gives_way(string lrc, string expected) =>
        Assert.Equal(expected, Show(LyricsDocument.Parse(lrc)));

    /// <summary>
    /// Only the last end time survives conversion: One ends at 4 but stays until Two starts at 4.5.
    /// Cues are ordered by start and not by counter, so A (3600) comes before B (3602) although B
    /// stands first in the text, and the coordinates behind A's end time are ignored.
    /// </summary>
    [Theory]
    [InlineData("1\n00:00:01,000 --> 00:00:04,000\nOne\n\n2\n00:00:04,500 --> 00:00:06,000\nTwo\n", "@1 | One@4.5 | Two@6")]
    // Gaps are not pauses: a line gives way at the next start; the last keeps its own end.
    [InlineData("1\r\n00:00:00,000 --> 00:00:02,000\r\nOne\r\n\r\n2\r\n00:00:05,000 --> 00:00:07,250\r\nTwo\r\n", "One@5 | Two@7.25")]
    // Several text lines, formatting tags, no counter, out of order, hours.
    [InlineData("00:00:00,000 --> 00:00:01,000\n<i>first</i> line\n{\\an8}second\n\n", "first line/second@1")]
    [InlineData("2\n01:00:02,000 --> 01:00:03,000\nB\n\n1\n01:00:00,000 --> 01:00:01,000 X1:10 X2:20\nA\n\n\n", "@3600 | A@3602 | B@3603")]
    [InlineData("1\n00:00:00.000 --> 00:00:01.500\nDots\n", "Dots@1.5")]
    public void Srt_converts_to_times_at_which_each_line_gives_way(string srt, string expected) =>
        Assert.Equal(expected, Show(LyricsDocument.Parse(srt)));

    /// <summary>
    /// The second entry has no Lyrics and gives its time as a bare number; it must still load, with
    /// empty text and the time "9".
    /// </summary>
    [Fact]
    public void Json_keeps_time_text_ignores_other_members_and_accepts_a_byte_order_mark()
    {
        var json = "\uFEFF{\"version\": 3, \"_LyricalContent\": [" +
                   "{\"Lyrics\": \"One\", \"LyricsTime\": \" 4.50 \", \"colour\": \"red\"}," +
                   "{\"LyricsTime\": 9, \"extra\": {\"deep\": [1, 2]}}]}";
        var data = LyricsDocument.Parse(json);
        // The blanks around 4.50 must survive, since the document keeps the time as written; the
        // next assertion shows that trimming is left to LyricsTimeFormat.
        Assert.Equal("One@ 4.50  | @9", Show(data));
        Assert.Equal(4.5f, LyricsTimeFormat.Parse(data._LyricalContent[0].LyricsTime));
    }

    [Fact]
    public void Load_reads_utf8_with_bom_utf16_and_latin1_files()
    {
        var dir = Directory.CreateTempSubdirectory("vf-lyrics-").FullName;
        try
        {
            var lrc = "[00:00.00]Café\n[00:01.00]";
            // The é tells the encodings apart. It is two bytes in UTF-8, while in Latin-1 it is
            // the single byte E9, which followed by a newline is not valid UTF-8, so that file has
            // to take the fallback.
            var files = new Dictionary<string, byte[]>
            {
                ["bom.lrc"] = [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(lrc)],
                ["utf16.lrc"] = [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(lrc)],
                ["latin1.lrc"] = Encoding.Latin1.GetBytes(lrc),
            };
            foreach (var (name, bytes) in files)
            {
                var path = Path.Combine(dir, name);
                File.WriteAllBytes(path, bytes);
                Assert.Equal("Café@1", Show(LyricsDocument.Load(path)));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Each character of <paramref name="bytes"/> stands for one byte of the file.</summary>
    [Theory]
    [InlineData("I\u0092m \u0093here\u0094 \u0096 and gone\u0085", "I’m “here” – and gone…")]
    [InlineData("\u0080 5, \u008Cuvre, \u0091na\u00EFve\u0092, \u009Aa", "€ 5, Œuvre, ‘naïve’, ša")]
    [InlineData("Stra\u00DFe \u00E0 la cr\u00E8me", "Straße à la crème")]
    public void A_file_that_is_not_utf8_reads_as_the_western_code_page(string bytes, string expected)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("vf-lyrics-").FullName, "western.lrc");
        try
        {
            File.WriteAllBytes(path, Encoding.Latin1.GetBytes("[00:00.00]" + bytes + "\n[00:01.00]"));
            Assert.Equal(expected + "@1", Show(LyricsDocument.Load(path)));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    /// <summary>
    /// Covers broken JSON, JSON of the wrong shape at different depths, and plain text.
    /// Assert.Throws accepts the exact type only, so a parser's own exception escaping from Parse
    /// would fail these cases.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("just some words\nno times")]
    [InlineData("{\"_LyricalContent\": [")]
    [InlineData("{\"_LyricalContent\": {\"Lyrics\": \"x\"}}")]
    [InlineData("{\"_LyricalContent\": [\"x\"]}")]
    [InlineData("{\"_LyricalContent\": [{\"Lyrics\": [\"x\"]}]}")]
    [InlineData("[1, 2]")]
    public void Unparseable_text_is_a_lyrics_error(string text) =>
        Assert.Throws<LyricsException>(() => LyricsDocument.Parse(text));

    /// <summary>
    /// The cut leaves an incomplete sequence at the end: one byte of two for ю, two or one of three
    /// for the last Devanagari sign, one of four for the emoji. Falling back to the western code
    /// page because of it would garble the intact first line.
    /// </summary>
    [Theory]
    [InlineData("[00:01.00]Ünïcödé\n[00:03.00]Я помню", 1)]
    [InlineData("[00:01.00]Ünïcödé\n[00:03.00]नमस्ते", 1)]
    [InlineData("[00:01.00]Ünïcödé\n[00:03.00]नमस्ते", 2)]
    [InlineData("[00:01.00]Ünïcödé\n[00:03.00]Dance 💃", 3)]
    public void A_utf8_file_cut_inside_its_last_character_reads_as_utf8_without_it(string lrc, int cut)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("vf-lyrics-").FullName, "cut.lrc");
        try
        {
            var bytes = Encoding.UTF8.GetBytes(lrc);
            File.WriteAllBytes(path, bytes[..^cut]);
            var lines = LyricsDocument.Load(path)._LyricalContent;
            // Index 0 holds the empty line that lasts until 1 s, so the sung lines start at index
            // 1.
            Assert.Equal("Ünïcödé", lines[1].Lyrics);
            // The loaded text is passed as the expected prefix: it must be a beginning of the
            // uncut text, so a replacement character or a stray western letter at the end fails.
            Assert.StartsWith(lines[2].Lyrics, lrc[(lrc.LastIndexOf(']') + 1)..]);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void A_western_file_whose_last_byte_is_its_one_accented_letter_keeps_it()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("vf-lyrics-").FullName, "ole.lrc");
        try
        {
            // E9 is also a valid first byte of a three-byte UTF-8 sequence, so this file ends just
            // like a cut UTF-8 one. The difference from the cut files above is that only ASCII
            // comes before it.
            File.WriteAllBytes(path, Encoding.Latin1.GetBytes("[00:01.00]Ol\u00E9"));
            Assert.Equal("Olé", LyricsDocument.Load(path)._LyricalContent[1].Lyrics);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    /// <summary>
    /// Byte order mark and white space alone count as empty. Tags of the form [ti:Song] mark the
    /// text as LRC even without times, whereas a bare [Chorus] does not.
    /// </summary>
    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("\uFEFF \r\n\t\n  ", "the file is empty")]
    [InlineData("[ti:Song]\n[ar:Someone]\n\nwords sung\nwithout a time", "LRC without a single timed line")]
    [InlineData("just some words\n[Chorus]\nno times", "neither JSON, LRC nor SRT")]
    public void Text_that_is_no_lyrics_document_says_what_it_lacks(string text, string reason) =>
        Assert.Contains(reason, Assert.Throws<LyricsException>(() => LyricsDocument.Parse(text)).Message);

    [Fact]
    public void A_missing_or_oversized_file_is_a_lyrics_error_naming_it()
    {
        var missing = Path.Combine(Path.GetTempPath(), "vf-no-such-lyrics.json");
        Assert.Contains(missing, Assert.Throws<LyricsException>(() => LyricsDocument.Load(missing)).Message);
        var big = Path.GetTempFileName();
        try
        {
            // SetLength makes the file one byte too long without writing its content. The using
            // statement closes the handle before Load opens the file; OpenWrite shares it with
            // nobody.
            using (var f = File.OpenWrite(big))
                f.SetLength(LyricsDocument.MaxFileBytes + 1);
            Assert.Contains("at most", Assert.Throws<LyricsException>(() => LyricsDocument.Load(big)).Message);
        }
        finally
        {
            File.Delete(big);
        }
    }

    /// <summary>
    /// A JSON object without the _LyricalContent member is valid and empty, unlike one whose member
    /// has the wrong type.
    /// </summary>
    [Fact]
    public void An_empty_document_has_no_lines() =>
        Assert.Empty(LyricsDocument.Parse("{\"other\": 1}")._LyricalContent);

    [Theory]
    [InlineData("4.5", 4.5f)]
    [InlineData("  -1.25e1 ", -12.5f)]
    [InlineData("+3", 3f)]
    [InlineData("1,000.5", 1000.5f)]
    [InlineData("Infinity", float.PositiveInfinity)]
    public void Times_parse_the_same_under_a_comma_decimal_culture(string text, float expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German swaps the roles of comma and point, so "1,000.5" would not read as 1000.5 and
            // 4.5 would be written "4,5" if the current culture were used.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(expected, LyricsTimeFormat.Parse(text));
            Assert.Equal("4.5", LyricsTimeFormat.Format(4.5));
            Assert.Equal("@1 | One@4.5", Show(LyricsDocument.Parse("[00:01.00]One\n[00:04.50]")));
        }
        finally
        {
            // Restored even after a failed assertion, so that later tests do not run under the
            // German culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("4,5,x")]
    [InlineData("four")]
    public void A_time_that_is_no_number_does_not_parse(string text)
    {
        // TryParse and Parse must agree on what is no number: one returns false, the other throws
        // FormatException.
        Assert.False(LyricsTimeFormat.TryParse(text, out _));
        Assert.Throws<FormatException>(() => LyricsTimeFormat.Parse(text));
    }
}
