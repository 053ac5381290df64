using System.Numerics;
using Versefold.Platform.Core;

namespace Versefold.Platform.UI;

/// <summary>
/// Lays its active rect children out in one row, left to right in sibling order, each at its own
/// size, <see cref="Spacing"/> apart, the row centred in the rectangle (or from its left edge
/// plus <see cref="Padding"/> when it does not fit). Runs after the other steps, every frame.
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    public float Spacing { get; set; } = 10f;
    public float Padding { get; set; }

    public override void LateUpdate() => Arrange();

    public void Arrange()
    {
        if (RectTransform is not { } rect)
            return;
        var items = SceneObject.Children.Where(c => c.ActiveSelf && c.RectTransform != null).Select(c => c.RectTransform!).ToList();
        if (items.Count == 0)
            return;
        var total = items.Sum(i => i.Rect.Width) + Spacing * (items.Count - 1);
        var area = rect.Rect;
        var x = total <= area.Width - 2 * Padding ? area.X + (area.Width - total) / 2f : area.X + Padding;
        var y = area.Y + area.Height / 2f;
        foreach (var item in items)
        {
            var w = item.Rect.Width;
            var h = item.Rect.Height;
            var centre = new Vector2(x + w / 2f, y);
            var pivotOffset = new Vector2((item.Pivot.X - 0.5f) * w, (item.Pivot.Y - 0.5f) * h);
            var z = item.LocalPosition.Z;
            item.LocalPosition = new Vector3(centre + pivotOffset, z);
            x += w + Spacing;
        }
    }
}
