using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Versefold.Tests.Platform.Recording;

/// <summary>
/// Reads a recorded file back with the real ffprobe and ffmpeg; shared by the tests and the export
/// benchmark (which links this file).
/// </summary>
public static class MediaProbe
{
    public sealed record Stream(string Type, string Codec, int Width, int Height, double Duration);

    public static List<Stream> Streams(string file)
    {
        var json = Run("ffprobe", ["-v", "error", "-show_entries", "stream=codec_type,codec_name,width,height,duration",
            "-of", "json", "file:" + Path.GetFullPath(file)]);
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("streams").EnumerateArray().Select(s => new Stream(
            s.GetProperty("codec_type").GetString()!,
            s.GetProperty("codec_name").GetString()!,
            s.TryGetProperty("width", out var w) ? w.GetInt32() : 0,
            s.TryGetProperty("height", out var h) ? h.GetInt32() : 0,
            double.Parse(s.GetProperty("duration").GetString()!, CultureInfo.InvariantCulture))).ToList();
    }

    /// <summary>Every decoded frame as RGBA bytes, in order.</summary>
    public static List<byte[]> Frames(string file, int width, int height)
    {
        var raw = RunBytes("ffmpeg", ["-v", "error", "-nostdin", "-i", "file:" + Path.GetFullPath(file), "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        var size = width * height * 4;
        return Enumerable.Range(0, raw.Length / size).Select(i => raw[(i * size)..((i + 1) * size)]).ToList();
    }

    /// <summary>The first audio stream decoded to mono floats at <paramref name="rate"/>.</summary>
    public static float[] Audio(string file, int rate)
    {
        var raw = RunBytes("ffmpeg", ["-v", "error", "-nostdin", "-i", "file:" + Path.GetFullPath(file), "-map", "0:a:0",
            "-f", "f32le", "-ac", "1", "-ar", rate.ToString(CultureInfo.InvariantCulture), "pipe:1"]);
        var samples = new float[raw.Length / 4];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>Mean grey level (0–255) of every video frame, in order, read from a 16 × 16 shrink.</summary>
    public static double[] FrameBrightness(string file)
    {
        const int side = 16;
        var raw = RunBytes("ffmpeg", ["-v", "error", "-nostdin", "-i", "file:" + Path.GetFullPath(file), "-map", "0:v:0",
            "-vf", $"scale={side}:{side}:flags=area,format=gray", "-f", "rawvideo", "pipe:1"]);
        var means = new double[raw.Length / (side * side)];
        for (var f = 0; f < means.Length; f++)
        {
            long sum = 0;
            for (var i = 0; i < side * side; i++)
                sum += raw[f * side * side + i];
            means[f] = sum / (double)(side * side);
        }
        return means;
    }

    /// <summary>A stream's start time in seconds ("v:0", "a:0"); 0 when ffprobe gives none.</summary>
    public static double StartTime(string file, string stream)
    {
        var text = Run("ffprobe", ["-v", "error", "-select_streams", stream, "-show_entries", "stream=start_time",
            "-of", "csv=p=0", "file:" + Path.GetFullPath(file)]).Trim();
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0;
    }

    /// <summary>The container's duration in seconds.</summary>
    public static double Duration(string file) =>
        double.Parse(Run("ffprobe", ["-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0",
            "file:" + Path.GetFullPath(file)]).Trim(), CultureInfo.InvariantCulture);

    /// <summary>The colour at (x, y) counted from the top, as 0xRRGGBB.</summary>
    public static int PixelAt(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
    }

    /// <summary>True when each channel is within <paramref name="tolerance"/> (the encoder is lossy).</summary>
    public static bool Near(int rgb, int expected, int tolerance = 24) =>
        Math.Abs((rgb >> 16) - (expected >> 16)) <= tolerance &&
        Math.Abs((rgb >> 8 & 0xFF) - (expected >> 8 & 0xFF)) <= tolerance &&
        Math.Abs((rgb & 0xFF) - (expected & 0xFF)) <= tolerance;

    private static string Run(string tool, string[] args) => System.Text.Encoding.UTF8.GetString(RunBytes(tool, args));

    /// <summary>Runs an ffmpeg tool with an argument list and returns what it wrote; throws with its errors when it fails.</summary>
    public static byte[] RunBytes(string tool, string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{tool} failed: {error.Result}");
        return output.ToArray();
    }
}
