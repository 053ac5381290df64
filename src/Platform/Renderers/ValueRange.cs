namespace Versefold.Platform.Renderers;

/// <summary>
/// A start value picked uniformly between <see cref="Min"/> and <see cref="Max"/> for each particle.
/// Authored as {"Min": a, "Max": b}; in code a float converts to a fixed value.
/// </summary>
public struct ValueRange
{
    public ValueRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; set; }
    public float Max { get; set; }

    public static implicit operator ValueRange(float value) => new(value, value);

    /// <summary>A fixed value draws no random number, so it leaves the random sequence alone.</summary>
    public readonly float Pick() => Min == Max ? Min : Core.RandomSource.Range(Min, Max);

    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}
