using System.Numerics;
using Versefold.Platform.Core;

namespace Versefold.Platform.UI.Effects;

/// <summary>
/// Multiplies the graphic on its object by a gradient, computed per pixel by the UI effect
/// shader across the graphic's rectangle. Rotation is in degrees, positive turning clockwise; a
/// horizontal gradient reads −90 and a vertical one 0 whatever angle is stored, and writing the
/// rotation stores the angle. Offsets slide the colours along the gradient (about −1 to 1).
/// </summary>
public sealed class UIGradient : Component
{
    public UIGradientDirection Direction { get; set; } = UIGradientDirection.Horizontal;
    public Color Color1 { get; set; } = Color.White;
    public Color Color2 { get; set; } = Color.White;
    public Color Color3 { get; set; } = Color.White;
    public Color Color4 { get; set; } = Color.White;

    /// <summary>The stored angle in degrees, used by angle and diagonal gradients.</summary>
    public float Angle { get; set; }

    /// <summary>Offset along the gradient; for a diagonal gradient the vertical offset.</summary>
    public float Offset { get; set; }

    /// <summary>The horizontal offset of a diagonal gradient.</summary>
    public float HorizontalOffset { get; set; }

    public float Rotation
    {
        get => Direction switch
        {
            UIGradientDirection.Horizontal => -90f,
            UIGradientDirection.Vertical => 0f,
            _ => Angle,
        };
        set => Angle = value;
    }

    /// <summary>x the horizontal offset, y the vertical one (the same value as <see cref="Offset"/>).</summary>
    public Vector2 Offset2
    {
        get => new(HorizontalOffset, Offset);
        set
        {
            HorizontalOffset = value.X;
            Offset = value.Y;
        }
    }
}
