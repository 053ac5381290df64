using System.Globalization;
using System.Text.RegularExpressions;

namespace Versefold.Lyrics;

/// <summary>
/// SubRip subtitles: blocks of an optional counter, a timing line
/// "hh:mm:ss,mmm --> hh:mm:ss,mmm" and the text lines, separated by blank lines. Formatting tags
/// (&lt;i&gt;, &lt;b&gt;, &lt;u&gt;, &lt;s&gt;, &lt;font …&gt; and {\…} overrides) are removed.
/// </summary>
internal static partial class SrtReader
{
    [GeneratedRegex(@"^\s*(\d{1,3}):(\d{1,2}):(\d{1,2})[,.](\d{1,3})\s*-->\s*(\d{1,3}):(\d{1,2}):(\d{1,2})[,.](\d{1,3})")]
    private static partial Regex Timing();

    [GeneratedRegex(@"</?(?:i|b|u|s|font)(?:\s[^>]*)?>|\{\\[^}]*\}", RegexOptions.IgnoreCase)]
    private static partial Regex Formatting();

    public static bool Recognises(IReadOnlyList<string> lines) => lines.Any(l => Timing().IsMatch(l));

    public static LyricalData Read(IReadOnlyList<string> lines)
    {
        var cues = new List<Cue>();
        Match? timing = null;
        var text = new List<string>();
        foreach (var line in lines.Append(""))
        {
            if (line.Trim().Length == 0)
            {
                if (timing != null)
                    cues.Add(new Cue(Seconds(timing, 1), Seconds(timing, 5), string.Join("\n", text)));
                timing = null;
                text.Clear();
            }
            else if (timing == null)
                timing = Timing().Match(line) is { Success: true } m ? m : null; // the counter line reads as no timing
            else
                text.Add(Formatting().Replace(line, "").Trim());
        }
        return CueConverter.ToDocument(cues);
    }

    private static double Seconds(Match m, int first)
    {
        int Part(int i) => int.Parse(m.Groups[first + i].Value, CultureInfo.InvariantCulture);
        return Part(0) * 3600 + Part(1) * 60 + Part(2) + LrcReader.Fraction(m.Groups[first + 3].Value);
    }
}
