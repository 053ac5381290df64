/*
 * Runs one ffmpeg process to its end and turns a non-zero exit code into an exception that carries
 * the error output.
 */
using System.Diagnostics;

namespace Versefold.Content;

/// <summary>Runs ffmpeg with an argument list (never a shell) and fails loudly.</summary>
public static class Ffmpeg
{
    public static void Run(params string[] args)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-y" }.Concat(args))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
        // Read before waiting: with nobody emptying the pipe, a long error output would block
        // ffmpeg and WaitForExit would not return.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"ffmpeg failed ({p.ExitCode}): {err}");
    }
}
