/*
 * Wraps a running export so that a test can wait for a stage, send a signal and collect the
 * result. One task reads stdout to its end, while a handler stores each stderr line and completes
 * the waits whose text it holds. The lock on _stderr guards both the text and the list of waits.
 * Finish comes last, after any Reached and Signal.
 */
using System.Diagnostics;
using System.Globalization;

namespace Versefold.Tests.App.Cli;

/// <summary>One export process, its progress lines watched.</summary>
public sealed class ExportProcess
{
    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly System.Text.StringBuilder _stderr = new();
    private readonly List<(string Text, TaskCompletionSource Seen)> _waits = new();

    private ExportProcess(Process process)
    {
        _process = process;
        // Both streams are drained from the start, because a full pipe would block the child.
        _stdout = process.StandardOutput.ReadToEndAsync();
        process.ErrorDataReceived += (_, e) =>
        {
            // Null marks the end of the stream.
            if (e.Data == null)
                return;
            lock (_stderr)
            {
                _stderr.AppendLine(e.Data);
                foreach (var (text, seen) in _waits)
                    if (e.Data.Contains(text))
                        seen.TrySetResult();
            }
        };
        process.BeginErrorReadLine();
    }

    public static ExportProcess Start(ProcessStartInfo psi) => new(Process.Start(psi)!);

    public Task Reached(string text, TimeSpan within)
    {
        // Without this option the test's continuation could run inside TrySetResult, on the
        // reader's thread and under the lock.
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Looking back and adding the wait happen under one lock, so no line can slip in between
        // and be missed.
        lock (_stderr)
        {
            if (_stderr.ToString().Contains(text))
                return Task.CompletedTask;
            _waits.Add((text, seen));
        }
        return seen.Task.WaitAsync(within);
    }

    /// <summary>Sends the signal to the app itself (not to xvfb-run around it).</summary>
    public void Signal(string signal)
    {
        var app = AppPid();
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, app.ToString(CultureInfo.InvariantCulture) } })!;
        kill.WaitForExit();
    }

    public async Task<(int ExitCode, string Stdout, string Stderr)> Finish(TimeSpan within)
    {
        using var timeout = new CancellationTokenSource(within);
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // The whole tree goes, or the app under xvfb-run would live on.
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the export did not end");
        }
        var stdout = await _stdout;
        lock (_stderr)
            return (_process.ExitCode, stdout, _stderr.ToString());
    }

    private int AppPid()
    {
        if (_process.ProcessName == "dotnet")
            return _process.Id;
        // xvfb-run runs the app as its child.
        foreach (var p in Process.GetProcessesByName("dotnet"))
            if (ParentOf(p.Id) == _process.Id)
                return p.Id;
        throw new InvalidOperationException("the app's process was not found");
    }

    private static int ParentOf(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The name in parentheses may itself hold spaces or ')', so the split starts after the
            // last one: "42 (dotnet) S 17 ..." leaves "S 17 ...", and item 1 is the parent, 17.
            return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            // The process ended after it was listed; -1 matches no parent.
            return -1;
        }
    }
}
