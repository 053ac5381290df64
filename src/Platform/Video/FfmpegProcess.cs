using System.ComponentModel;
using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Versefold.Platform.Video;

/// <summary>
/// An ffmpeg or ffprobe child process: started from an argument list (never a shell), stdin
/// closed, stderr read asynchronously into a short tail so it can never fill and block the
/// child. Disposing kills the process if it still runs and reaps it.
/// </summary>
public sealed class FfmpegProcess : IDisposable
{
    private const int TailLines = 8;
    private readonly Process _process;
    private readonly Queue<string> _tail = new();

    private FfmpegProcess(Process process) => _process = process;

    /// <param name="keepInput">leave stdin open for <see cref="Input"/> (closed otherwise, so the child never waits on it)</param>
    public static FfmpegProcess Start(string? executable, IEnumerable<string> arguments, bool keepInput = false)
    {
        if (executable == null)
            throw new VideoException(VideoError.DecoderMissing, "ffmpeg/ffprobe is not installed (install the Debian package ffmpeg)");
        var info = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        var started = new FfmpegProcess(new Process { StartInfo = info });
        started._process.ErrorDataReceived += started.OnErrorLine;
        try
        {
            started._process.Start();
        }
        catch (Win32Exception e)
        {
            started._process.Dispose();
            throw new VideoException(VideoError.DecoderMissing, $"{executable} could not be started: {e.Message}");
        }
        if (!keepInput)
            started._process.StandardInput.Close();
        started._process.BeginErrorReadLine();
        return started;
    }

    public Stream Output => _process.StandardOutput.BaseStream;

    /// <summary>The child's stdin, when started with <c>keepInput</c>.</summary>
    public Stream Input => _process.StandardInput.BaseStream;

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Grows the stdout pipe from 64 KiB to 1 MiB (Linux): a raw frame is megabytes, and a small
    /// pipe costs two context switches every 64 KiB. Best effort: a failure changes nothing.
    /// </summary>
    public void WidenOutputPipe()
    {
        const int SetPipeSize = 1031; // F_SETPIPE_SZ
        if (!OperatingSystem.IsLinux() || Output is not PipeStream pipe)
            return;
        try
        {
            _ = Fcntl((int)pipe.SafePipeHandle.DangerousGetHandle(), SetPipeSize, 1 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(int fd, int command, int argument);

    public int ExitCode => _process.ExitCode;

    /// <summary>The last lines the process wrote to stderr, joined.</summary>
    public string ErrorTail
    {
        get
        {
            lock (_tail)
                return string.Join(" | ", _tail);
        }
    }

    /// <summary>
    /// Waits for the exit, then for the end of the stderr lines still on their way, so that
    /// <see cref="ErrorTail"/> holds the last words of a run that failed.
    /// </summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            return false;
        _process.WaitForExit();
        return true;
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // Exited meanwhile.
        }
    }

    public void Dispose()
    {
        Kill();
        _process.WaitForExit(TimeSpan.FromSeconds(5));
        _process.Dispose();
    }

    private void OnErrorLine(object sender, DataReceivedEventArgs e)
    {
        if (string.IsNullOrWhiteSpace(e.Data))
            return;
        lock (_tail)
        {
            _tail.Enqueue(e.Data.Trim());
            while (_tail.Count > TailLines)
                _tail.Dequeue();
        }
    }
}
