namespace Versefold.Media;

/// <summary>Swipe directions; only <see cref="None"/>, <see cref="Up"/> and <see cref="Down"/> are recognised.</summary>
public enum Swipes
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    TopLeft = 4,
    BottomLeft = 5,
    Right = 6,
    TopRight = 7,
    BottomRight = 8,
}
