using System.Numerics;
using Raylib_cs;

namespace Versefold.Platform.Runners;

/// <summary>
/// What the window reported between two frames, before the system reads it: the mouse in window
/// pixels (y down), the left button's presses and releases in the order they happened (a quick
/// click gives both), keys pressed, typed text, dropped files and close requests.
/// </summary>
public sealed class RawInputFrame
{
    public Vector2 Mouse { get; set; }
    public bool MouseMoved { get; set; }
    public bool ButtonHeld { get; set; }
    public float Wheel { get; set; }

    /// <summary>True for a press, false for a release, in order.</summary>
    public List<bool> ButtonEdges { get; } = new();

    public List<KeyboardKey> Keys { get; } = new();
    public System.Text.StringBuilder Text { get; } = new();
    public List<string> Drops { get; } = new();
    public bool CloseRequested { get; set; }

    public void Press() => ButtonEdges.Add(ButtonHeld = true);

    public void Release() => ButtonEdges.Add(ButtonHeld = false);
}
