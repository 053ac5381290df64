using System.Diagnostics;
using System.Runtime.InteropServices;
using Versefold.Tests.App.Cli;

namespace Versefold.Tests.App.Window;

/// <summary>
/// The app in its real window on a virtual screen of its own (Xvfb), worked with xdotool as a
/// user works it: the X server's pointer and keyboard, the window's close button. Each session
/// has its own screen, so sessions running at once never share a pointer; the app's settings,
/// data and videos are in a private folder.
/// </summary>
public sealed class RealWindow : IDisposable
{
    private readonly Process _xvfb;
    private readonly Process _app;
    private readonly string _display;
    private readonly string _log;

    public RealWindow(IReadOnlyList<string> args, int screenWidth = 1920, int screenHeight = 1080)
    {
        Folder = Directory.CreateTempSubdirectory("vf-window-").FullName;
        _log = Path.Combine(Folder, "log.txt");
        _xvfb = StartXvfb(screenWidth, screenHeight, out _display);
        var psi = AppProcess.StartInfo([.. args, "--log", _log], Folder, display: false, environment: new Dictionary<string, string>
        {
            ["DISPLAY"] = _display,
            ["XDG_DATA_HOME"] = Path.Combine(Folder, "data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(Folder, "config"),
            ["XDG_VIDEOS_DIR"] = Path.Combine(Folder, "videos"),
        });
        _app = Process.Start(psi)!;
        _app.OutputDataReceived += (_, _) => { };
        _app.ErrorDataReceived += (_, _) => { };
        _app.BeginOutputReadLine();
        _app.BeginErrorReadLine();
        Window = Xdo("search", "--sync", "--onlyvisible", "--name", "^Versefold$").Split('\n')[0].Trim();
    }

    public string Folder { get; }
    public string Window { get; }
    public string Recordings => Path.Combine(Folder, "data", "versefold", "recordings");
    public string Log => File.Exists(_log) ? ReadShared(_log) : "";

    /// <summary>The window's size now (the export screen resizes it).</summary>
    public (int Width, int Height) Size()
    {
        var shell = Xdo("getwindowgeometry", "--shell", Window).Split('\n');
        int Value(string name) => int.Parse(shell.First(l => l.StartsWith(name + "=")).Split('=')[1]);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>
    /// A quick click on a control of the host's panel, where the panel last said it drew it
    /// ("host panel: ID at X,Y" in the log); waits for it to be drawn.
    /// </summary>
    public void ClickControl(string id, double seconds = 15)
    {
        var marker = $"host panel: {id} at ";
        Assert.True(WaitForLog(marker, 0, seconds), $"no control '{id}' was drawn\n{Log}");
        var line = Log.Split('\n').Last(l => l.Contains(marker));
        var at = line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Split(',');
        Click(int.Parse(at[0]), int.Parse(at[1]));
    }

    /// <summary>A quick click at a point of the window, down and up with no pause (xdotool's click).</summary>
    public void Click(int x, int y) => Xdo("mousemove", "--window", Window, x.ToString(), y.ToString(), "click", "1");

    /// <summary>A key tap (xdotool holds it 12 ms).</summary>
    public void Key(string name) => Xdo("key", "--window", Window, name);

    /// <summary>A press, a move in steps and a release, as a hand drags.</summary>
    public void Drag(int x1, int y1, int x2, int y2, int steps = 12)
    {
        Xdo("mousemove", "--window", Window, x1.ToString(), y1.ToString(), "mousedown", "1");
        for (var i = 1; i <= steps; i++)
        {
            Thread.Sleep(25);
            Xdo("mousemove", "--window", Window, (x1 + (x2 - x1) * i / steps).ToString(), (y1 + (y2 - y1) * i / steps).ToString());
        }
        Thread.Sleep(50);
        Xdo("mouseup", "1");
    }

    /// <summary>The window's close button: the window manager's request to close, WM_DELETE_WINDOW.</summary>
    public void Close() => X11.RequestClose(_display, ulong.Parse(Window));

    /// <summary>The whole virtual screen as a PNG.</summary>
    public void Screenshot(string path)
    {
        var psi = new ProcessStartInfo("import", ["-window", "root", path]) { UseShellExecute = false };
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(20_000);
    }

    /// <summary>Waits until the log holds <paramref name="text"/> (after <paramref name="from"/> characters); false at the timeout.</summary>
    public bool WaitForLog(string text, int from = 0, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var log = Log;
            if (log.Length > from && log.IndexOf(text, from, StringComparison.Ordinal) >= 0)
                return true;
            if (_app.HasExited)
                return false;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>The app's exit code, or null when it still runs after <paramref name="seconds"/>.</summary>
    public int? WaitForExit(double seconds) => _app.WaitForExit(TimeSpan.FromSeconds(seconds)) ? _app.ExitCode : null;

    public bool Running => !_app.HasExited;

    public void Dispose()
    {
        if (!_app.HasExited)
            _app.Kill(entireProcessTree: true);
        _app.WaitForExit(10_000);
        _app.Dispose();
        _xvfb.Kill();
        _xvfb.WaitForExit(10_000);
        _xvfb.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    private string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish: the window did not appear\n{Log}");
        }
        return output.Result;
    }

    /// <summary>Xvfb picks a free display itself and writes its number on the descriptor given (here its stdout).</summary>
    private static Process StartXvfb(int width, int height, out string display)
    {
        var psi = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not start");
        display = ":" + line.Trim();
        return xvfb;
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>What a window manager sends when the user presses a window's close button.</summary>
    private static unsafe class X11
    {
        private const int ClientMessage = 33;

        public static void RequestClose(string displayName, ulong window)
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
                throw new InvalidOperationException("no X display " + displayName);
            var ev = stackalloc long[24];
            var header = (int*)ev;
            header[0] = ClientMessage;
            ev[4] = (long)window; // type, serial, send_event, display, then the window
            ev[5] = (long)XInternAtom(display, "WM_PROTOCOLS", false);
            ((int*)(ev + 6))[0] = 32; // format
            ev[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", false);
            XSendEvent(display, (IntPtr)(long)window, false, 0, ev);
            XFlush(display);
            XCloseDisplay(display);
        }

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, long* ev);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    }
}
