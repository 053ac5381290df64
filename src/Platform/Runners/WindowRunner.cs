using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Core;

namespace Versefold.Platform.Runners;

/// <summary>
/// Runs the frame loop in a Raylib window: real time by default, or a fixed step with no
/// sleeping. Everything the frame draws goes between BeginDrawing and EndDrawing.
/// </summary>
public sealed class WindowRunner
{
    private readonly WindowOptions _options;
    private static Vector2 _lastMouse;
    /// <summary>A hidden window is no one's to see: it takes the sizes asked for as they are.</summary>
    private static bool _fitsMonitor;
    private static bool _hidden;
    private static bool _buttonHeld;
    private static List<bool> _lateEdges = new();

    public WindowRunner(WindowOptions options) => _options = options;

    /// <summary>Opens the window; false, with a message on stderr, when there is no display.</summary>
    public static bool TryOpen(WindowOptions options, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display: set DISPLAY, or run under xvfb-run -a -s \"-screen 0 1920x1080x24\"";
            return false;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        // Without this check Raylib goes on with no context and crashes on the first draw.
        if (!Raylib.IsWindowReady())
        {
            error = "the window could not be opened (no usable display or OpenGL)";
            return false;
        }
        // Escape is the phone's back key: the app answers it, the window never closes on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        ReadMonitor();
        _fitsMonitor = !options.Hidden;
        _hidden = options.Hidden;
        var (width, height) = FitMonitor(options.Width, options.Height);
        if ((width, height) != (options.Width, options.Height))
            Resize(width, height);
        return true;
    }

    public int Run(Engine engine, IFrameDriver driver)
    {
        engine.HasGraphics = true;
        engine.FixedStep = _options.FixedStep.HasValue;
        if (_options.FixedStep.HasValue)
            Raylib.SetTargetFPS(0);
        else
            Raylib.SetTargetFPS(_options.TargetFps);
        Screen.ResolutionRequested += OnResolution;
        var window = new WindowState();
        var presenting = new PresentCadence(_options.FixedStep.HasValue);
        using var buttons = _options.Hidden ? null : X11ButtonWatch.TryOpen();
        try
        {
            while (true)
            {
                Screen.Width = Raylib.GetScreenWidth();
                Screen.Height = Raylib.GetScreenHeight();
                window.Report();
                if (!driver.BeforeFrame(engine))
                    break;
                var input = ReadWindow(buttons);
                WindowInput.AddScripted(input);
                // Closing the window is a request: a driver that asks the user first gets it as input.
                if (input.CloseRequested && !driver.AsksBeforeClosing)
                    break;
                WindowInput.Apply(input);
                var dt = _options.FixedStep ?? Math.Min(Raylib.GetFrameTime(), 0.1f);
                // On a fixed step, a hidden window's frames that draw nothing are not shown either:
                // clearing and swapping the window costs a millisecond and more a frame on software
                // GL. (In real time the frame clock is read when a frame is shown.)
                var present = !(_options.Hidden && _options.FixedStep.HasValue && engine.SkipDrawing) && presenting.Due(dt, Rendering.Display.PresentInterval);
                engine.ScreenSkipped = !present;
                if (present)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                }
                engine.Step(engine.FrameCount == 0 && !_options.FixedStep.HasValue ? 1f / _options.TargetFps : dt);
                if (present)
                {
                    driver.BeforePresent(engine);
                    Raylib.EndDrawing();
                }
                else
                    Raylib.PollInputEvents();
            }
        }
        finally
        {
            Screen.ResolutionRequested -= OnResolution;
        }
        return driver.ExitCode;
    }

    public static void Close()
    {
        if (Raylib.IsWindowReady())
            Raylib.CloseWindow();
    }

    /// <summary>Saves what the frame has drawn so far as a PNG (call before the frame is presented).</summary>
    public static void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (!Raylib.ExportImage(image, path))
                throw new IOException($"screenshot {path} could not be written");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Turns the window's minimised and focused states into app pause and focus events, on
    /// changes only (a hidden window, which never has focus, raises nothing). Coming back, the
    /// resume waits for the focus and follows its event.
    /// </summary>
    private sealed class WindowState
    {
        private bool _paused = Raylib.IsWindowMinimized();
        private bool _focused = Raylib.IsWindowFocused();

        public void Report()
        {
            bool minimized = Raylib.IsWindowMinimized(), focused = Raylib.IsWindowFocused();
            if (minimized && !_paused)
            {
                SetFocus(false);
                AppEvents.RaisePause(_paused = true);
            }
            else if (!minimized && _paused && focused)
            {
                SetFocus(true);
                AppEvents.RaisePause(_paused = false);
            }
            else if (!_paused)
                SetFocus(focused);
        }

        private void SetFocus(bool focused)
        {
            if (focused != _focused)
                AppEvents.RaiseFocus(_focused = focused);
        }
    }

    /// <summary>A size asked for, never past the monitor: a phone screen as tall as a phone's is not a desktop window.</summary>
    private static void OnResolution(int width, int height, bool fullScreen)
    {
        ReadMonitor();
        (width, height) = FitMonitor(width, height);
        Resize(width, height);
        Screen.Width = width;
        Screen.Height = height;
    }

    private static void ReadMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        (Screen.MonitorWidth, Screen.MonitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    private static (int Width, int Height) FitMonitor(int width, int height) =>
        !_fitsMonitor || Screen.MonitorWidth <= 0 || Screen.MonitorHeight <= 0
            ? (width, height)
            : (Math.Min(width, Screen.MonitorWidth), Math.Min(height, Screen.MonitorHeight));

    /// <summary>Resizes the window and moves it back onto the monitor when the new size would hang off it.</summary>
    private static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        if (Screen.MonitorWidth <= 0)
            return;
        var at = Raylib.GetWindowPosition();
        if (at.X + width > Screen.MonitorWidth || at.Y + height > Screen.MonitorHeight || at.X < 0 || at.Y < 0)
            Raylib.SetWindowPosition(Math.Max(0, (Screen.MonitorWidth - width) / 2), Math.Max(0, (Screen.MonitorHeight - height) / 2));
    }

    /// <summary>What the window reported since the last frame.</summary>
    private static RawInputFrame ReadWindow(X11ButtonWatch? buttons)
    {
        // A hidden window has no close button: what Raylib reports for it is no user's request.
        var frame = new RawInputFrame { CloseRequested = !_hidden && Raylib.WindowShouldClose() };
        var mouse = Raylib.GetMousePosition();
        frame.Mouse = mouse;
        frame.MouseMoved = mouse != _lastMouse;
        _lastMouse = mouse;
        ReadButton(frame, buttons);
        frame.Wheel = Raylib.GetMouseWheelMove();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            frame.Keys.Add((KeyboardKey)key);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            frame.Text.Append(char.ConvertFromUtf32(c));
        if ((Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)) && frame.Keys.Contains(KeyboardKey.V))
            frame.Text.Append(Raylib.GetClipboardText_() ?? "");
        if (Raylib.IsFileDropped())
        {
            var files = Raylib.LoadDroppedFiles();
            unsafe
            {
                for (var i = 0; i < files.Count; i++)
                    frame.Drops.Add(new string((sbyte*)files.Paths[i]));
            }
            Raylib.UnloadDroppedFiles(files);
        }
        return frame;
    }

    /// <summary>
    /// The left button: each press and release the X server reported while the pointer was over
    /// the window (a press is followed to its release wherever it happens), else the window
    /// library's state at this frame. The X server's events are taken a frame late: by then the
    /// window library has read the moves that came before them on its own connection, so the
    /// pointer's position and whether it is over the window are those of the click.
    /// </summary>
    private static void ReadButton(RawInputFrame frame, X11ButtonWatch? buttons)
    {
        if (buttons == null)
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
                frame.Press();
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
                frame.Release();
            frame.ButtonHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            return;
        }
        var edges = _lateEdges;
        _lateEdges = new List<bool>();
        buttons.Drain(_lateEdges);
        frame.ButtonHeld = _buttonHeld;
        foreach (var down in edges)
        {
            if (down && !_buttonHeld && Raylib.IsCursorOnScreen())
                frame.Press();
            else if (!down && _buttonHeld)
                frame.Release();
            _buttonHeld = frame.ButtonHeld;
        }
    }
}
