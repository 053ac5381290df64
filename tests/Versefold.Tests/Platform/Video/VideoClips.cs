using System.Diagnostics;
using System.Globalization;

namespace Versefold.Tests.Platform.Video;

/// <summary>
/// Small test videos made with ffmpeg's generators in a temp folder, each on first use.
/// The index clip encodes its frame number n in its colour: red = (n mod 32) × 8, green = (n div 32) × 8.
/// </summary>
public sealed class VideoClips : IDisposable
{
    public const string IndexSource = "color=black:s=64x48:r=30:d=4,geq=r='mod(N,32)*8':g='floor(N/32)*8':b=128";

    private readonly Dictionary<string, string> _made = new();

    public string Folder { get; } = Directory.CreateTempSubdirectory("vf-video-").FullName;

    /// <summary>4 s at 30 fps, 64 × 48, frame number in the colour, a key frame every 30 frames.</summary>
    public string Index => Make("index.mp4", "-f", "lavfi", "-i", IndexSource, "-c:v", "libx264", "-g", "30", "-pix_fmt", "yuv420p");

    /// <summary>testsrc2 at 30 fps, h264 in mp4 (scaled, since the generator itself rounds odd sizes down).</summary>
    public string Pattern(int width, int height, double seconds, string pixelFormat = "yuv420p") =>
        Make($"pattern-{width}x{height}-{Num(seconds)}-{pixelFormat}.mp4",
            "-f", "lavfi", "-i", $"testsrc2=s={width + width % 2}x{height + height % 2}:r=30:d={Num(seconds)}",
            "-vf", $"scale={width}:{height}", "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", pixelFormat);

    /// <summary>Makes <paramref name="name"/> with ffmpeg <paramref name="args"/> (the output path is appended) once.</summary>
    public string Make(string name, params string[] args)
    {
        lock (_made)
        {
            if (_made.TryGetValue(name, out var done))
                return done;
            var path = Path.Combine(Folder, name);
            Ffmpeg([.. args, path]);
            _made[name] = path;
            return path;
        }
    }

    /// <summary>A file holding the first <paramref name="bytes"/> bytes of <paramref name="source"/>.</summary>
    public string Truncated(string source, int bytes, string name)
    {
        var path = Path.Combine(Folder, name);
        var data = File.ReadAllBytes(source);
        File.WriteAllBytes(path, data.AsSpan(0, Math.Min(bytes, data.Length)).ToArray());
        return path;
    }

    /// <summary>ffmpeg's own decode of the frame at <paramref name="seconds"/>, upright, as RGBA.</summary>
    public static byte[] DecodeFrame(string path, double seconds)
    {
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error" };
        if (seconds > 0)
            args.AddRange(["-ss", Num(seconds)]);
        args.AddRange(["-i", "file:" + path, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        using var p = Start(args);
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"reference decode failed: {p.StandardError.ReadToEnd()}");
        return output.ToArray();
    }

    /// <summary>The frame number an index-clip frame shows (read from its top-left pixel).</summary>
    public static int IndexOf(ReadOnlySpan<byte> rgba) =>
        (int)Math.Round(rgba[0] / 8.0) + 32 * (int)Math.Round(rgba[1] / 8.0);

    /// <summary>The largest difference of one channel between two RGBA images.</summary>
    public static int MaxDifference(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        Assert.Equal(a.Length, b.Length);
        var max = 0;
        for (var i = 0; i < a.Length; i++)
            max = Math.Max(max, Math.Abs(a[i] - b[i]));
        return max;
    }

    /// <summary>ffmpeg and ffprobe processes this test process started that are still alive.</summary>
    public static List<int> LiveDecoders()
    {
        var live = new List<int>();
        var me = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var close = stat.LastIndexOf(')');
                var name = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                if ((name == "ffmpeg" || name == "ffprobe") && fields[1] == me)
                    live.Add(int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
            }
        }
        return live;
    }

    /// <summary>Waits up to two seconds for every decoder child to be gone.</summary>
    public static void AssertNoLiveDecoders()
    {
        var watch = Stopwatch.StartNew();
        while (LiveDecoders().Count > 0 && watch.Elapsed < TimeSpan.FromSeconds(2))
            Thread.Sleep(20);
        Assert.Empty(LiveDecoders());
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    private static void Ffmpeg(List<string> args)
    {
        using var p = Start(["-nostdin", "-hide_banner", "-loglevel", "error", "-y", .. args]);
        p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"ffmpeg {string.Join(' ', args)}: {error}");
    }

    private static Process Start(List<string> args)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);
}
