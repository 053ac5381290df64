using System.Diagnostics;

namespace Versefold.Tests.Platform.Audio;

/// <summary>Sound files made by ffmpeg in a private temp folder, deleted with the fixture.</summary>
internal sealed class AudioFixtures : IDisposable
{
    public AudioFixtures() => Folder = Directory.CreateTempSubdirectory("vf-audio-").FullName;

    public string Folder { get; }

    /// <summary>A 440 Hz tone of half full scale, encoded by ffmpeg with the given output options.</summary>
    public string Tone(string fileName, double seconds, params string[] outputOptions)
    {
        var path = Path.Combine(Folder, fileName);
        Ffmpeg(["-f", "lavfi", "-i", $"aevalsrc=0.5*sin(2*PI*440*t):s=48000:d={seconds}", .. outputOptions, path]);
        return path;
    }

    /// <summary>A copy of the file cut to half its bytes.</summary>
    public string Truncated(string source)
    {
        var bytes = File.ReadAllBytes(source);
        var path = Path.Combine(Folder, "cut-" + Path.GetFileName(source));
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        return path;
    }

    public string Write(string fileName, byte[] bytes)
    {
        var path = Path.Combine(Folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public static void Ffmpeg(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-nostdin" }.Concat(args))
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException("ffmpeg failed making a fixture: " + errors);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
