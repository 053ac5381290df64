using System.Runtime.CompilerServices;
using Versefold.Platform.Graphics;

namespace Versefold.Tests.Platform.Rendering;

/// <summary>
/// The one way drawing tests compare a rendered picture with a stored PNG. A pixel matches when
/// each of its red, green and blue values is within <see cref="ChannelTolerance"/> of the
/// reference's, so a wrong colour shows even where the brightness is right. The share of matching
/// pixels must reach the test's threshold over the whole picture and, on its own, in every
/// required region. References live in a References folder beside the calling test file.
/// On a mismatch the captured picture and a difference picture (matching pixels dark, differing
/// ones red, regions outlined) are written to the test output and named in the failure.
/// With VERSEFOLD_UPDATE_REFERENCES=1 a missing or differing reference is (re)written instead.
/// </summary>
public static class ReferencePicture
{
    public const int ChannelTolerance = 6;

    public static void AssertMatches(byte[] rgba, int width, int height, string name, double minSimilarity,
        IReadOnlyList<PictureRegion>? required = null, [CallerFilePath] string caller = "")
    {
        var reference = Path.Combine(Path.GetDirectoryName(caller)!, "References", name + ".png");
        var update = Environment.GetEnvironmentVariable("VERSEFOLD_UPDATE_REFERENCES") == "1";
        if (!File.Exists(reference))
        {
            if (update)
            {
                PngEncoder.Save(reference, width, height, rgba);
                return;
            }
            Assert.Fail($"no reference picture {reference}; captured: {SaveActual(name, width, height, rgba)} " +
                        "(VERSEFOLD_UPDATE_REFERENCES=1 writes it)");
        }
        var expected = ImageDecoder.Decode(File.ReadAllBytes(reference));
        var problem = expected.Width == width && expected.Height == height
            ? Compare(expected.Rgba, rgba, width, height, minSimilarity, required ?? [])
            : $"the reference is {expected.Width}×{expected.Height}, the capture {width}×{height}";
        if (problem == null)
            return;
        if (update)
        {
            PngEncoder.Save(reference, width, height, rgba);
            return;
        }
        var actual = SaveActual(name, width, height, rgba);
        var difference = expected.Width == width && expected.Height == height
            ? SaveDifference(name, expected.Rgba, rgba, width, height, required ?? [])
            : "none";
        Assert.Fail($"{name}: {problem}; captured: {actual}; difference: {difference}");
    }

    /// <summary>Why the two pictures do not match, or null when they do.</summary>
    public static string? Compare(byte[] expected, byte[] actual, int width, int height, double minSimilarity,
        IReadOnlyList<PictureRegion> required)
    {
        var whole = new PictureRegion("the picture", 0, 0, width, height);
        foreach (var region in required.Prepend(whole))
        {
            if (!region.Fits(width, height))
                throw new ArgumentException($"region {region} lies outside the {width}×{height} picture");
            var similarity = Similarity(expected, actual, width, region);
            if (similarity < minSimilarity)
                return $"{similarity:P2} of {region.Name} matches (needed {minSimilarity:P2})";
        }
        return null;
    }

    /// <summary>Share of the region's pixels whose three colour channels are all within the tolerance.</summary>
    public static double Similarity(byte[] expected, byte[] actual, int width, PictureRegion region)
    {
        var same = 0;
        for (var y = region.Y; y < region.Y + region.Height; y++)
            for (var x = region.X; x < region.X + region.Width; x++)
                if (Matches(expected, actual, (y * width + x) * 4))
                    same++;
        return same / (double)region.Pixels;
    }

    /// <summary>Mean grey level (0..255) of a rectangle of a picture.</summary>
    public static double MeanGrey(byte[] rgba, int width, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var i = (y * width + x) * 4;
                sum += (rgba[i] * 299 + rgba[i + 1] * 587 + rgba[i + 2] * 114) / 1000.0;
            }
        return sum / (w * h);
    }

    private static bool Matches(byte[] a, byte[] b, int i) =>
        Math.Abs(a[i] - b[i]) <= ChannelTolerance
        && Math.Abs(a[i + 1] - b[i + 1]) <= ChannelTolerance
        && Math.Abs(a[i + 2] - b[i + 2]) <= ChannelTolerance;

    /// <summary>Writes a picture for a person to look at (test output folder).</summary>
    public static string SaveActual(string name, int width, int height, byte[] rgba)
    {
        var path = Path.Combine(FailureFolder, name + ".actual.png");
        PngEncoder.Save(path, width, height, rgba);
        return path;
    }

    private static string SaveDifference(string name, byte[] expected, byte[] actual, int width, int height,
        IReadOnlyList<PictureRegion> regions)
    {
        var diff = new byte[actual.Length];
        for (var i = 0; i < diff.Length; i += 4)
        {
            if (Matches(expected, actual, i))
                (diff[i], diff[i + 1], diff[i + 2]) = ((byte)(expected[i] / 4), (byte)(expected[i + 1] / 4), (byte)(expected[i + 2] / 4));
            else
                (diff[i], diff[i + 1], diff[i + 2]) = (255, 0, 0);
            diff[i + 3] = 255;
        }
        foreach (var r in regions)
            Outline(diff, width, r);
        var path = Path.Combine(FailureFolder, name + ".difference.png");
        PngEncoder.Save(path, width, height, diff);
        return path;
    }

    private static void Outline(byte[] rgba, int width, PictureRegion r)
    {
        void Set(int x, int y)
        {
            var i = (y * width + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2]) = (255, 255, 0);
        }
        for (var x = r.X; x < r.X + r.Width; x++)
        {
            Set(x, r.Y);
            Set(x, r.Y + r.Height - 1);
        }
        for (var y = r.Y; y < r.Y + r.Height; y++)
        {
            Set(r.X, y);
            Set(r.X + r.Width - 1, y);
        }
    }

    private static string FailureFolder => Path.Combine(AppContext.BaseDirectory, "reference-failures");
}
