using System.Numerics;
using Versefold.Platform.Core;

namespace Versefold.Media;

/// <summary>How themes, transitions and their picker buttons are put in place.</summary>
public static class PickerPlacement
{
    /// <summary>Under <paramref name="parent"/>, scale 1, at its origin.</summary>
    public static void Place(SceneObject obj, SceneObject? parent)
    {
        obj.SetParent(parent);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>As <see cref="Place"/>, with the rectangle over the whole parent (both offsets 0).</summary>
    public static void PlaceStretched(SceneObject obj, SceneObject? parent)
    {
        Place(obj, parent);
        if (obj.RectTransform is { } rt)
        {
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
        }
    }
}
