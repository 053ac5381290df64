using System.Numerics;

namespace Versefold.Platform.Input;

/// <summary>
/// Input as the system reads it during a frame: one pointer (position in screen pixels, y up),
/// keys pressed this frame by name ("Escape" is the back key), files dropped on the window.
/// Runners and scripts queue events with the Queue… methods; a frame takes them at its start.
/// </summary>
public static class Input
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> QueuedKeys = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<string> QueuedDrops = new();
    private static readonly System.Text.StringBuilder QueuedText = new();
    private static Vector2? _queuedPosition;
    private static bool _queuedDown;
    private static bool _queuedUp;
    private static bool? _queuedHeld;
    private static bool _queuedClose;
    private static float _queuedWheel;
    private static readonly List<(Vector2 At, bool Held)> LaterPointer = new();

    private static readonly Dictionary<string, int> Keys = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<string> Drops = new();

    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerPressed { get; private set; }
    public static bool PointerHeld { get; private set; }
    public static bool PointerReleased { get; private set; }
    public static IReadOnlyList<string> DroppedFiles => Drops;

    /// <summary>Characters typed (or pasted) this frame, in order.</summary>
    public static string TypedText { get; private set; } = "";

    public static bool KeyPressed(string name) => Keys.ContainsKey(name);

    /// <summary>How often the key went down this frame: quick taps between two frames each count.</summary>
    public static int KeyPresses(string name) => Keys.GetValueOrDefault(name);

    /// <summary>The user asked to close the window this frame (its close button, the desktop's shortcut).</summary>
    public static bool CloseRequested { get; private set; }

    /// <summary>Mouse-wheel notches turned this frame, positive away from the user (scroll up).</summary>
    public static float WheelDelta { get; private set; }

    public static void QueueWheel(float notches)
    {
        lock (Gate)
            _queuedWheel += notches;
    }

    public static void QueueClose()
    {
        lock (Gate)
            _queuedClose = true;
    }

    /// <summary>
    /// The pointer at a position, held or not. A frame shows a press and then a release (a quick
    /// click); a new press after a release waits for the next frame, so the two presses stay apart.
    /// </summary>
    public static void QueuePointer(Vector2 position, bool held)
    {
        lock (Gate)
            QueuePointerLocked(position, held);
    }

    private static void QueuePointerLocked(Vector2 position, bool held)
    {
        var wasHeld = _queuedHeld ?? PointerHeld;
        if (LaterPointer.Count > 0 || (held && !wasHeld && _queuedUp))
        {
            LaterPointer.Add((position, held));
            return;
        }
        _queuedPosition = position;
        if (held && !wasHeld)
            _queuedDown = true;
        if (!held && wasHeld)
            _queuedUp = true;
        _queuedHeld = held;
    }

    public static void QueueKey(string name)
    {
        lock (Gate)
            QueuedKeys[name] = QueuedKeys.GetValueOrDefault(name) + 1;
    }

    public static void QueueText(string text)
    {
        lock (Gate)
            QueuedText.Append(text);
    }

    public static void QueueDrop(IEnumerable<string> paths)
    {
        lock (Gate)
            QueuedDrops.AddRange(paths);
    }

    /// <summary>Makes the queued events this frame's input.</summary>
    public static void BeginFrame()
    {
        lock (Gate)
        {
            Keys.Clear();
            foreach (var (name, count) in QueuedKeys)
                Keys[name] = count;
            QueuedKeys.Clear();
            Drops.Clear();
            Drops.AddRange(QueuedDrops);
            QueuedDrops.Clear();
            TypedText = QueuedText.ToString();
            QueuedText.Clear();
            CloseRequested = _queuedClose;
            _queuedClose = false;
            WheelDelta = _queuedWheel;
            _queuedWheel = 0;
            if (_queuedPosition is { } p)
                PointerPosition = p;
            PointerPressed = _queuedDown;
            PointerReleased = _queuedUp;
            if (_queuedHeld is { } h)
                PointerHeld = h;
            _queuedDown = _queuedUp = false;
            _queuedHeld = null;
            _queuedPosition = null;
            var later = LaterPointer.ToList();
            LaterPointer.Clear();
            foreach (var (at, held) in later)
                QueuePointerLocked(at, held);
        }
    }

    public static void Reset()
    {
        lock (Gate)
        {
            QueuedKeys.Clear();
            QueuedDrops.Clear();
            QueuedText.Clear();
            TypedText = "";
            Keys.Clear();
            Drops.Clear();
            _queuedPosition = null;
            _queuedHeld = null;
            _queuedDown = _queuedUp = _queuedClose = false;
            LaterPointer.Clear();
            CloseRequested = false;
            WheelDelta = _queuedWheel = 0;
            PointerPosition = default;
            PointerPressed = PointerHeld = PointerReleased = false;
        }
    }
}
