using System.Runtime.InteropServices;
using System.Text;

namespace Versefold.Cli;

/// <summary>
/// Keeps standard output for the command's result alone. Native libraries print their notices on
/// it (Raylib does, for instance, when there is no sound card); while the command runs, everything
/// written to it goes to standard error instead, and only the result goes to the real output.
/// </summary>
public sealed class ResultOutput : IDisposable
{
    private const int Out = 1, Error = 2;
    private readonly int _saved = -1;
    private readonly TextWriter _writer;

    private ResultOutput()
    {
        if (OperatingSystem.IsLinux())
        {
            Console.Out.Flush();
            _saved = dup(Out);
            if (_saved >= 0 && dup2(Error, Out) < 0)
            {
                close(_saved);
                _saved = -1;
            }
        }
        _writer = _saved >= 0
            ? new StreamWriter(new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(_saved, ownsHandle: false), FileAccess.Write, bufferSize: 0),
                new UTF8Encoding(false)) { AutoFlush = true }
            : Console.Out;
    }

    /// <summary>From now on, only what goes through <see cref="Writer"/> reaches standard output.</summary>
    public static ResultOutput Reserve() => new();

    public TextWriter Writer => _writer;

    /// <summary>Standard output is itself again.</summary>
    public void Dispose()
    {
        if (_saved < 0)
            return;
        _writer.Flush();
        Console.Out.Flush();
        dup2(_saved, Out);
        close(_saved);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int oldFd, int newFd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
