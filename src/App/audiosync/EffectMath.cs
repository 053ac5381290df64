using System.Numerics;
using Color = Versefold.Platform.Core.Color;

namespace AudioSynchronizer;

/// <summary>
/// Interpolation and equality as every effect uses them. All arithmetic is single precision:
/// Lerp is (b − a) × t + a with t clamped to [0, 1] first, so a value one rounding step beside
/// its target stays there. Floats compare exactly; colours and vectors are equal when the sum of
/// their squared component differences is below <see cref="Tolerance"/>.
/// </summary>
internal static class EffectMath
{
    public const float Tolerance = 1e-10f;

    /// <summary>t limited to [0, 1]; NaN (0 / 0 from a zero beat time) counts as the whole way.</summary>
    public static float Clamp01(float t) => t > 0f ? (t < 1f ? t : 1f) : (t <= 0f ? 0f : 1f);

    public static float Lerp(float a, float b, float t) => Step(a, b, Clamp01(t));

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        t = Clamp01(t);
        return new Vector2(Step(a.X, b.X, t), Step(a.Y, b.Y, t));
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        return new Vector3(Step(a.X, b.X, t), Step(a.Y, b.Y, t), Step(a.Z, b.Z, t));
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Clamp01(t);
        return new Color(Step(a.R, b.R, t), Step(a.G, b.G, t), Step(a.B, b.B, t), Step(a.A, b.A, t));
    }

    public static bool Approximately(Vector2 a, Vector2 b) => Square(a.X - b.X) + Square(a.Y - b.Y) < Tolerance;

    public static bool Approximately(Vector3 a, Vector3 b) =>
        Square(a.X - b.X) + Square(a.Y - b.Y) + Square(a.Z - b.Z) < Tolerance;

    public static bool Approximately(Color a, Color b) =>
        Square(a.R - b.R) + Square(a.G - b.G) + Square(a.B - b.B) + Square(a.A - b.A) < Tolerance;

    private static float Step(float a, float b, float t) => (b - a) * t + a;

    private static float Square(float d) => d * d;
}
