/*
 * Evaluate finds the first key at or after t and blends linearly from the key before it; it does
 * not consult Enabled.
 */
using Versefold.Platform.Core;

namespace Versefold.Platform.Renderers;

/// <summary>Multiplies each particle's colour by a gradient over its life: keys in rising time, held past both ends.</summary>
public sealed class ColorOverLifetimeModule
{
    public bool Enabled { get; set; }
    public ColorKey[] Keys { get; set; } = [];

    public Color Evaluate(float t)
    {
        var keys = Keys;
        // White is the neutral factor: multiplying by it leaves a particle's colour unchanged.
        if (keys.Length == 0)
            return Color.White;
        if (t <= keys[0].Time)
            return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            // Of two keys both at 0.5, t = 0.5 stops at the first and anything later blends from
            // the second, giving a hard step.
            if (t > keys[i].Time)
                continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            // Keys at 0.2 and 0.6 with t = 0.3 give k = 0.25.
            var k = span <= 0f ? 1f : (t - a.Time) / span;
            return new Color(
                a.Color.R + (b.Color.R - a.Color.R) * k,
                a.Color.G + (b.Color.G - a.Color.G) * k,
                a.Color.B + (b.Color.B - a.Color.B) * k,
                a.Color.A + (b.Color.A - a.Color.A) * k);
        }
        return keys[^1].Color;
    }
}
