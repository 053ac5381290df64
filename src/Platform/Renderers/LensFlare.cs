using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Color = Versefold.Platform.Core.Color;

namespace Versefold.Platform.Renderers;

/// <summary>
/// A lens flare: a glow with a horizontal streak at the object and a chain of ghosts along the line
/// from it through the centre of the target, all drawn additively. <see cref="Brightness"/> drives
/// it: 0 shows nothing, 1 is the authored look, higher values burn brighter and grow the glow.
/// </summary>
public sealed class LensFlare : Component, IDrawable
{
    /// <summary>Where each ghost sits on the line (0 = the source, 1 = the centre, 2 = mirrored), its size and tint.</summary>
    private static readonly (float At, float Size, SpriteShape Shape, Color Tint)[] Ghosts =
    [
        (0.32f, 0.20f, SpriteShape.Disc, new Color(1f, 0.55f, 0.2f, 0.35f)),
        (0.55f, 0.10f, SpriteShape.Glow, new Color(1f, 0.9f, 0.4f, 0.6f)),
        (0.78f, 0.42f, SpriteShape.Ring, new Color(0.35f, 0.85f, 1f, 0.45f)),
        (1.05f, 0.07f, SpriteShape.Disc, new Color(1f, 1f, 1f, 0.5f)),
        (1.30f, 0.26f, SpriteShape.Disc, new Color(0.7f, 0.4f, 1f, 0.28f)),
        (1.62f, 0.60f, SpriteShape.Ring, new Color(0.4f, 0.6f, 1f, 0.3f)),
        (2.00f, 0.30f, SpriteShape.Disc, new Color(0.45f, 1f, 0.6f, 0.22f)),
    ];

    public float Brightness { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;

    /// <summary>Radius of the source glow at brightness 1, in world units.</summary>
    public float Size { get; set; } = 120f;

    /// <summary>Whether the ghost chain is drawn (the glow and streak always are).</summary>
    public bool DrawGhosts { get; set; } = true;

    public void Draw(RenderContext context)
    {
        var strength = Brightness;
        if (!SpriteDrawing.CanDraw || strength <= 0f || Size <= 0f)
            return;
        var source = context.ToTarget(Transform.Position);
        var radius = Size * context.PixelsPerUnit * SpriteDrawing.PlaneScale(Transform);
        var glow = radius * MathF.Sqrt(strength);
        Raylib.BeginBlendMode(BlendMode.Additive);
        SpriteDrawing.Glow(SpriteShape.Glow, source, glow * 2f, glow * 2f, 0f, Color, MathF.Min(strength, 2f));
        SpriteDrawing.Glow(SpriteShape.Glow, source, glow * 7f, glow * 0.16f, 0f, Color, MathF.Min(strength, 1f) * 0.8f);
        if (DrawGhosts)
            DrawChain(context, source, radius, strength);
        Raylib.EndBlendMode();
    }

    private void DrawChain(RenderContext context, Vector2 source, float radius, float strength)
    {
        var centre = new Vector2(context.TargetWidth * 0.5f, context.TargetHeight * 0.5f);
        var toCentre = centre - source;
        // Ghosts grow a little with brightness but far less than the glow does.
        var size = radius * (0.75f + 0.25f * MathF.Sqrt(strength));
        var fade = MathF.Min(strength, 1.5f);
        foreach (var (at, scale, shape, tint) in Ghosts)
        {
            var colour = new Color(Color.R * tint.R, Color.G * tint.G, Color.B * tint.B, Color.A);
            var diameter = size * scale * 2f;
            var position = source + toCentre * at;
            if (!SpriteDrawing.OffTarget(context, position, diameter * 0.5f))
                SpriteDrawing.Glow(shape, position, diameter, diameter, 0f, colour, fade * tint.A);
        }
    }
}
