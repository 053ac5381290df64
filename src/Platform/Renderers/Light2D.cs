using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Color = Versefold.Platform.Core.Color;
using RayColor = Raylib_cs.Color;

namespace Versefold.Platform.Renderers;

/// <summary>
/// A 2D point light: full strength inside <see cref="InnerRadius"/>, falling to nothing at
/// <see cref="OuterRadius"/>, drawn additively. <see cref="Intensity"/> scales it; above 1 the
/// fully lit area widens. <see cref="FalloffIntensity"/> (0..1) steepens the falloff.
/// </summary>
public sealed class Light2D : Component, IDrawable
{
    private const int Segments = 48;
    private const int Rings = 5;
    private static readonly Vector2[] UnitCircle = MakeUnitCircle();
    private static readonly RayColor[] RingColors = new RayColor[Rings + 1];
    private static readonly float[] RingRadii = new float[Rings + 1];

    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float InnerRadius { get; set; }
    public float OuterRadius { get; set; } = 150f;
    public float FalloffIntensity { get; set; } = 0.5f;

    public void Draw(RenderContext context)
    {
        if (!SpriteBatch.CanDraw || Intensity <= 0f || OuterRadius <= 0f)
            return;
        var centre = context.ToTarget(Transform.Position);
        var scale = context.PixelsPerUnit * SpriteBatch.PlaneScale(Transform);
        var outer = OuterRadius * scale;
        if (SpriteBatch.OffTarget(context, centre, outer))
            return;
        var inner = Math.Clamp(InnerRadius * scale, 0f, outer);
        FillRings(inner, outer);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Triangles.Begin(Segments * 3 * (1 + 2 * Rings));
        DrawCore(centre);
        for (var ring = 0; ring < Rings; ring++)
            DrawRing(centre, ring);
        Triangles.End();
        Raylib.EndBlendMode();
    }

    /// <summary>Radius and colour of each ring edge, from the inner radius (k = 0) out.</summary>
    private void FillRings(float inner, float outer)
    {
        // An exponent of 2 or more meets the outer edge with zero slope, so no rim shows.
        var exponent = 2f + 2f * Math.Clamp(FalloffIntensity, 0f, 1f);
        for (var k = 0; k <= Rings; k++)
        {
            var t = (float)k / Rings;
            RingRadii[k] = inner + (outer - inner) * t;
            var strength = MathF.Pow(1f - t, exponent);
            RingColors[k] = SpriteBatch.ToRay(Color, MathF.Min(1f, Intensity * strength));
        }
    }

    private static void DrawCore(Vector2 centre)
    {
        var radius = RingRadii[0];
        if (radius <= 0f)
            return;
        var c = RingColors[0];
        for (var s = 0; s < Segments; s++)
        {
            Triangles.Vertex(centre, c);
            Triangles.Vertex(centre + UnitCircle[s + 1] * radius, c);
            Triangles.Vertex(centre + UnitCircle[s] * radius, c);
        }
    }

    private static void DrawRing(Vector2 centre, int ring)
    {
        float r0 = RingRadii[ring], r1 = RingRadii[ring + 1];
        RayColor c0 = RingColors[ring], c1 = RingColors[ring + 1];
        for (var s = 0; s < Segments; s++)
        {
            var a = UnitCircle[s];
            var b = UnitCircle[s + 1];
            Triangles.Quad(centre + a * r0, c0, centre + a * r1, c1, centre + b * r1, c1, centre + b * r0, c0);
        }
    }

    private static Vector2[] MakeUnitCircle()
    {
        var points = new Vector2[Segments + 1];
        for (var s = 0; s <= Segments; s++)
        {
            var angle = s * MathF.Tau / Segments;
            points[s] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return points;
    }
}
