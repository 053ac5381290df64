/*
 * Checks Yuv420.Convert against two references: ffmpeg's conversion of the same picture, within a
 * small tolerance, and its own pixel-by-pixel loop, byte for byte. The second comparison switches
 * the static Yuv420.UsesVectors off and must switch it on again. A third test ties the choice
 * between YUV and RGBA input to the frame's sides.
 */
using Versefold.Platform.Recording;

namespace Versefold.Tests.Platform.Recording;

public class Yuv420Tests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_come_out_as_ffmpeg_converts_them_upright_in_either_row_order(bool bottomUp)
    {
        // 72 wide: four and a half vector steps, so the pixel-by-pixel tail runs too.
        const int w = 72, h = 40;
        // The reference is always made from the upright picture, so a bottom-up input passes only
        // if Convert turns it over.
        var upright = Picture(w, h);
        var given = bottomUp ? Flipped(upright, w * 4) : upright;
        var ours = new byte[Yuv420.FrameBytes(w, h)];

        Yuv420.Convert(given, ours, w, h, bottomUp);

        var theirs = FfmpegConverts(upright, w, h);
        // The luma plane comes first, 72 * 40 = 2880 bytes, then two chroma planes of a quarter of
        // that each, 1440 together.
        var lumaBytes = w * h;
        Assert.InRange(MaxDifference(ours, theirs, 0, lumaBytes), 0, 1);
        // Chroma: ffmpeg filters the rows of its half-height planes more widely than a 2 × 2 mean,
        // which shows only at hard edges (up to 11 steps there); on ramps the two agree.
        Assert.InRange(MaxDifference(ours, theirs, lumaBytes, lumaBytes / 2), 0, 2);
    }

    [Fact]
    public void The_vector_loop_gives_the_bytes_of_the_pixel_by_pixel_one()
    {
        const int w = 200, h = 6;
        var rgba = new byte[w * h * 4];
        // Noise brings hard edges and channel mixes that the ramps lack; the fixed seed makes a
        // failure repeat.
        new Random(7).NextBytes(rgba);
        var (vector, plain) = (new byte[Yuv420.FrameBytes(w, h)], new byte[Yuv420.FrameBytes(w, h)]);

        Yuv420.Convert(rgba, vector, w, h, bottomUp: true);
        try
        {
            Yuv420.UsesVectors = false;
            Yuv420.Convert(rgba, plain, w, h, bottomUp: true);
        }
        finally
        {
            // Restored even after a failure, or later conversions in this process would run
            // without vectors.
            Yuv420.UsesVectors = true;
        }

        Assert.Equal(plain, vector);
    }

    /// <summary>
    /// Chroma is halved both ways, so one odd side is enough to fall back to RGBA.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, true)]
    [InlineData(721, 1280, false)]
    [InlineData(720, 1281, false)]
    public void Only_even_sides_are_sent_as_yuv(int w, int h, bool fits)
    {
        var settings = new RecorderSettings(w, h);
        Assert.Equal(fits, settings.FeedsYuv);
        // Index 4 is the input's pixel format; an argument inserted before it would break this
        // check.
        Assert.Equal(fits ? "yuv420p" : "rgba", EncoderArguments.Video(settings, "x.mp4", final: false)[4]);
    }

    /// <summary>Opaque colour ramps: red across, green down (so a picture upside down fails), blue against red.</summary>
    private static byte[] Picture(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                rgba[i] = (byte)(x * 255 / w);
                rgba[i + 1] = (byte)(y * 255 / h);
                rgba[i + 2] = (byte)(255 - x * 255 / w);
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    private static byte[] Flipped(byte[] frame, int rowBytes)
    {
        var rows = frame.Length / rowBytes;
        var flipped = new byte[frame.Length];
        for (var r = 0; r < rows; r++)
            Array.Copy(frame, r * rowBytes, flipped, (rows - 1 - r) * rowBytes, rowBytes);
        return flipped;
    }

    private static byte[] FfmpegConverts(byte[] rgba, int w, int h)
    {
        // The unique name keeps runs side by side from overwriting each other's input.
        var raw = Path.Combine(Path.GetTempPath(), $"vf-yuv-{Guid.NewGuid():N}.rgba");
        File.WriteAllBytes(raw, rgba);
        try
        {
            return MediaProbe.RunBytes("ffmpeg", ["-v", "error", "-nostdin", "-f", "rawvideo", "-pix_fmt", "rgba",
                "-video_size", $"{w}x{h}", "-i", "file:" + raw, "-pix_fmt", "yuv420p", "-f", "rawvideo", "pipe:1"]);
        }
        finally
        {
            File.Delete(raw);
        }
    }

    /// <summary>
    /// Takes the worst byte, not a mean, so a single wrong pixel fails; bytes subtract as int, so a
    /// negative difference does not wrap.
    /// </summary>
    private static int MaxDifference(byte[] a, byte[] b, int start, int count) =>
        Enumerable.Range(start, count).Max(i => Math.Abs(a[i] - b[i]));
}
