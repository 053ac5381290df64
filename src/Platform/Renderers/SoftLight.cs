using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Rendering;

namespace Versefold.Platform.Renderers;

/// <summary>
/// The soft light's falloff (<see cref="SpriteShape.Soft"/>) as rings of vertex colours under the
/// flat shader: a light covers much of the picture, and software GL fills it a third faster when
/// it samples no texture. Between rings the colour is interpolated linearly, within one colour
/// step of the sampled profile.
/// </summary>
internal static class SoftLight
{
    private const int Segments = 32;
    private const int Rings = 16;
    private static readonly Vector2[] Circle = UnitCircle.Of(Segments);
    private static readonly float[] Falloff = MakeFalloff();

    /// <summary>
    /// A full-strength core out to <paramref name="inner"/>, then the falloff out to
    /// <paramref name="outer"/>, <paramref name="passes"/> times over; false (nothing drawn) when
    /// the flat shader is not there.
    /// </summary>
    public static bool Draw(Vector2 centre, float inner, float outer, Color colour, int passes)
    {
        if (!FlatShader.Begin())
            return false;
        var core = inner >= 0.5f;
        Quads.BeginPlain(passes * Segments * (Rings + (core ? 1 : 0)));
        for (var pass = 0; pass < passes; pass++)
            for (var s = 0; s < Segments; s++)
            {
                Vector2 a = Circle[s], b = Circle[s + 1];
                if (core)
                    Quads.Solid(centre, colour, centre + a * inner, colour, centre + b * inner, colour, centre + b * inner, colour);
                for (var r = 0; r < Rings; r++)
                {
                    var (near, far) = (inner + (outer - inner) * r / Rings, inner + (outer - inner) * (r + 1) / Rings);
                    var (cNear, cFar) = (Faded(colour, Falloff[r]), Faded(colour, Falloff[r + 1]));
                    Quads.Solid(centre + a * near, cNear, centre + a * far, cFar, centre + b * far, cFar, centre + b * near, cNear);
                }
            }
        Quads.End();
        FlatShader.End();
        return true;
    }

    private static Color Faded(Color c, float f) => c with { A = (byte)MathF.Round(c.A * f) };

    private static float[] MakeFalloff()
    {
        var falloff = new float[Rings + 1];
        for (var r = 0; r <= Rings; r++)
            falloff[r] = SpriteTextures.Profile(SpriteShape.Soft, (float)r / Rings);
        return falloff;
    }
}
