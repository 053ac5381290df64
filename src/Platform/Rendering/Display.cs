using System.Numerics;
using Versefold.Platform.Core;

namespace Versefold.Platform.Rendering;

/// <summary>
/// The screen as drawn: the app is designed for a 720 × 1280 portrait screen, so what is drawn
/// "on the screen" fills the largest rectangle of that shape centred in the window, with bars
/// beside or above it. Screen-space canvases and screen cameras lay out at this viewport's size.
/// </summary>
public static class Display
{
    public static int DesignWidth { get; set; } = 720;
    public static int DesignHeight { get; set; } = 1280;

    /// <summary>
    /// Seconds of frame time between presented frames on a fixed step; 0 presents every frame.
    /// Between them the window is not drawn at all (its last picture stays up), so a long
    /// fixed-step run such as an export spends its frames on what it records, and its window
    /// still shows its progress a few times a second (an export runs several times faster than
    /// its song).
    /// </summary>
    public static float PresentInterval { get; set; }

    /// <summary>Window pixels kept free at the right edge (a desktop host's panel); the viewport fits beside them.</summary>
    public static int ReservedRight { get; set; }

    /// <summary>The viewport in window pixels, origin at the window's top-left.</summary>
    public static Rect Viewport
    {
        get
        {
            float w = Math.Max(1, Screen.Width - ReservedRight), h = Math.Max(1, Screen.Height);
            var scale = MathF.Min(w / DesignWidth, h / DesignHeight);
            var vw = Math.Clamp(MathF.Round(DesignWidth * scale), 1, w);
            var vh = Math.Clamp(MathF.Round(DesignHeight * scale), 1, h);
            return new Rect(MathF.Floor((w - vw) / 2), MathF.Floor((h - vh) / 2), vw, vh);
        }
    }

    public static int Width => (int)Viewport.Width;
    public static int Height => (int)Viewport.Height;

    /// <summary>A pointer position (window pixels, y up from the bottom) in viewport pixels (y up from its bottom).</summary>
    public static Vector2 ScreenToViewport(Vector2 screen)
    {
        var v = Viewport;
        var bottom = Screen.Height - v.Y - v.Height;
        return new Vector2(screen.X - v.X, screen.Y - bottom);
    }
}
