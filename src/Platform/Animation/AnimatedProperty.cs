namespace Versefold.Platform.Animation;

/// <summary>What an animation track drives, and how many numbers each of its keys holds after the time.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position: x, y (z kept) or x, y, z.</summary>
    Position,

    /// <summary>A rect's anchored position: x, y.</summary>
    AnchoredPosition,

    /// <summary>Local scale: one number for all axes, or x, y (z kept), or x, y, z.</summary>
    Scale,

    /// <summary>Rotation about z in degrees.</summary>
    Rotation,

    /// <summary>The colour of the first component with a colour (image, text, light…): r, g, b, a.</summary>
    Color,

    /// <summary>The alpha of that colour.</summary>
    Alpha,

    /// <summary>An image's fill amount.</summary>
    FillAmount,

    /// <summary>Whether the object is active: on at 0.5 and above, and never blended.</summary>
    Active,
}
