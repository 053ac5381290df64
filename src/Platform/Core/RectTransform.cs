using System.Numerics;

namespace Versefold.Platform.Core;

/// <summary>
/// A UI rectangle laid out inside its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of itself) and offsets in canvas pixels. The local position is the pivot's
/// place in the parent, so effects that move a transform move UI elements too.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    private float _z;

    /// <summary>Rectangle of the parent in its own local space, or the canvas size for a root.</summary>
    public Rect ParentRect => Parent is RectTransform pr ? pr.Rect : new Rect(0, 0, 0, 0);

    /// <summary>This rectangle in its own local space: the pivot sits at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            return new Vector2((AnchorMax.X - AnchorMin.X) * p.Width, (AnchorMax.Y - AnchorMin.Y) * p.Height) + SizeDelta;
        }
    }

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var p = ParentRect;
        var anchorSpan = axis == 0 ? (AnchorMax.X - AnchorMin.X) * p.Width : (AnchorMax.Y - AnchorMin.Y) * p.Height;
        SizeDelta = axis == 0 ? SizeDelta with { X = size - anchorSpan } : SizeDelta with { Y = size - anchorSpan };
    }

    /// <summary>Where the pivot would sit with a zero anchored position, in the parent's space.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            var p = ParentRect;
            var min = new Vector2(p.X + AnchorMin.X * p.Width, p.Y + AnchorMin.Y * p.Height);
            var max = new Vector2(p.X + AnchorMax.X * p.Width, p.Y + AnchorMax.Y * p.Height);
            return min + (max - min) * Pivot;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var at = AnchorReference + AnchoredPosition;
            return new Vector3(at.X, at.Y, _z);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _z = value.Z;
        }
    }

    /// <summary>Fills the parent exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }
}
