using System.ComponentModel;
using System.Diagnostics;

namespace Versefold.Platform.Recording;

/// <summary>
/// One ffmpeg run, started without a shell. Its error output is read as it comes (a full stderr
/// pipe would stall it) and the last lines are kept for the error message.
/// </summary>
internal sealed class FfmpegProcess : IDisposable
{
    private const int KeptLines = 12;
    private readonly Process _process;
    private readonly Queue<string> _lastLines = new();

    private FfmpegProcess(Process process)
    {
        _process = process;
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginErrorReadLine();
        if (process.StartInfo.RedirectStandardInput)
            PipeBuffer.TryEnlarge(Input);
        Exited = WaitAsync();
    }

    /// <summary>The exit code, once ffmpeg has ended and its error output is read to the end.</summary>
    public Task<int> Exited { get; }

    /// <summary>ffmpeg's standard input; only when started with <c>readsInput</c>.</summary>
    public Stream Input => _process.StandardInput.BaseStream;

    public string ErrorText
    {
        get { lock (_lastLines) return string.Join(Environment.NewLine, _lastLines); }
    }

    /// <summary>
    /// ffmpeg said that the end of its output (the mp4 index) could not be written, as on a disk
    /// that fills up at the last moment: it still exits with 0 then, leaving a file no player opens.
    /// </summary>
    public bool LeftOutputUnfinished
    {
        get
        {
            var said = ErrorText;
            return said.Contains("Error writing trailer", StringComparison.Ordinal) || said.Contains("Error closing file", StringComparison.Ordinal);
        }
    }

    public static FfmpegProcess Start(string executable, IEnumerable<string> arguments, bool readsInput)
    {
        var psi = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = readsInput,
            RedirectStandardError = true,
            RedirectStandardOutput = false,
        };
        psi.ArgumentList.Add("-hide_banner");
        psi.ArgumentList.Add("-nostats");
        psi.ArgumentList.Add("-loglevel");
        psi.ArgumentList.Add("error");
        if (!readsInput)
            psi.ArgumentList.Add("-nostdin");
        foreach (var a in arguments)
            psi.ArgumentList.Add(a);

        var process = new Process { StartInfo = psi };
        try
        {
            process.Start();
        }
        catch (Win32Exception e)
        {
            process.Dispose();
            throw new RecordingException($"ffmpeg could not be started ({executable}): {e.Message}. {FfmpegLocator.MissingMessage}", e);
        }
        return new FfmpegProcess(process);
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill();
        }
        catch (InvalidOperationException) { }
        catch (Win32Exception) { }
    }

    public void Dispose() => _process.Dispose();

    private void Keep(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return;
        lock (_lastLines)
        {
            _lastLines.Enqueue(line.Trim());
            while (_lastLines.Count > KeptLines)
                _lastLines.Dequeue();
        }
    }

    private async Task<int> WaitAsync()
    {
        await _process.WaitForExitAsync().ConfigureAwait(false);
        return _process.ExitCode;
    }
}
