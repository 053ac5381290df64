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

    /// <summary>Draws the object's own drawables and its children; its own draw group is not consulted.</summary>
    public static void DrawContents(SceneObject obj, RenderContext context, ISet<IDrawGroup>? drawnGroups = null)
    {
        foreach (var c in obj.Components)
            if (c is IDrawable d && c.Enabled && !c.IsDestroyed)
                Draw(c, d, context);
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
