using System.Diagnostics;
using System.Globalization;

namespace Versefold.Bench.Export;

/// <summary>What the benchmarks read back from an MP4, through the real ffmpeg and ffprobe.</summary>
public static class MediaFile
{
    /// <summary>Mean grey level (0–255) of every video frame's top-left square, a sixth of the width (where Calibration's marker flashes), in order.</summary>
    public static double[] FrameBrightness(string file)
    {
        const int side = 16;
        var raw = Run("ffmpeg", ["-v", "error", "-nostdin", "-i", "file:" + Path.GetFullPath(file), "-map", "0:v:0",
            "-vf", $"crop=iw/6:iw/6:0:0,scale={side}:{side}:flags=area,format=gray", "-f", "rawvideo", "pipe:1"]);
        var frames = raw.Length / (side * side);
        var means = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            long sum = 0;
            for (var i = 0; i < side * side; i++)
                sum += raw[f * side * side + i];
            means[f] = sum / (double)(side * side);
        }
        return means;
    }

    /// <summary>The first audio stream as mono floats at <paramref name="rate"/>.</summary>
    public static float[] Audio(string file, int rate)
    {
        var raw = Run("ffmpeg", ["-v", "error", "-nostdin", "-i", "file:" + Path.GetFullPath(file), "-map", "0:a:0",
            "-f", "f32le", "-ac", "1", "-ar", rate.ToString(CultureInfo.InvariantCulture), "pipe:1"]);
        var samples = new float[raw.Length / 4];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>A stream's start time in seconds ("v:0", "a:0"); 0 when ffprobe gives none.</summary>
    public static double StartTime(string file, string stream)
    {
        var text = System.Text.Encoding.UTF8.GetString(Run("ffprobe", ["-v", "error", "-select_streams", stream,
            "-show_entries", "stream=start_time", "-of", "csv=p=0", "file:" + Path.GetFullPath(file)])).Trim();
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0;
    }

    public static double Duration(string file)
    {
        var text = System.Text.Encoding.UTF8.GetString(Run("ffprobe", ["-v", "error", "-show_entries", "format=duration",
            "-of", "csv=p=0", "file:" + Path.GetFullPath(file)])).Trim();
        return double.Parse(text, CultureInfo.InvariantCulture);
    }

    public static byte[] Run(string tool, string[] args)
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
