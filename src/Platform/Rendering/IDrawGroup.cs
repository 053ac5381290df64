namespace Versefold.Platform.Rendering;

/// <summary>
/// A component that takes over the drawing of its object's subtree (a root canvas): cameras and
/// the compositor hand it the whole subtree instead of visiting it themselves.
/// </summary>
public interface IDrawGroup
{
    /// <summary>False for a group nested in another: it is drawn as part of the outer one.</summary>
    bool IsGroupRoot { get; }

    DrawGroupPlacement Placement { get; }

    /// <summary>With <see cref="DrawGroupPlacement.Camera"/>: the camera that draws it.</summary>
    Camera? GroupCamera { get; }

    /// <summary>Order among groups drawn on the same surface; higher draws later, on top.</summary>
    int SortingOrder { get; }

    /// <summary>Draws the subtree. The context maps world units to the surface the group is drawn on.</summary>
    void DrawGroup(RenderContext context);
}
