using System.Numerics;

namespace Versefold.Platform.Renderers;

/// <summary>Points around the unit circle, the first repeated at the end so that segment s runs from point s to s + 1.</summary>
internal static class UnitCircle
{
    public static Vector2[] Of(int segments)
    {
        var points = new Vector2[segments + 1];
        for (var s = 0; s <= segments; s++)
        {
            var angle = s * MathF.Tau / segments;
            points[s] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return points;
    }
}
