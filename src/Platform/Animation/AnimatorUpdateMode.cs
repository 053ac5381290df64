namespace Versefold.Platform.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: stands still at time scale 0.</summary>
    Normal,

    /// <summary>Real frame time: menus keep moving while the preview is paused.</summary>
    UnscaledTime,
}
