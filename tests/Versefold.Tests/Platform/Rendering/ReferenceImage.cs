using System.Runtime.CompilerServices;
using Versefold.Platform.Graphics;

namespace Versefold.Tests.Platform.Rendering;

/// <summary>
/// Compares a rendered picture with a stored PNG: a pixel differs when its grey level differs by
/// more than <see cref="GreyTolerance"/>, and the share of pixels that do not differ must reach the
/// test's similarity threshold. References live in a References folder beside the calling test
/// file. On a mismatch the captured picture is written beside the test output and named in the
/// failure. With VERSEFOLD_UPDATE_REFERENCES=1 a missing or differing reference is (re)written.
/// </summary>
public static class ReferenceImage
{
    public const int GreyTolerance = 3;

    public static void AssertMatches(RenderTexture target, string name, double minSimilarity, [CallerFilePath] string caller = "") =>
        AssertMatches(target.ReadPixels(), target.Width, target.Height, name, minSimilarity, caller);

    public static void AssertMatches(byte[] rgba, int width, int height, string name, double minSimilarity, [CallerFilePath] string caller = "")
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
            Assert.Fail($"no reference image {reference}; captured picture: {SaveActual(name, width, height, rgba)} (VERSEFOLD_UPDATE_REFERENCES=1 writes it)");
        }
        var expected = ImageDecoder.Decode(File.ReadAllBytes(reference));
        var similarity = expected.Width == width && expected.Height == height ? Similarity(expected.Rgba, rgba) : 0;
        if (similarity >= minSimilarity)
            return;
        if (update)
        {
            PngEncoder.Save(reference, width, height, rgba);
            return;
        }
        var actual = SaveActual(name, width, height, rgba);
        Assert.Fail($"{name}: similarity {similarity:P2} is below {minSimilarity:P2} " +
                    $"(reference {expected.Width}×{expected.Height}, captured {width}×{height}); captured picture: {actual}");
    }

    /// <summary>Share of pixels whose grey levels are within the tolerance.</summary>
    public static double Similarity(byte[] a, byte[] b)
    {
        if (a.Length != b.Length || a.Length == 0)
            return 0;
        var same = 0;
        for (var i = 0; i < a.Length; i += 4)
            if (Math.Abs(Grey(a, i) - Grey(b, i)) <= GreyTolerance)
                same++;
        return same / (double)(a.Length / 4);
    }

    /// <summary>Writes a picture for a person to look at (test output folder).</summary>
    public static string SaveActual(string name, int width, int height, byte[] rgba)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "reference-failures", name + ".actual.png");
        PngEncoder.Save(path, width, height, rgba);
        return path;
    }

    private static int Grey(byte[] p, int i) => (p[i] * 299 + p[i + 1] * 587 + p[i + 2] * 114 + 500) / 1000;
}
