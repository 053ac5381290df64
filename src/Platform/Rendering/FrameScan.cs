/*
 * Walks the active scene tree once, depth first, and sorts what it meets into lists of cameras,
 * screen groups and camera groups. Of runs the walk, then reorders cameras by Depth and screen
 * groups by SortingOrder, while camera groups stay in hierarchy order.
 */
using Versefold.Platform.Core;

namespace Versefold.Platform.Rendering;

/// <summary>The enabled cameras and root draw groups of the active scene tree, in hierarchy order.</summary>
internal sealed class FrameScan
{
    public List<Camera> Cameras { get; } = new();
    public List<IDrawGroup> ScreenGroups { get; } = new();
    public List<IDrawGroup> CameraGroups { get; } = new();

    public static FrameScan Of(Engine engine)
    {
        var scan = new FrameScan();
        foreach (var root in engine.World.Roots)
            scan.Visit(root);
        // Stable: groups of equal order keep hierarchy order.
        var sorted = scan.ScreenGroups.OrderBy(g => g.SortingOrder).ToList();
        scan.ScreenGroups.Clear();
        scan.ScreenGroups.AddRange(sorted);
        var cameras = scan.Cameras.OrderBy(c => c.Depth).ToList();
        scan.Cameras.Clear();
        scan.Cameras.AddRange(cameras);
        return scan;
    }

    private void Visit(SceneObject obj)
    {
        // ActiveSelf speaks for this object alone, so returning here is what leaves out everything
        // below an inactive parent.
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        foreach (var c in obj.Components)
            if (c is Camera camera && c.Enabled && !c.IsDestroyed)
                Cameras.Add(camera);
        if (HierarchyDrawer.GroupOf(obj) is { } group)
        {
            // A camera group whose camera is null or inactive falls back to the screen. A World
            // group enters neither list; HierarchyDrawer.DrawTree draws it when met.
            if (group.Placement == DrawGroupPlacement.Screen ||
                (group.Placement == DrawGroupPlacement.Camera && group.GroupCamera is not { IsActiveAndEnabled: true }))
                ScreenGroups.Add(group);
            else if (group.Placement == DrawGroupPlacement.Camera)
                CameraGroups.Add(group);
        }
        foreach (var child in obj.Children)
            Visit(child);
    }
}
