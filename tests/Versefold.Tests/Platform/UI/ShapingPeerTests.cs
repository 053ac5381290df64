/*
 * Compares the text layout with HarfBuzz's command-line tools, which have to be installed where a
 * process can be started by bare name. Each line is laid out once and split into runs; for each
 * run, Options turns its font, direction and script into arguments shared by both tools.
 * PeerGlyphs then gives the glyph numbers and positions to match, and PeerPicture the image that
 * AssertSamePicture holds against our own compositing. Runs in a colour font skip the picture
 * comparison and are only checked for showing colour.
 */
using System.Diagnostics;
using System.Text.Json;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Graphics.Fonts;
using Versefold.Platform.UI.Typography;

namespace Versefold.Tests.Platform.UI;

/// <summary>
/// Our layout of each line against HarfBuzz's own tools run on the same font, size, script and
/// direction, run by run: hb-shape for the glyphs and their positions, hb-view for the picture
/// (per-channel ink, after finding the offset that lines the two pictures up).
/// </summary>
public class ShapingPeerTests
{
    /// <summary>
    /// Shared by the layout, the scaling of hb-shape's units and hb-view's font size; the
    /// comparisons hold only while these agree.
    /// </summary>
    private const float Size = 48;

    public static TheoryData<string, string> Lines => new()
    {
        { "hindi", "नमस्ते दुनिया क्षत्रिय" },
        { "bengali", "আমার সোনার বাংলা" },
        { "tamil", "வணக்கம் உலகம் தமிழ்" },
        { "thai", "สวัสดีชาวโลก" },
        { "arabic", "لا إله إلا الله ١٢٣ سنة 2024" },
        { "hebrew", "שלום World עולם" },
        { "korean", "안녕하세요 세계" },
        { "japanese", "こんにちは世界、歌を歌おう" },
        { "chinese", "我们一起唱这首歌" },
        { "vietnamese", "Tiếng Việt: Người ấy đã về" },
        { "emoji", "🎵😀👍🏽❤️👨‍👩‍👧🇯🇵" },
        { "latin", "office AV To Wave" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_run_is_shaped_and_drawn_as_harfbuzz_draws_it(string name, string text)
    {
        // Wrapping is off and the rectangle very wide, so a sample stays on one line.
        var layout = TextLayout.Build(new TextLayoutSettings { Text = text, Size = Size, Wrap = false, Rect = new Rect(0, -200, 8000, 200) });
        var runs = layout.Runs.Where(r => r.GlyphCount > 0).ToList();
        Assert.NotEmpty(runs);
        foreach (var run in runs)
        {
            var face = run.Face;
            Assert.NotNull(face.Path);
            var glyphs = layout.Glyphs.Skip(run.FirstGlyph).Take(run.GlyphCount).ToList();
            // Glyph 0 is a font's missing-glyph box, so this fails when no installed font covers a
            // character.
            Assert.DoesNotContain(glyphs, g => g.Glyph == 0);
            var options = Options(run, text);
            var runText = text[run.Start..run.End];

            // hb-shape reports glyphs for spaces and the layout keeps none, so the peer's
            // whitespace is dropped before the two lists are paired.
            var peer = PeerGlyphs(options, runText, face.UnitsPerEm).Where(p => !char.IsWhiteSpace(runText[p.Cluster])).ToList();
            Assert.Equal(peer.Select(p => p.Glyph), glyphs.Select(g => g.Glyph));
            foreach (var (p, g) in peer.Zip(glyphs))
            {
                // Positions are taken relative to the run's own origin, since hb-shape starts from
                // zero for each run. One pixel of difference is allowed at size 48.
                Assert.InRange(g.X - run.X - p.X, -1f, 1f);
                Assert.InRange(g.Baseline - run.Baseline - p.Y, -1f, 1f);
            }

            if (face.IsColor)
                Assert.True(HasColour(glyphs), $"{name}: the emoji are drawn in colour");
            else
                AssertSamePicture($"{name}-{run.Start}", PeerPicture(options, runText), glyphs, run, face);
        }
    }

    /// <summary>
    /// Tries 49 whole-pixel offsets, three either way on both axes, and keeps the one with the
    /// smallest mean difference. The verdict is then made on that picture alone.
    /// </summary>
    private static void AssertSamePicture(string name, DecodedImage peer, List<LaidGlyph> glyphs, LaidRun run, FontFace face)
    {
        // The row of the baseline counted from the top of the picture. An ascender of 1900 in a
        // 2048-unit em gives 1900 × 48 / 2048 = 44.5, so row 45.
        var baseline = (int)MathF.Round(face.Ascender * Size / face.UnitsPerEm);
        var (best, bestDx, bestDy) = (double.MaxValue, 0, 0);
        for (var dy = -3; dy <= 3; dy++)
            for (var dx = -3; dx <= 3; dx++)
            {
                var ours = OurPicture(glyphs, run, peer.Width, peer.Height, dx, baseline + dy);
                var d = GlyphComposite.Compare(ours, peer.Rgba).Difference;
                if (d < best)
                    (best, bestDx, bestDy) = (d, dx, dy);
            }
        var picture = OurPicture(glyphs, run, peer.Width, peer.Height, bestDx, baseline + bestDy);
        var (_, ourInk, peerInk) = GlyphComposite.Compare(picture, peer.Rgba);
        Console.WriteLine($"{name} ({face.Family}): offset ({bestDx}, {bestDy}) px, mean difference {best:0.0}, ink {ourInk / peerInk:P1} of hb-view's");
        var report = $"{name}: offset ({bestDx}, {bestDy}) px, mean difference {best:0.0} of 255 over the ink, ink {ourInk:0} against {peerInk:0}";
        // The search reaches 3 pixels but only 1 is accepted, so a larger misplacement is reported
        // with its offset. Ink may differ by 3 percent: against 1000 from the peer, 970 to 1030
        // passes.
        if (Math.Abs(bestDx) > 1 || Math.Abs(bestDy) > 1 || best > 16 || Math.Abs(ourInk - peerInk) > 0.03 * peerInk)
        {
            ReferenceImage(name, picture, peer);
            Assert.Fail(report);
        }
    }

    private static void ReferenceImage(string name, byte[] ours, DecodedImage peer)
    {
        // Ours on the left and the peer's on the right, so a row is twice as long. At width 100,
        // row 1 is read from byte 400 and written at 800 for ours and 1200 for the peer's.
        var both = new byte[ours.Length * 2];
        for (var y = 0; y < peer.Height; y++)
        {
            Array.Copy(ours, y * peer.Width * 4, both, y * peer.Width * 8, peer.Width * 4);
            Array.Copy(peer.Rgba, y * peer.Width * 4, both, y * peer.Width * 8 + peer.Width * 4, peer.Width * 4);
        }
        Versefold.Tests.Platform.Rendering.ReferencePicture.SaveActual($"shaping-{name}", peer.Width * 2, peer.Height, both);
    }

    /// <summary>Our glyphs composited white on black, as the atlas would draw them with the pen snapped to pixels.</summary>
    private static byte[] OurPicture(List<LaidGlyph> glyphs, LaidRun run, int width, int height, int dx, int baseline) =>
        GlyphComposite.Draw(glyphs, width, height,
            g => ((int)MathF.Round(g.X - run.X) + dx, baseline - (int)MathF.Round(g.Baseline - run.Baseline)), new Color(1, 1, 1));

    /// <summary>Every glyph has a colour picture, and most of them show colours (a note may be black).</summary>
    private static bool HasColour(List<LaidGlyph> glyphs)
    {
        var rasters = glyphs.Select(g => GlyphRasterizer.Render(g.Face, g.Glyph, Size)).ToList();
        // A glyph counts as coloured once a single mostly opaque pixel has red and blue more than
        // 60 apart; greys, black and white have them equal.
        bool Chromatic(GlyphRaster r) => Enumerable.Range(0, r.Width * r.Height).Any(i => r.Rgba[i * 4 + 3] > 128 && Math.Abs(r.Rgba[i * 4] - r.Rgba[i * 4 + 2]) > 60);
        // All comes first and stops the check at a missing raster, so Chromatic never receives
        // null. More than half must be chromatic: 3 of 5 passes, 2 of 5 does not.
        return rasters.All(r => r is { Colored: true }) && rasters.Count(r => Chromatic(r!)) * 2 > rasters.Count;
    }

    /// <summary>
    /// Takes the whole line rather than the run's text, so a run of Han characters in a Japanese
    /// line still gets ja although it holds no kana. Kana is looked for before Hangul, and a line
    /// with neither gets no language option.
    /// </summary>
    private static List<string> Options(LaidRun run, string text)
    {
        var options = new List<string>
        {
            $"--font-file={run.Face.Path}", $"--face-index={run.Face.Index}",
            $"--direction={(run.RightToLeft ? "rtl" : "ltr")}", $"--script={run.Script}",
        };
        // The language our layout gives Han and Hangul text.
        if (text.Any(c => c is >= '\u3040' and <= '\u30FF'))
            options.Add("--language=ja");
        else if (text.Any(c => c is >= '\uAC00' and <= '\uD7AF'))
            options.Add("--language=ko");
        return options;
    }

    /// <summary>
    /// X and Y are in pixels from the run's origin; Cluster is the offset hb-shape reports for the
    /// character the glyph came from.
    /// </summary>
    private sealed record PeerGlyph(uint Glyph, int Cluster, float X, float Y);

    /// <summary>hb-shape's glyphs with their pen positions in pixels at our size.</summary>
    private static List<PeerGlyph> PeerGlyphs(List<string> options, string text, int unitsPerEm)
    {
        // Without glyph names the "g" field is a number, which GetUInt32 below relies on. No font
        // size is given, so positions come back in font units.
        var json = Run("hb-shape", [.. options, "--output-format=json", "--no-glyph-names", text]);
        var scale = Size / unitsPerEm;
        var (pen, glyphs) = (0f, new List<PeerGlyph>());
        foreach (var g in JsonDocument.Parse(json).RootElement.EnumerateArray())
        {
            glyphs.Add(new PeerGlyph(g.GetProperty("g").GetUInt32(), g.GetProperty("cl").GetInt32(),
                (pen + g.GetProperty("dx").GetInt32()) * scale, g.GetProperty("dy").GetInt32() * scale));
            // The advance is added after the glyph is placed, so it moves the next one. In a
            // 1000-unit em, an advance of 500 puts the second glyph at 24 pixels.
            pen += g.GetProperty("ax").GetInt32();
        }
        return glyphs;
    }

    private static DecodedImage PeerPicture(List<string> options, string text)
    {
        // A fresh name for each call keeps tests running side by side from overwriting each
        // other's picture. The finally block removes it even when hb-view or the decoding fails.
        var file = Path.Combine(Path.GetTempPath(), $"versefold-hb-{Guid.NewGuid():N}.png");
        try
        {
            Run("hb-view", [.. options, $"--font-size={Size}", "--margin=0", "--background=#000000", "--foreground=#FFFFFF", "-O", "png", "-o", file, text]);
            return ImageDecoder.Decode(File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Returns the tool's standard output, and fails the test with its error text on a non-zero
    /// exit code. Arguments go through ArgumentList, so sample text with spaces arrives as one
    /// argument without quoting.
    /// </summary>
    private static string Run(string tool, string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} failed: {error}");
        return output;
    }
}
