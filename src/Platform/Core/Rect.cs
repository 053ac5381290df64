namespace Versefold.Platform.Core;

/// <summary>An axis-aligned rectangle; y grows upwards like the canvas.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(float x, float y) => x >= X && x <= XMax && y >= Y && y <= YMax;
}
