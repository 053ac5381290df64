namespace Versefold.Platform.UI.Effects;

/// <summary>The shape of a UI gradient.</summary>
public enum UIGradientDirection
{
    /// <summary>Colour 1 at the left to colour 2 at the right.</summary>
    Horizontal,

    /// <summary>Colour 1 at the top to colour 2 at the bottom.</summary>
    Vertical,

    /// <summary>Colour 1 to colour 2 along an axis turned by the stored angle.</summary>
    Angle,

    /// <summary>Four corner colours (1 top-left, 2 top-right, 3 bottom-left, 4 bottom-right), turned by the stored angle.</summary>
    Diagonal,
}
