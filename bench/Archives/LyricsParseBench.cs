/*
 * Builds the same 2000 lines in three text forms once, then times LyricsDocument.Parse on each.
 * Parse is handed only the text, with no word of its format, and the benchmarks return the number
 * of lines it found.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Versefold.Lyrics;

namespace Versefold.Bench.Archives;

/// <summary>Reading 2000 lyric lines as LRC and as SRT, against the same lines as the JSON document.</summary>
[MemoryDiagnoser]
public class LyricsParseBench
{
    private string _lrc = "";
    private string _srt = "";
    private string _json = "";

    [GlobalSetup]
    public void Setup()
    {
        var lrc = new StringBuilder("[ar:Bench]\n[offset:+100]\n");
        var srt = new StringBuilder();
        var json = new LyricalData();
        for (var i = 0; i < 2000; i++)
        {
            var t = TimeSpan.FromSeconds(i * 2.5);
            lrc.Append($"[{(int)t.TotalMinutes:00}:{t.Seconds:00}.{t.Milliseconds / 10:00}]Line number {i} of the song\n");
            srt.Append($"{i + 1}\n{t:hh\\:mm\\:ss\\,fff} --> {t + TimeSpan.FromSeconds(2):hh\\:mm\\:ss\\,fff}\nLine number {i} of the song\n\n");
            json._LyricalContent.Add(new LyricalContent { Lyrics = $"Line number {i} of the song", LyricsTime = LyricsTimeFormat.Format((i + 1) * 2.5) });
        }
        _lrc = lrc.ToString();
        _srt = srt.ToString();
        // System.Text.Json leaves public fields out unless IncludeFields is set.
        _json = JsonSerializer.Serialize(json, new JsonSerializerOptions { IncludeFields = true });
    }

    [Benchmark(Baseline = true)]
    public int Json() => LyricsDocument.Parse(_json)._LyricalContent.Count;

    [Benchmark]
    public int Lrc() => LyricsDocument.Parse(_lrc)._LyricalContent.Count;

    [Benchmark]
    public int Srt() => LyricsDocument.Parse(_srt)._LyricalContent.Count;
}
