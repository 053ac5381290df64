using Versefold.Lyrics;
using Versefold.Platform.Graphics;
using Versefold.Platform.UI;
using Versefold.Tests.Platform.Renderers;

namespace Versefold.Tests.App.Templates;

/// <summary>
/// The lyrics of every built-in template, drawn over bright and busy real photos: each frame is
/// drawn twice, with the lines and with them emptied, so the lines' own pixels and what lies
/// behind them are known exactly. The lines keep a contrast of 4.5:1 (WCAG AA) against it, stay
/// clear of the picture's edges and draw nowhere else.
/// </summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class LyricContrastTests : IClassFixture<SampleProject>
{
    private const double Wanted = 4.5;

    /// <summary>Bright, and bright and busy, photos from Debian's mate-backgrounds.</summary>
    private static readonly string[] Photos =
    [
        "/usr/share/backgrounds/mate/abstract/Waves.png",
        "/usr/share/backgrounds/mate/desktop/GreenTraditional.jpg",
        "/usr/share/backgrounds/mate/nature/Aqua.jpg",
    ];

    /// <summary>Song seconds in the middle of the sample lyrics' lines, once each line has come in.</summary>
    private static readonly float[] Moments = [4.2f, 6.7f, 9.2f, 11.7f];

    private readonly SampleProject _project;

    public LyricContrastTests(SampleProject project) => _project = project;

    public static TheoryData<string, string> Blueprints => SampleTemplates.Blueprints();

    [Theory]
    [MemberData(nameof(Blueprints))]
    public void Lyrics_keep_their_contrast_over_bright_photos_and_stay_in_their_area(string archive, string blueprint)
    {
        foreach (var photo in Photos)
        {
            using var stage = new TemplateStage(archive, blueprint, _project.Song, _project.Lyrics, photo, graphics: true);
            foreach (var moment in Moments)
            {
                stage.RunTo(moment);
                var (with, without) = WithAndWithoutLyrics(stage);
                var glyphs = Glyphs(with, without);
                var where = $"{blueprint} at {moment} s over {Path.GetFileName(photo)}";
                Assert.True(glyphs.Count > 400, $"{where}: no line shows ({glyphs.Count} pixels)");
                var contrast = Percentile(glyphs.Select(i => Contrast(with, without, i)), 0.1);
                if (contrast < Wanted)
                    Save(where, with);
                Assert.True(contrast >= Wanted, $"{where}: the lines' contrast is {contrast:0.00}:1, below {Wanted}:1");
                var (left, right) = (glyphs.Min(i => i / 4 % TemplateStage.Width), glyphs.Max(i => i / 4 % TemplateStage.Width));
                Assert.True(left >= 8 && right <= TemplateStage.Width - 9, $"{where}: a line reaches the edge (x {left}..{right})");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Blueprints))]
    public void Lines_stay_clear_of_the_edges_while_they_come_and_go(string archive, string blueprint)
    {
        using var stage = new TemplateStage(archive, blueprint, _project.Song, _project.Lyrics, Photos[0], graphics: true);
        AssertClearOfTheEdges(stage, blueprint, 0.5f, 13f, 0.2f);
    }

    /// <summary>A line of a whole verse, and six lines at one time, in every slot of the template.</summary>
    private const string LongLines =
        "[00:00.50]When the night is falling down and the city lights are shining bright I will be there waiting for you by the river where we used to meet every summer evening long ago, singing all the songs we knew by heart until the morning came\n" +
        "[00:02.00]One\n[00:02.00]Two\n[00:02.00]Three\n[00:02.00]Four\n[00:02.00]Five\n[00:02.00]Six\n" +
        "[00:03.50]Ich habe dich gesehen, als die Sonne über den Dächern der Stadt unterging und die Vögel still wurden, und seitdem kann ich an nichts anderes mehr denken\n" +
        "[00:05.00]Supercalifragilisticexpialidocious-and-then-some-more-words-joined-by-hyphens-without-any-spaces\n";

    [Theory]
    [MemberData(nameof(Blueprints))]
    public void Long_lines_shrink_to_stay_clear_of_the_edges(string archive, string blueprint)
    {
        using var stage = new TemplateStage(archive, blueprint, _project.Song, LyricsDocument.Parse(LongLines), Photos[0], graphics: true);
        AssertClearOfTheEdges(stage, blueprint, 0.5f, 7f, 0.25f);
    }

    /// <summary>From one moment to another, whatever the lines draw stays a few pixels inside the picture.</summary>
    private static void AssertClearOfTheEdges(TemplateStage stage, string blueprint, float from, float to, float step)
    {
        const int margin = 4;
        for (var moment = from; moment < to; moment += step)
        {
            stage.RunTo(moment);
            var (with, without) = WithAndWithoutLyrics(stage);
            var drawn = new List<(int X, int Y)>();
            for (var p = 0; p < with.Length / 4; p++)
                if (Math.Abs(Luminance(with, p * 4) - Luminance(without, p * 4)) > 0.04)
                    drawn.Add((p % TemplateStage.Width, p / TemplateStage.Width));
            if (drawn.Count == 0)
                continue;
            var (left, right) = (drawn.Min(d => d.X), drawn.Max(d => d.X));
            var (top, bottom) = (drawn.Min(d => d.Y), drawn.Max(d => d.Y));
            var inside = left >= margin && right < TemplateStage.Width - margin && top >= margin && bottom < TemplateStage.Height - margin;
            if (!inside)
                Save($"{blueprint} at {moment:0.0} s at the edge", with);
            Assert.True(inside, $"{blueprint} at {moment:0.0} s: a line reaches the edge (x {left}..{right}, y {top}..{bottom})");
        }
    }

    /// <summary>The frame as drawn, and the same frame with every lyric text emptied.</summary>
    private static (byte[] With, byte[] Without) WithAndWithoutLyrics(TemplateStage stage)
    {
        var with = stage.Shot();
        var texts = stage.Data._myLyricSynchronizer!._LyricalTextData.SelectMany(s => s._Text.Concat<Text>(s._RichText)).ToList();
        var values = texts.Select(t => t.Value).ToList();
        foreach (var t in texts)
            t.Value = "";
        var without = stage.Shot();
        for (var i = 0; i < texts.Count; i++)
            texts[i].Value = values[i];
        return (with, without);
    }

    /// <summary>
    /// Byte offsets of the lines' own pixels: where the drawing with lyrics differs most from the
    /// one without (the glyphs' cores, not their soft edges).
    /// </summary>
    private static List<int> Glyphs(byte[] with, byte[] without)
    {
        var difference = new double[with.Length / 4];
        for (var p = 0; p < difference.Length; p++)
            difference[p] = Math.Abs(Luminance(with, p * 4) - Luminance(without, p * 4));
        var strongest = difference.Max();
        var glyphs = new List<int>();
        for (var p = 0; p < difference.Length; p++)
            if (difference[p] > 0.05 && difference[p] >= 0.6 * strongest)
                glyphs.Add(p * 4);
        return glyphs;
    }

    private static double Contrast(byte[] with, byte[] without, int i)
    {
        var (a, b) = (Luminance(with, i), Luminance(without, i));
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    /// <summary>sRGB levels to linear light.</summary>
    private static readonly double[] Linear = Enumerable.Range(0, 256).Select(v =>
    {
        var c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }).ToArray();

    /// <summary>WCAG relative luminance of the sRGB pixel at <paramref name="i"/>.</summary>
    private static double Luminance(byte[] rgba, int i) =>
        0.2126 * Linear[rgba[i]] + 0.7152 * Linear[rgba[i + 1]] + 0.0722 * Linear[rgba[i + 2]];

    private static double Percentile(IEnumerable<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)(q * (sorted.Length - 1))];
    }

    private static void Save(string where, byte[] rgba)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "lyric-contrast");
        Directory.CreateDirectory(folder);
        PngEncoder.Save(Path.Combine(folder, where.Replace(' ', '-') + ".png"), TemplateStage.Width, TemplateStage.Height, rgba);
    }
}
