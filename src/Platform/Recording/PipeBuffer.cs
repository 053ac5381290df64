using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Versefold.Platform.Recording;

/// <summary>
/// Linux pipes hold 64 KB: a 720 × 1280 RGBA frame then takes some sixty wake-ups of ffmpeg.
/// A 1 MB pipe (the unprivileged limit) lifts raw-frame throughput by about half.
/// </summary>
internal static partial class PipeBuffer
{
    private const int SetPipeSize = 1031; // F_SETPIPE_SZ
    private const int Wanted = 1 << 20;

    public static void TryEnlarge(Stream stream)
    {
        if (!OperatingSystem.IsLinux() || stream is not PipeStream pipe)
            return;
        try
        {
            Fcntl((int)pipe.SafePipeHandle.DangerousGetHandle(), SetPipeSize, Wanted);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the default pipe works, only slower.
        }
    }

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int Fcntl(int fd, int command, int argument);
}
