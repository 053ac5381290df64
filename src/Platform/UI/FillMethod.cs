namespace Versefold.Platform.UI;

/// <summary>How an image's fill amount reveals it.</summary>
public enum FillMethod
{
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A quarter turn about a corner: origin 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.</summary>
    Radial90,

    /// <summary>A half turn about an edge's middle: origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180,

    /// <summary>A whole turn about the centre, starting at origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}
