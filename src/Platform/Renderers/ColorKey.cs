using Versefold.Platform.Core;

namespace Versefold.Platform.Renderers;

/// <summary>A colour at a point of a particle's life (t from 0 to 1).</summary>
public struct ColorKey
{
    public ColorKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }

    public float Time { get; set; }
    public Color Color { get; set; }
}
