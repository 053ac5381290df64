using System.Numerics;

namespace Versefold.Platform.Renderers;

/// <summary>
/// A value over a particle's life (t from 0 at birth to 1 at death): a constant, or a curve of
/// (t, value) keys scaled by <see cref="Constant"/>, which then acts as the curve's multiplier.
/// Assigning a float makes a constant and drops the keys.
/// Authored as {"Constant": c} or {"Constant": c, "Keys": [[t, value], …]}.
/// </summary>
public struct ParticleCurve
{
    public ParticleCurve(float constant, Vector2[]? keys = null)
    {
        Constant = constant;
        Keys = keys;
    }

    /// <summary>The value of a constant; the multiplier of a curve.</summary>
    public float Constant { get; set; }

    /// <summary>(t, value) pairs in rising t, linearly interpolated and held past both ends; null for a constant.</summary>
    public Vector2[]? Keys { get; set; }

    public readonly bool IsCurve => Keys is { Length: > 0 };

    public static implicit operator ParticleCurve(float constant) => new(constant);

    public readonly float Evaluate(float t) => IsCurve ? Constant * Sample(Keys!, t) : Constant;

    private static float Sample(Vector2[] keys, float t)
    {
        if (t <= keys[0].X)
            return keys[0].Y;
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.X)
                continue;
            var a = keys[i - 1];
            var span = b.X - a.X;
            return span <= 0f ? b.Y : a.Y + (b.Y - a.Y) * ((t - a.X) / span);
        }
        return keys[^1].Y;
    }

    public override readonly string ToString() => IsCurve ? $"curve ×{Constant} ({Keys!.Length} keys)" : $"{Constant}";
}
