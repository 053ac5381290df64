using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Versefold.Bench.Recording;

/// <summary>Gives the peer's pipe the 1 MB buffer the recorder's pipes get, so both are measured alike.</summary>
public static partial class LargePipe
{
    public static void Enlarge(Stream stream)
    {
        if (stream is PipeStream pipe)
            Fcntl((int)pipe.SafePipeHandle.DangerousGetHandle(), 1031 /* F_SETPIPE_SZ */, 1 << 20);
    }

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int Fcntl(int fd, int command, int argument);
}
