namespace Versefold.Platform.UI;

/// <summary>How a canvas scaler picks the scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed factor.</summary>
    ConstantPixelSize,

    /// <summary>From the surface size against the reference resolution.</summary>
    ScaleWithScreenSize,
}
