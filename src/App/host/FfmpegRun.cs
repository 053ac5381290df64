using System.ComponentModel;
using System.Diagnostics;
using Versefold.Platform.Video;

namespace Versefold.Host;

/// <summary>One ffmpeg run of the host, from an argument list (never a shell), waited for.</summary>
public static class FfmpegRun
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(10);

    /// <summary>Runs ffmpeg; a <see cref="HostWorkException"/> naming <paramref name="what"/> when it fails.</summary>
    public static void Run(string what, IReadOnlyList<string> arguments, CancellationToken cancel, TimeSpan? timeout = null)
    {
        var ffmpeg = FfmpegTools.Ffmpeg ?? throw new HostWorkException($"{what}: ffmpeg is not installed (Debian: apt-get install ffmpeg)");
        var psi = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "-hide_banner", "-nostdin", "-nostats", "-loglevel", "error" }.Concat(arguments))
            psi.ArgumentList.Add(a);
        using var process = new Process { StartInfo = psi };
        var tail = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data))
                return;
            lock (tail)
            {
                tail.Enqueue(e.Data.Trim());
                if (tail.Count > 6)
                    tail.Dequeue();
            }
        };
        try
        {
            process.Start();
        }
        catch (Win32Exception e)
        {
            throw new HostWorkException($"{what}: ffmpeg could not be started ({e.Message})");
        }
        process.BeginErrorReadLine();
        _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
        try
        {
            using var bounded = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            bounded.CancelAfter(timeout ?? DefaultTimeout);
            process.WaitForExitAsync(bounded.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new HostWorkException(cancel.IsCancellationRequested ? $"{what}: stopped" : $"{what}: ffmpeg took too long");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            string said;
            lock (tail)
                said = string.Join(" / ", tail);
            throw new HostWorkException($"{what}: ffmpeg failed (exit code {process.ExitCode}){(said.Length > 0 ? ": " + said : "")}");
        }
    }
}
