namespace Versefold.Platform.Animation;

/// <summary>
/// Keys of one property of one object: <see cref="Path"/> names a descendant of the animator's
/// object ("" for the object itself, "a/b" for a path); each key is [time, value…], times in
/// seconds and in increasing order.
/// </summary>
public sealed class AnimationTrack
{
    public string Path { get; set; } = "";
    public AnimatedProperty Property { get; set; }
    public Ease Ease { get; set; } = Ease.Linear;
    public List<float[]> Keys { get; set; } = new();

    /// <summary>Time of the last key (0 without keys).</summary>
    public float Duration => Keys.Count == 0 ? 0f : Keys.Max(k => k.Length > 0 ? k[0] : 0f);

    /// <summary>The value at a time into <paramref name="values"/> (as many numbers as the keys hold).</summary>
    public int Sample(float time, Span<float> values)
    {
        if (Keys.Count == 0)
            return 0;
        var (before, after) = Bracket(time);
        var a = Keys[before];
        var b = Keys[after];
        var count = Math.Min(Math.Min(a.Length, b.Length) - 1, values.Length);
        var span = b[0] - a[0];
        var t = span > 0 ? Math.Clamp((time - a[0]) / span, 0f, 1f) : 1f;
        t = Shape(Property == AnimatedProperty.Active ? Ease.Step : Ease, t);
        for (var i = 0; i < count; i++)
            values[i] = float.Lerp(a[i + 1], b[i + 1], t);
        return Math.Max(count, 0);
    }

    private (int Before, int After) Bracket(float time)
    {
        var before = 0;
        for (var i = 0; i < Keys.Count; i++)
        {
            if (Keys[i].Length == 0)
                continue;
            if (Keys[i][0] <= time)
                before = i;
            else
                return (before, Keys[before][0] <= time ? i : before);
        }
        return (before, before);
    }

    private static float Shape(Ease ease, float t) => ease switch
    {
        Ease.EaseIn => t * t,
        Ease.EaseOut => 1f - (1f - t) * (1f - t),
        Ease.EaseInOut => t * t * (3f - 2f * t),
        Ease.Step => t >= 1f ? 1f : 0f,
        _ => t,
    };
}
