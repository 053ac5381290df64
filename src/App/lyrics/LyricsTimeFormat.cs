using System.Globalization;

namespace Versefold.Lyrics;

/// <summary>
/// The number grammar of a <see cref="LyricalContent.LyricsTime"/>: optional surrounding white
/// space, sign, decimal point, group separators and exponent. Always read with the invariant
/// culture: under a comma-decimal culture "4.5" would otherwise read as 45.
/// </summary>
public static class LyricsTimeFormat
{
    private const NumberStyles Grammar = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>The time in seconds; throws <see cref="FormatException"/> when the text is no number.</summary>
    public static float Parse(string? text) =>
        TryParse(text, out var seconds) ? seconds : throw new FormatException($"'{text}' is not a lyrics time");

    public static bool TryParse(string? text, out float seconds) =>
        float.TryParse(text, Grammar, CultureInfo.InvariantCulture, out seconds);

    /// <summary>Seconds as lyrics-time text, to the millisecond ("4.5", "65.125"); infinity is "Infinity".</summary>
    public static string Format(double seconds) =>
        double.IsPositiveInfinity(seconds)
            ? "Infinity"
            : Math.Round(seconds, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
