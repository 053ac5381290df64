using Versefold.Platform.Core;

namespace Versefold.Platform.Rendering;

/// <summary>
/// Visits a subtree depth first, in hierarchy order (an object's components, then its children
/// by sibling index), and draws every active, enabled <see cref="IDrawable"/>. A root draw group
/// met on the way draws its own subtree when it belongs to the camera drawing, or is skipped.
/// </summary>
public static class HierarchyDrawer
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Component, object> Failed = new();

    /// <summary>While set, drawables met are listed here instead of drawn.</summary>
    private static List<Drawing>? _listing;

    /// <summary>One drawable's turn in a draw, with the context it would be drawn in.</summary>
    internal readonly record struct Drawing(Component Component, IDrawable Drawable, RenderContext Context);

    /// <summary>
    /// Runs a draw without drawing and gives the drawables it would draw, in order, so a camera can
    /// leave out what a later opaque cover hides; <see cref="Draw(Drawing)"/> draws each.
    /// </summary>
    internal static List<Drawing> List(Action draw)
    {
        var outer = _listing;
        var listed = new List<Drawing>();
        _listing = listed;
        try
        {
            draw();
        }
        finally
        {
            _listing = outer;
        }
        return listed;
    }

    internal static void Draw(Drawing drawing) => Draw(drawing.Component, drawing.Drawable, drawing.Context);

    /// <summary>Draws the object's own drawables and its children; its own draw group is not consulted.</summary>
    public static void DrawContents(SceneObject obj, RenderContext context, ISet<IDrawGroup>? drawnGroups = null)
    {
        foreach (var c in obj.Components)
            if (c is IDrawable d && c.Enabled && !c.IsDestroyed)
            {
                if (_listing != null)
                    _listing.Add(new Drawing(c, d, context));
                else
                    Draw(c, d, context);
            }
        foreach (var child in obj.Children)
            DrawTree(child, context, drawnGroups);
    }

    /// <summary>Draws the object and its subtree, letting draw groups take over where they belong.</summary>
    public static void DrawTree(SceneObject obj, RenderContext context, ISet<IDrawGroup>? drawnGroups = null)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        if (GroupOf(obj) is { } group)
        {
            if (group.Placement == DrawGroupPlacement.World ||
                (group.Placement == DrawGroupPlacement.Camera && context.Camera != null && group.GroupCamera == context.Camera))
            {
                drawnGroups?.Add(group);
                group.DrawGroup(context);
            }
            return;
        }
        DrawContents(obj, context, drawnGroups);
    }

    /// <summary>The enabled root draw group on the object, if any.</summary>
    public static IDrawGroup? GroupOf(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is IDrawGroup g && c.Enabled && !c.IsDestroyed && g.IsGroupRoot)
                return g;
        return null;
    }

    private static void Draw(Component c, IDrawable drawable, RenderContext context)
    {
        try
        {
            drawable.Draw(context);
        }
        catch (Exception e)
        {
            if (Failed.TryAdd(c, e))
                Log.Info($"{c}: drawing failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
