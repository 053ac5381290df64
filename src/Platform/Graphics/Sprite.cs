using System.Numerics;
using Versefold.Platform.Core;

namespace Versefold.Platform.Graphics;

/// <summary>
/// A rectangle of a texture drawn as a picture: <see cref="Rect"/> in texture pixels with its
/// origin at the texture's bottom-left, a pivot as a fraction of the rectangle, and the number
/// of texture pixels per world unit.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; } = "";

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <exception cref="ArgumentException">the rectangle leaves the texture, or the scale is not positive</exception>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 ||
            rect.XMax > texture.Width + 0.001f || rect.YMax > texture.Height + 0.001f)
            throw new ArgumentException($"sprite rectangle {rect} is outside the {texture.Width} × {texture.Height} texture");
        if (!(pixelsPerUnit > 0))
            throw new ArgumentException($"pixels per unit must be positive, not {pixelsPerUnit}");
        return new Sprite(texture, rect, pivot, pixelsPerUnit) { Name = texture.Name };
    }

    /// <summary>The whole texture, pivot at its centre.</summary>
    public static Sprite Whole(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Texture coordinates of the rectangle: u left to right, v top to bottom of the picture.</summary>
    internal (float U0, float V0, float U1, float V1) Uv
    {
        get
        {
            float w = Texture.Width, h = Texture.Height;
            return (Rect.X / w, (h - Rect.YMax) / h, Rect.XMax / w, (h - Rect.Y) / h);
        }
    }
}
