using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Versefold.Bench.Video;

/// <summary>The benchmark's clips, made once with ffmpeg's generator and kept in a temp folder between runs.</summary>
internal static class Clips
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "vf-bench-video");

    /// <summary>testsrc2, 30 fps, h264 (veryfast, yuv420p, 2 s key frames) as a phone would write it.</summary>
    public static string Pattern(int width, int height, int seconds)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, $"pattern-{width}x{height}-{seconds}s.mp4");
        if (!File.Exists(path))
            Ffmpeg.Run("-y", "-f", "lavfi", "-i", $"testsrc2=s={width}x{height}:r=30:d={seconds}",
                "-c:v", "libx264", "-preset", "veryfast", "-g", "60", "-pix_fmt", "yuv420p", path);
        return path;
    }
}

internal static class Ffmpeg
{
    /// <summary>As the player's decoder.</summary>
    public const string DecoderThreads = "4";

    /// <summary>The same 1 MiB pipe the player's decoder asks for.</summary>
    public static void WidenPipe(Stream output)
    {
        if (output is PipeStream pipe)
            _ = Fcntl((int)pipe.SafePipeHandle.DangerousGetHandle(), 1031, 1 << 20);
    }

    [DllImport("libc", EntryPoint = "fcntl")]
    private static extern int Fcntl(int fd, int command, int argument);

    public static void Run(params string[] args)
    {
        using var p = Start(args);
        p.StandardOutput.BaseStream.CopyTo(Stream.Null);
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"ffmpeg failed: {error}");
    }

    public static Process Start(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error" }.Concat(args))
            info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.StandardInput.Close();
        return p;
    }
}
