namespace Versefold.Platform.Animation;

/// <summary>How a track moves between two keys.</summary>
public enum Ease
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
