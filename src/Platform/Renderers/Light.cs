using Raylib_cs;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Color = Versefold.Platform.Core.Color;

namespace Versefold.Platform.Renderers;

/// <summary>
/// A point light seen on the canvas as a coloured additive glow around the object: its radius is
/// <see cref="Range"/> and its strength follows <see cref="Intensity"/> (1 = full colour at the core).
/// </summary>
public sealed class Light : Component, IDrawable
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Radius of the glow in world units.</summary>
    public float Range { get; set; } = 200f;

    public void Draw(RenderContext context)
    {
        if (!SpriteDrawing.CanDraw || Intensity <= 0f || Range <= 0f)
            return;
        var centre = context.ToTarget(Transform.Position);
        var radius = Range * context.PixelsPerUnit * SpriteDrawing.PlaneScale(Transform);
        if (SpriteDrawing.OffTarget(context, centre, radius))
            return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        SpriteDrawing.Glow(SpriteShape.Glow, centre, radius * 2f, radius * 2f, 0f, Color, Intensity);
        Raylib.EndBlendMode();
    }
}
