using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Color = Versefold.Platform.Core.Color;

namespace Versefold.Platform.Renderers;

/// <summary>
/// A 2D point light: full strength inside <see cref="InnerRadius"/>, falling smoothly to nothing at
/// <see cref="OuterRadius"/>, drawn additively. <see cref="Intensity"/> scales it; above 1 the core
/// saturates and the lit area widens.
/// </summary>
public sealed class Light2D : Component, IDrawable
{
    private const int Segments = 32;
    private const int MaxPasses = 4;
    private static readonly Vector2[] Circle = UnitCircle.Of(Segments);

    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float InnerRadius { get; set; }
    public float OuterRadius { get; set; } = 150f;

    public void Draw(RenderContext context)
    {
        if (!SpriteDrawing.CanDraw || Intensity <= 0f || OuterRadius <= 0f)
            return;
        var centre = context.ToTarget(Transform.Position);
        var scale = context.PixelsPerUnit * SpriteDrawing.PlaneScale(Transform);
        var outer = OuterRadius * scale;
        if (SpriteDrawing.OffTarget(context, centre, outer))
            return;
        var inner = Math.Clamp(InnerRadius * scale, 0f, outer);
        var passes = Math.Clamp((int)MathF.Ceiling(Intensity), 1, MaxPasses);
        var colour = SpriteDrawing.ToRay(Color, MathF.Min(Intensity / passes, 1f));
        if (colour.A == 0)
            return;
        Raylib.BeginBlendMode(BlendMode.Additive);
        if (!SoftLight.Draw(centre, inner < 0.5f ? 0f : inner, outer, colour, passes))
        {
            if (inner < 0.5f)
                SpriteDrawing.Glow(SpriteShape.Soft, centre, outer * 2f, outer * 2f, 0f, Color, Intensity);
            else
                DrawWithCore(centre, inner, outer, colour, passes);
        }
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// The light from the atlas's soft sprite, where its own shader cannot be used: one quad per
    /// segment whose texture coordinates run from the sprite's centre (at the light's centre and at
    /// the inner radius) to its rim (at the outer), so the falloff starts at the core.
    /// </summary>
    private static void DrawWithCore(Vector2 centre, float inner, float outer, Raylib_cs.Color colour, int passes)
    {
        var (uvCentre, uvRadius) = SpriteTextures.Circle(SpriteShape.Soft);
        Quads.Begin(passes * Segments * 2);
        for (var pass = 0; pass < passes; pass++)
            for (var s = 0; s < Segments; s++)
            {
                Vector2 a = Circle[s], b = Circle[s + 1];
                // The core as a quad with a corner doubled, then the ring segment.
                Quads.Textured(centre, uvCentre, centre + a * inner, uvCentre, centre + b * inner, uvCentre, centre + b * inner, uvCentre, colour);
                Quads.Textured(centre + a * inner, uvCentre, centre + a * outer, uvCentre + a * uvRadius,
                    centre + b * outer, uvCentre + b * uvRadius, centre + b * inner, uvCentre, colour);
            }
        Quads.End();
    }
}
