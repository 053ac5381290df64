using System.Numerics;
using Raylib_cs;

namespace Versefold.Platform.Runners;

/// <summary>
/// The one way window input reaches the system. A runner reads the window into a
/// <see cref="RawInputFrame"/>, adds what a script made up (<see cref="Click"/>, <see cref="Key"/>,
/// <see cref="Pointer"/>…, queued as the window would have reported them) and <see cref="Apply"/>s
/// it: a scripted key or click is read exactly as the user's.
/// </summary>
public static class WindowInput
{
    private static readonly object Gate = new();
    private static readonly List<Action<RawInputFrame>> Scripted = new();
    private static bool _scriptHeld;

    /// <summary>A key name as the system reads it ("Escape", "Enter", "G"…), or null when there is no such key.</summary>
    public static KeyboardKey? KeyNamed(string name) =>
        Enum.TryParse<KeyboardKey>(name, ignoreCase: true, out var key) && key != KeyboardKey.Null && !int.TryParse(name, out _)
            ? key
            : null;

    public static void Key(KeyboardKey key) => Queue(f => f.Keys.Add(key));

    /// <summary>The pointer at <paramref name="screen"/> (screen pixels, y up), held or not.</summary>
    public static void Pointer(Vector2 screen, bool held) => Queue(f =>
    {
        f.Mouse = ToWindow(screen);
        f.MouseMoved = true;
        if (held != _scriptHeld)
            f.ButtonEdges.Add(held);
        f.ButtonHeld = _scriptHeld = held;
    });

    /// <summary>A press and a release at one place within one frame, as a quick click or tap reports them.</summary>
    public static void Click(Vector2 screen) => Queue(f =>
    {
        f.Mouse = ToWindow(screen);
        f.MouseMoved = true;
        f.Press();
        f.Release();
        _scriptHeld = false;
    });

    public static void Drop(IEnumerable<string> paths)
    {
        var list = paths.ToList();
        Queue(f => f.Drops.AddRange(list));
    }

    /// <summary>The window's close button.</summary>
    public static void Close() => Queue(f => f.CloseRequested = true);

    /// <summary>Adds the scripted events queued since the last frame to the window's own.</summary>
    internal static void AddScripted(RawInputFrame frame)
    {
        lock (Gate)
        {
            foreach (var add in Scripted)
                add(frame);
            Scripted.Clear();
        }
    }

    /// <summary>Makes the frame's raw input the system's input for the next frame.</summary>
    internal static void Apply(RawInputFrame frame)
    {
        var at = ToScreen(frame.Mouse);
        foreach (var down in frame.ButtonEdges)
            Input.Input.QueuePointer(at, down);
        if (frame.ButtonEdges.Count == 0 && (frame.ButtonHeld || frame.MouseMoved))
            Input.Input.QueuePointer(at, frame.ButtonHeld);
        if (frame.Wheel != 0)
            Input.Input.QueueWheel(frame.Wheel);
        foreach (var key in frame.Keys)
            Input.Input.QueueKey(key.ToString());
        if (frame.Text.Length > 0)
            Input.Input.QueueText(frame.Text.ToString());
        if (frame.Drops.Count > 0)
            Input.Input.QueueDrop(frame.Drops);
        if (frame.CloseRequested)
            Input.Input.QueueClose();
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            Scripted.Clear();
            _scriptHeld = false;
        }
    }

    private static void Queue(Action<RawInputFrame> add)
    {
        lock (Gate)
            Scripted.Add(add);
    }

    private static Vector2 ToWindow(Vector2 screen) => new(screen.X, Core.Screen.Height - screen.Y);

    private static Vector2 ToScreen(Vector2 window) => new(window.X, Core.Screen.Height - window.Y);
}
