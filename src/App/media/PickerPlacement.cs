using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;
using Versefold.Templates;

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

    /// <summary>
    /// A picker entry: the button under <paramref name="parent"/> with its label, a live copy of the
    /// entry's blueprint as its thumbnail, and a press that calls <paramref name="onClick"/> with this button.
    /// </summary>
    public static (SceneObject Button, SceneObject Thumbnail) MakeEntry(Blueprint buttonBlueprint, SceneObject? parent,
        string label, Blueprint entry, Action<SceneObject> onClick)
    {
        var button = buttonBlueprint.Instantiate(parent);
        Place(button, parent);
        var container = button.GetComponent<TemplateContainer>();
        if (container?.Name is { } text)
            text.Value = label;
        var thumbnail = entry.Instantiate(container?.ThemeParent);
        PlaceStretched(thumbnail, container?.ThemeParent);
        container?.OnClick?.OnClick.AddListener(() => onClick(button));
        return (button, thumbnail);
    }
}
