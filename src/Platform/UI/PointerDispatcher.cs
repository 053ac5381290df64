/*
 * Turns the polled pointer state into down, drag, up and click calls on one handler at a time.
 * Process finds what lies under the pointer through HitTest, then runs Press or a drag, and
 * Release last, so a press and release seen in one frame still give down, up and click. The
 * handler found at press is kept in a static field until release and receives the drags even when
 * the pointer has left it. The static state belongs to one engine and starts over when another one
 * calls.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;

namespace Versefold.Platform.UI;

/// <summary>
/// Sends the frame's pointer input to UI handlers, once per frame, from the first canvas to step.
/// Only canvases shown on the screen take the pointer: overlay canvases and those of cameras that
/// draw to the screen. Hits go to the topmost raycast target, in drawing order. A press that
/// moves past <see cref="PointerPress.TapSlop"/> is a drag: its release is no click.
/// </summary>
internal static class PointerDispatcher
{
    private static Engine? _engine;
    private static int _frame = -1;
    private static IPointerHandler? _pressed;
    private static Vector2 _pressPosition;
    private static Vector2 _last;

    public static void Process(Engine engine)
    {
        if (_engine != engine)
        {
            (_engine, _pressed, _frame, _last) = (engine, null, -1, default);
            PointerPress.OnDragControl = PointerPress.MovedPastTap = false;
        }
        if (_frame == engine.FrameCount)
            return;
        _frame = engine.FrameCount;
        var position = Input.Input.PointerPosition;
        if (!Input.Input.PointerPressed && !Input.Input.PointerReleased && (_pressed == null || position == _last))
            return;
        var hit = HitTest(engine, position);
        // Measured before Release so that a fast move and release in one frame is no click. The
        // press frame is left out because _pressPosition still holds the previous press. With a
        // slop of 12, moving from (100, 100) to (113, 100) sets the flag, and coming back does not
        // clear it.
        if (Vector2.Distance(position, _pressPosition) > PointerPress.TapSlop && !Input.Input.PointerPressed)
            PointerPress.MovedPastTap = true;
        if (Input.Input.PointerPressed)
            Press(hit, position);
        else if (Input.Input.PointerHeld && _pressed != null && position != _last && hit.Canvas != null)
            Guard(() => _pressed.OnDrag(Data(hit, position)));
        if (Input.Input.PointerReleased)
            Release(hit, position);
        _last = position;
    }

    private static void Press(Hit hit, Vector2 position)
    {
        _pressed = hit.Handler;
        _pressPosition = position;
        // Makes the delta passed to OnPointerDown zero.
        _last = position;
        PointerPress.OnDragControl = _pressed?.TakesDrags == true;
        PointerPress.MovedPastTap = false;
        if (_pressed != null)
            Guard(() => _pressed.OnPointerDown(Data(hit, position)));
    }

    private static void Release(Hit hit, Vector2 position)
    {
        var pressed = _pressed;
        // Cleared before the callbacks and the early return, so the press ends even when there is
        // no canvas to report.
        _pressed = null;
        if (pressed == null || hit.Canvas == null)
            return;
        var data = Data(hit, position);
        Guard(() => pressed.OnPointerUp(data));
        if (hit.Handler == pressed && !PointerPress.MovedPastTap)
            Guard(() => pressed.OnPointerClick(data));
    }

    private static PointerEventData Data(Hit hit, Vector2 position) =>
        new(position, _pressPosition, position - _last, hit.Canvas!, hit.WorldToSurface, hit.SurfacePoint);

    private readonly record struct Hit(IPointerHandler? Handler, Canvas? Canvas, Matrix4x4 WorldToSurface, Vector2 SurfacePoint);

    private static Hit HitTest(Engine engine, Vector2 screen)
    {
        var viewport = Display.ScreenToViewport(screen);
        // Flips y: at height 1080, a viewport y of 200 becomes 880.
        var surface = new Vector2(viewport.X, Display.Height - viewport.Y);
        // A later canvas replaces an earlier hit, but one the pointer misses is stored only while
        // nothing is found, so it hides nothing beneath. A graphic with no handler still counts as
        // a hit and blocks the canvases below.
        Hit? found = null;
        foreach (var canvas in ScreenCanvases(engine))
        {
            canvas.UpdateLayout();
            var map = canvas.WorldToSurface(Display.Width, Display.Height);
            if (TopGraphic(canvas.SceneObject, map, surface) is { } graphic)
                found = new Hit(HandlerOf(graphic.SceneObject), canvas, map, surface);
            else
                found ??= new Hit(null, canvas, map, surface);
        }
        return found ?? default;
    }

    /// <summary>Root canvases drawn on the screen, in drawing order.</summary>
    private static IEnumerable<Canvas> ScreenCanvases(Engine engine)
    {
        var list = new List<Canvas>();
        foreach (var root in engine.World.Roots)
            Collect(root, list);
        // The offset puts camera canvases below overlays: depth 2 sorts at -999998, before a
        // sorting order of 0. The sort is stable, so ties keep hierarchy order.
        return list.OrderBy(c => c.Placement == DrawGroupPlacement.Camera ? c.WorldCamera!.Depth - 1e6f : c.SortingOrder);
    }

    private static void Collect(SceneObject obj, List<Canvas> list)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        if (obj.GetComponent<Canvas>() is { Enabled: true } canvas && canvas.IsRootCanvas)
        {
            var placement = canvas.Placement;
            if (placement == DrawGroupPlacement.Screen || (placement == DrawGroupPlacement.Camera && canvas.WorldCamera!.TargetTexture == null))
                list.Add(canvas);
            // Canvases nested in a root are not listed; TopGraphic reaches their graphics through
            // the root's subtree.
            return;
        }
        foreach (var child in obj.Children)
            Collect(child, list);
    }

    /// <summary>The last raycast-target graphic in hierarchy order that contains the point.</summary>
    private static Graphic? TopGraphic(SceneObject obj, Matrix4x4 map, Vector2 point)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return null;
        Graphic? top = null;
        foreach (var c in obj.Components)
            if (c is Graphic { Enabled: true, RaycastTarget: true } g && g.Contains(map, point))
                top = g;
        foreach (var child in obj.Children)
            if (TopGraphic(child, map, point) is { } g)
                top = g;
        return top;
    }

    private static IPointerHandler? HandlerOf(SceneObject obj)
    {
        // Climbs to the nearest active handler, so a press on a label inside a button reaches the
        // button.
        for (var o = obj; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is IPointerHandler handler && c.IsActiveAndEnabled)
                    return handler;
        return null;
    }

    private static void Guard(Action action) => UIEvent.Guard(action);
}
