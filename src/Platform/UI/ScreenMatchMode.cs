namespace Versefold.Platform.UI;

/// <summary>How the reference resolution is fitted to a surface of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Between matching the width (0) and the height (1), in log space.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference resolution stays visible.</summary>
    Expand,

    /// <summary>The reference resolution fills the surface, cropping one axis.</summary>
    Shrink,
}
