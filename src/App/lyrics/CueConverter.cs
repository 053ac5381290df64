namespace Versefold.Lyrics;

/// <summary>
/// Turns timed cues (a start each, sometimes an end) into a lyrics document, whose times say when
/// a line gives way to the next: the synchroniser shows line 0 from the very start and places line
/// i+1 at the time of line i.
/// </summary>
/// <remarks>
/// So a line's time is the start of the cue after it. When the first cue starts after 0 an empty
/// line comes first, held until that start, so the first words appear on time rather than at 0.
/// Cues that start together become one line (lines joined by "\n"). The last line keeps its own
/// end; an LRC line has none unless an empty cue follows it (the usual end marker), and then it
/// stays for good ("Infinity").
/// </remarks>
internal static class CueConverter
{
    public static LyricalData ToDocument(IEnumerable<Cue> cues)
    {
        var merged = Merge(cues.OrderBy(c => c.Start).ToList());
        DropEndMarker(merged);
        var data = new LyricalData();
        if (merged.Count == 0)
            return data;
        if (merged[0].Start > 0)
            data._LyricalContent.Add(Line("", merged[0].Start));
        for (var i = 0; i < merged.Count; i++)
        {
            var cue = merged[i];
            var until = i + 1 < merged.Count ? merged[i + 1].Start : LastEnd(cue);
            data._LyricalContent.Add(Line(cue.Text, until));
        }
        return data;
    }

    private static List<Cue> Merge(List<Cue> sorted)
    {
        var merged = new List<Cue>(sorted.Count);
        foreach (var cue in sorted)
        {
            if (merged.Count > 0 && merged[^1].Start == cue.Start)
            {
                var prev = merged[^1];
                var text = prev.Text.Length == 0 ? cue.Text : cue.Text.Length == 0 ? prev.Text : prev.Text + "\n" + cue.Text;
                merged[^1] = new Cue(prev.Start, Later(prev.End, cue.End), text);
            }
            else
                merged.Add(cue);
        }
        return merged;
    }

    /// <summary>A trailing empty cue without an end of its own only marks where the line before it ends.</summary>
    private static void DropEndMarker(List<Cue> cues)
    {
        if (cues.Count >= 2 && cues[^1] is { Text.Length: 0, End: null } marker)
        {
            cues.RemoveAt(cues.Count - 1);
            cues[^1] = cues[^1] with { End = marker.Start };
        }
    }

    private static double LastEnd(Cue cue) =>
        cue.End is { } end ? Math.Max(end, cue.Start) : double.PositiveInfinity;

    private static double? Later(double? a, double? b) =>
        a is null ? b : b is null ? a : Math.Max(a.Value, b.Value);

    private static LyricalContent Line(string text, double until) =>
        new() { Lyrics = text, LyricsTime = LyricsTimeFormat.Format(until) };
}
