namespace Versefold.Platform.UI;

/// <summary>Where a root canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over the screen, after the cameras; laid out at the screen's size.</summary>
    ScreenSpaceOverlay,

    /// <summary>By its <see cref="Canvas.WorldCamera"/> into that camera's target, laid out at the target's size.</summary>
    ScreenSpaceCamera,

    /// <summary>In the world, drawn by any camera whose subtree holds it, at its own rectangle's size.</summary>
    WorldSpace,
}
