/*
 * Runs ffmpeg with quiet, non-interactive options placed ahead of the caller's arguments, and
 * blocks the calling thread until it exits, the token is cancelled or the time limit passes. A
 * missing program, a failed start, a cancel, a timeout and a non-zero exit code all reach the
 * caller as a HostWorkException.
 */
using Versefold.Platform.Video;

namespace Versefold.Host;

/// <summary>One ffmpeg run of the host, from an argument list (never a shell), waited for.</summary>
public static class FfmpegRun
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    /// <summary>Runs ffmpeg; a <see cref="HostWorkException"/> naming <paramref name="what"/> when it fails.</summary>
    public static void Run(string what, IReadOnlyList<string> arguments, CancellationToken cancel, TimeSpan? timeout = null)
    {
        var ffmpeg = FfmpegTools.Ffmpeg ?? throw new HostWorkException($"{what}: ffmpeg is not installed (Debian: apt-get install ffmpeg)");
        FfmpegProcess process;
        try
        {
            process = FfmpegProcess.Start(ffmpeg, new[] { "-hide_banner", "-nostdin", "-nostats", "-loglevel", "error" }.Concat(arguments));
        }
        catch (VideoException e)
        {
            throw new HostWorkException($"{what}: ffmpeg could not be started ({e.Message})");
        }
        using (process)
        {
            // Standard output is read and dropped, since a child whose output pipe fills up would
            // block on writing and not exit.
            _ = process.Output.CopyToAsync(Stream.Null, CancellationToken.None);
            var deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
            while (!process.WaitForExit(Poll))
            {
                // Checked after each wait of up to 50 ms, so a cancel or passed deadline is
                // noticed about that late.
                if (!cancel.IsCancellationRequested && DateTime.UtcNow < deadline)
                    continue;
                // When both hold, the cancel is reported rather than the timeout.
                process.Kill();
                throw new HostWorkException(cancel.IsCancellationRequested ? $"{what}: stopped" : $"{what}: ffmpeg took too long");
            }
            if (process.ExitCode != 0)
            {
                var said = process.ErrorTail;
                throw new HostWorkException($"{what}: ffmpeg failed (exit code {process.ExitCode}){(said.Length > 0 ? ": " + said : "")}");
            }
        }
    }
}
