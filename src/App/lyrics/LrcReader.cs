using System.Globalization;
using System.Text.RegularExpressions;

namespace Versefold.Lyrics;

/// <summary>
/// LRC lyrics: lines led by one or more time tags [mm:ss], [mm:ss.xx] or [mm:ss.xxx]. The
/// [offset:±ms] tag shifts every time (a positive offset shows lines sooner); other tags such as
/// [ar:], [ti:] or [length:] are metadata and ignored, as are lines without a time. Word times of
/// the enhanced form (&lt;mm:ss.xx&gt;) are removed from the text.
/// </summary>
internal static partial class LrcReader
{
    [GeneratedRegex(@"^\[(\d{1,4}):(\d{1,2})(?:[.:](\d{1,3}))?\]")]
    private static partial Regex TimeTag();

    [GeneratedRegex(@"^\[offset:\s*([+-]?\d{1,9})\s*\]", RegexOptions.IgnoreCase)]
    private static partial Regex OffsetTag();

    [GeneratedRegex(@"<\d{1,4}:\d{1,2}(?:[.:]\d{1,3})?>")]
    private static partial Regex WordTime();

    [GeneratedRegex(@"^\[[a-z#]+:[^\]]*\]\s*$", RegexOptions.IgnoreCase)]
    private static partial Regex MetadataTag();

    /// <summary>True when some line starts with a time tag.</summary>
    public static bool Recognises(IReadOnlyList<string> lines) =>
        lines.Any(l => TimeTag().IsMatch(l.TrimStart()));

    /// <summary>True when some line is a metadata tag such as [ti:…] or [ar:…]: an LRC file, timed or not.</summary>
    public static bool HasTags(IReadOnlyList<string> lines) =>
        lines.Any(l => MetadataTag().IsMatch(l.Trim()));

    public static LyricalData Read(IReadOnlyList<string> lines)
    {
        var cues = new List<Cue>();
        var offsetSeconds = 0.0;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (OffsetTag().Match(line) is { Success: true } offset)
            {
                offsetSeconds = int.Parse(offset.Groups[1].Value, CultureInfo.InvariantCulture) / 1000.0;
                continue;
            }
            var times = new List<double>();
            while (TimeTag().Match(line) is { Success: true } tag)
            {
                times.Add(Seconds(tag));
                line = line[tag.Length..].TrimStart();
            }
            var text = WordTime().Replace(line, "").Trim();
            foreach (var t in times)
                cues.Add(new Cue(t, null, text));
        }
        // The offset may stand anywhere; it applies to the whole file.
        return CueConverter.ToDocument(cues.Select(c => c with { Start = Math.Max(0, c.Start - offsetSeconds) }));
    }

    private static double Seconds(Match tag)
    {
        var minutes = int.Parse(tag.Groups[1].Value, CultureInfo.InvariantCulture);
        var seconds = int.Parse(tag.Groups[2].Value, CultureInfo.InvariantCulture);
        return minutes * 60 + seconds + Fraction(tag.Groups[3].Value);
    }

    /// <summary>"5" is tenths, "05" hundredths, "005" thousandths.</summary>
    internal static double Fraction(string digits) =>
        digits.Length == 0 ? 0 : int.Parse(digits, CultureInfo.InvariantCulture) / Math.Pow(10, digits.Length);
}
