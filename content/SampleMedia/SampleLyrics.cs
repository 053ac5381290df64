/*
 * Renders one table of lines in two lyric formats, with times taken from the song's tempo: a bar
 * is four beats, 2.5 s at 96 bpm, and line i fills bar i. Json stamps a line with its end and Lrc
 * with its start, so the two differ by one bar. The table has as many entries as SongSynth.Bars
 * and must keep that length to end with the song.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Versefold.Content;

/// <summary>The sample song's words, one line a bar, written for this project.</summary>
public static class SampleLyrics
{
    public static readonly string[] Lines =
    [
        "♪",
        "City lights are waking up",
        "Neon rivers in the rain",
        "Every heartbeat turns it up",
        "Every corner calls my name",
        "Hold the moment, hold it tight",
        "We are stars that never fall",
        "Dancing through the summer night",
        "Can you hear the music call",
        "Turn the silence into sound",
        "Let the rhythm pull us near",
        "Feet above the spinning ground",
        "Every colour crystal clear",
        "Sing it louder, sing it true",
        "Versefold, this one's for you",
        "♪",
    ];

    private static double BarSeconds => 4 * SongSynth.BeatSeconds;

    /// <summary>Each line's time is when the next one replaces it.</summary>
    public static string Json()
    {
        // The first line gets "2.5" and the last "40". The invariant culture keeps the decimal
        // point whatever the machine's locale.
        var content = Lines.Select((line, i) => new Dictionary<string, string>
        {
            ["Lyrics"] = line,
            ["LyricsTime"] = ((i + 1) * BarSeconds).ToString("0.###", CultureInfo.InvariantCulture),
        });
        // The relaxed encoder writes ♪ and the apostrophe as they are instead of as escapes.
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["_LyricalContent"] = content },
            new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public static string Lrc()
    {
        var sb = new StringBuilder("[ti:City Lights]\n[ar:Versefold]\n");
        for (var i = 0; i < Lines.Length; i++)
        {
            var t = TimeSpan.FromSeconds(i * BarSeconds);
            sb.Append(CultureInfo.InvariantCulture, $"[{(int)t.TotalMinutes:00}:{t.Seconds:00}.{t.Milliseconds / 10:00}]{Lines[i]}\n");
        }
        return sb.ToString();
    }
}
