/*
 * Starts the built app as a separate process and judges it from outside, by its exit code, its
 * output and the files it leaves. AppProcess.StartInfo chooses how to launch it, and Run starts
 * it, collects both streams and enforces a time limit. Other test classes use the same helper for
 * headless runs.
 */
using System.Diagnostics;

namespace Versefold.Tests.App.Cli;

/// <summary>The real app in a real window under the virtual screen, driven by a script.</summary>
public class WindowSmokeTests
{
    [Fact]
    public void The_window_opens_runs_a_script_and_saves_a_screenshot()
    {
        var dir = Directory.CreateTempSubdirectory("vf-smoke-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        var dump = Path.Combine(dir, "state.json");
        var script = Path.Combine(dir, "smoke.txt");
        File.WriteAllText(script, $"frames 3\nscreenshot {shot}\ndump {dump}\nquit\n");

        var result = AppProcess.Run(["script", script, "--fixed-step", "--size", "360x640"], dir);

        Assert.True(result.ExitCode == 0, result.Output);
        var png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // In a PNG the 8-byte signature is followed by a 4-byte length and the 4-byte type of the
        // header chunk, so the width starts at byte 16 and the height at byte 20.
        Assert.Equal(360, ReadBigEndian(png, 16));
        Assert.Equal(640, ReadBigEndian(png, 20));
        Assert.Contains("\"frame\": 4", File.ReadAllText(dump));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Without_a_display_the_window_fails_with_a_clear_message()
    {
        // No --headless here: the app must try to open a window and find that it has no display.
        var result = AppProcess.Run(["--size", "100x100"], Path.GetTempPath(), display: false);
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("no display", result.Output);
    }

    /// <summary>
    /// PNG stores its numbers with the highest byte first: 00 00 01 68 gives 1 * 256 + 104 = 360.
    /// </summary>
    private static int ReadBigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
}

/// <summary>Starts the built app as its own process (under xvfb-run when there is no display).</summary>
public static class AppProcess
{
    /// <param name="Output">Standard output and error together.</param>
    public sealed record Result(int ExitCode, string Output)
    {
        /// <summary>
        /// Standard output alone, for callers that must not see error text mixed in.
        /// </summary>
        public string Stdout { get; init; } = "";
    }

    public static Result Run(IReadOnlyList<string> args, string workDir, bool display = true, int timeoutSeconds = 60,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using var p = Process.Start(StartInfo(args, workDir, display, environment))!;
        // Both reads start before the wait. If a pipe filled up with nobody reading, the app would
        // block on its next write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree, because under xvfb-run the app is a child of the process started
            // here and would outlive it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not finish within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result) { Stdout = stdout.Result };
    }

    /// <summary>How the app is started: its output redirected, settings in the work folder.</summary>
    public static ProcessStartInfo StartInfo(IReadOnlyList<string> args, string workDir, bool display = true,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Versefold.dll");
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // The virtual screen is used only when a display is wanted and DISPLAY is unset or empty;
        // otherwise dotnet runs the app directly.
        var psi = new ProcessStartInfo(display && !hasDisplay ? "xvfb-run" : "dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (display && !hasDisplay)
        {
            // With -a xvfb-run looks for a free display number, so runs side by side do not
            // collide. The screen settings after -s must stay one argument.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24 -noreset", "dotnet" })
                psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(app);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // Removed from the child's environment only; the test process keeps its own.
        if (!display)
            psi.Environment.Remove("DISPLAY");
        psi.Environment["VERSEFOLD_CONFIG_DIR"] = Path.Combine(workDir, "config");
        // Applied last, so a caller can override the config folder set above.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            psi.Environment[name] = value;
        return psi;
    }
}
