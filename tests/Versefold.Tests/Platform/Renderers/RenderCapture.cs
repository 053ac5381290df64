using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Versefold.Platform.Rendering;

namespace Versefold.Tests.Platform.Renderers;

/// <summary>
/// Draws into a render texture, reads it back top-down and compares it with a stored reference PNG.
/// A pixel differs when its grey level differs by more than 3 (of 255); the share of equal pixels
/// must reach the test's threshold. On failure the capture is written next to the test output.
/// Set VERSEFOLD_UPDATE_REFERENCES=1 to store captures as the new references.
/// </summary>
public static class RenderCapture
{
    private const int GreyTolerance = 3;

    /// <summary>A view of the world centred on <paramref name="viewCentre"/>, one world unit per pixel unless scaled.</summary>
    public static RenderContext Context(int width, int height, Vector2 viewCentre = default, float pixelsPerUnit = 1f) => new()
    {
        TargetWidth = width,
        TargetHeight = height,
        PixelsPerUnit = pixelsPerUnit,
        WorldToTarget = Matrix4x4.CreateTranslation(-viewCentre.X, -viewCentre.Y, 0f)
            * Matrix4x4.CreateScale(pixelsPerUnit, -pixelsPerUnit, 1f)
            * Matrix4x4.CreateTranslation(width * 0.5f, height * 0.5f, 0f),
    };

    /// <summary>RGBA rows, top row first, of what <paramref name="draw"/> leaves on a black target.</summary>
    public static unsafe byte[] Capture(RenderContext context, Action<RenderContext> draw)
    {
        var target = Raylib.LoadRenderTexture(context.TargetWidth, context.TargetHeight);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            draw(context);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(&image);
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Width != context.TargetWidth || image.Height != context.TargetHeight)
                throw new InvalidOperationException($"DEBUG capture {image.Width}x{image.Height} fmt {image.Format} for {context.TargetWidth}x{context.TargetHeight}, target id {target.Id} tex {target.Texture.Id} {target.Texture.Width}x{target.Texture.Height}");
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            Raylib.UnloadImage(image);
            return bytes;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public static void MatchesReference(string name, byte[] rgba, int width, int height, double threshold,
        [CallerFilePath] string callerFile = "")
    {
        var reference = Path.Combine(Path.GetDirectoryName(callerFile)!, "References", name + ".png");
        if (Environment.GetEnvironmentVariable("VERSEFOLD_UPDATE_REFERENCES") == "1")
        {
            WritePng(reference, rgba, width, height);
            return;
        }
        var failure = Path.Combine(AppContext.BaseDirectory, "render-failures", name + ".png");
        if (!File.Exists(reference))
        {
            WritePng(failure, rgba, width, height);
            Assert.Fail($"no reference image {reference}; the capture is at {failure}");
        }
        var expected = ReadPng(reference, out var w, out var h);
        var similarity = w == width && h == height ? Similarity(expected, rgba) : 0;
        if (similarity < threshold)
        {
            WritePng(failure, rgba, width, height);
            Assert.Fail($"{name}: {similarity:P2} of pixels match the reference (needed {threshold:P2}); the capture is at {failure}");
        }
    }

    /// <summary>Share of pixels whose grey levels are within the tolerance.</summary>
    public static double Similarity(byte[] a, byte[] b)
    {
        var same = 0;
        var pixels = a.Length / 4;
        for (var i = 0; i < pixels; i++)
            if (Math.Abs(Grey(a, i) - Grey(b, i)) <= GreyTolerance)
                same++;
        return (double)same / pixels;
    }

    /// <summary>Mean grey level (0..255) of a rectangle of the capture.</summary>
    public static double MeanGrey(byte[] rgba, int width, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
                sum += Grey(rgba, y * width + x);
        return sum / (w * h);
    }

    private static int Grey(byte[] rgba, int pixel)
    {
        var i = pixel * 4;
        return (rgba[i] * 299 + rgba[i + 1] * 587 + rgba[i + 2] * 114 + 500) / 1000;
    }

    private static unsafe void WritePng(string path, byte[] rgba, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, path))
                throw new IOException($"could not write {path}");
        }
    }

    private static unsafe byte[] ReadPng(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        width = image.Width;
        height = image.Height;
        var bytes = new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        Raylib.UnloadImage(image);
        return bytes;
    }
}
