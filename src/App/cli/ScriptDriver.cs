using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Runners;

namespace Versefold.Cli;

/// <summary>
/// Runs a script against the frame loop: commands run between frames until one needs frames
/// to pass (wait, frames, click, drag, screenshot); the run ends at quit or after the last line.
/// Keys, clicks, drags, drops and the window's close button are queued as the window reports
/// them, so they reach the app through the runner's own input path.
/// </summary>
public sealed class ScriptDriver : IFrameDriver
{
    private readonly List<ScriptLine> _lines;
    private readonly Func<Engine, string, string?> _screenshot;
    private int _next;
    private int _framesLeft;
    private double _waitUntil = -1;
    private DragState? _drag;
    private string? _pendingScreenshot;
    private bool _quit;

    /// <param name="screenshot">Saves the drawn frame to a path; returns an error text or null.</param>
    /// <param name="asksBeforeClosing">The host's panel is there to ask before the window closes.</param>
    public ScriptDriver(List<ScriptLine> lines, Func<Engine, string, string?> screenshot, bool asksBeforeClosing = false)
    {
        _lines = lines;
        _screenshot = screenshot;
        AsksBeforeClosing = asksBeforeClosing;
    }

    public int ExitCode { get; private set; }

    public bool AsksBeforeClosing { get; }

    public bool BeforeFrame(Engine engine)
    {
        if (_drag != null)
            return StepDrag(engine);
        if (_framesLeft > 0)
        {
            _framesLeft--;
            return true;
        }
        if (_waitUntil >= 0)
        {
            if (engine.UnscaledTime < _waitUntil - 1e-9)
                return true;
            _waitUntil = -1;
        }
        while (!_quit && _next < _lines.Count)
        {
            if (RunLine(engine, _lines[_next++]))
                return true;
        }
        return false;
    }

    public void BeforePresent(Engine engine)
    {
        if (_pendingScreenshot == null)
            return;
        var error = _screenshot(engine, _pendingScreenshot);
        if (error != null)
        {
            Console.Error.WriteLine($"screenshot {_pendingScreenshot}: {error}");
            ExitCode = 1;
        }
        _pendingScreenshot = null;
    }

    /// <summary>Runs one line; true when the loop must run frames before the next line.</summary>
    private bool RunLine(Engine engine, ScriptLine line)
    {
        switch (line)
        {
            case ScriptLine.Send s:
                engine.Host.Send(s.Receiver, s.Method, s.Text);
                return false;
            case ScriptLine.Wait w:
                _waitUntil = engine.UnscaledTime + w.Seconds;
                return w.Seconds > 0 && BeforeFrame(engine);
            case ScriptLine.Frames f:
                _framesLeft = f.Count;
                return f.Count > 0 && BeforeFrame(engine);
            case ScriptLine.Key k:
                WindowInput.Key(WindowInput.KeyNamed(k.Name)!.Value);
                return false;
            case ScriptLine.Click c:
                // Down and up within one frame, as a quick tap reports them; the next line waits a frame.
                WindowInput.Click(new Vector2(c.X, c.Y));
                return true;
            case ScriptLine.Close:
                WindowInput.Close();
                return true;
            case ScriptLine.Drop d:
                WindowInput.Drop(d.Paths);
                return false;
            case ScriptLine.Drag d:
                _drag = new DragState(d, engine.UnscaledTime);
                return StepDrag(engine);
            case ScriptLine.Screenshot s:
                _pendingScreenshot = s.Path;
                return true;
            case ScriptLine.Dump d:
                StateDump.Write(engine, d.Path);
                return false;
            case ScriptLine.Quit:
                _quit = true;
                return false;
            default:
                return false;
        }
    }

    private bool StepDrag(Engine engine)
    {
        var drag = _drag!;
        var d = drag.Line;
        var t = d.Seconds <= 0 ? 1f : (float)Math.Clamp((engine.UnscaledTime - drag.StartTime) / d.Seconds, 0, 1);
        var at = Vector2.Lerp(new Vector2(d.X1, d.Y1), new Vector2(d.X2, d.Y2), t);
        if (!drag.Pressed)
        {
            drag.Pressed = true;
            WindowInput.Pointer(new Vector2(d.X1, d.Y1), held: true);
        }
        else if (t < 1f)
            WindowInput.Pointer(at, held: true);
        else
        {
            WindowInput.Pointer(at, held: false);
            _drag = null;
        }
        return true;
    }

    private sealed class DragState
    {
        public DragState(ScriptLine.Drag line, double startTime)
        {
            Line = line;
            StartTime = startTime;
        }

        public ScriptLine.Drag Line { get; }
        public double StartTime { get; }
        public bool Pressed { get; set; }
    }
}
