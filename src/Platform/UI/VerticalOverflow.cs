namespace Versefold.Platform.UI;

/// <summary>What happens to lines below the rectangle.</summary>
public enum VerticalOverflow
{
    /// <summary>They are drawn past it.</summary>
    Overflow,

    /// <summary>Lines that do not fit whole are dropped.</summary>
    Truncate,
}
