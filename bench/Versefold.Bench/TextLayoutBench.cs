using BenchmarkDotNet.Attributes;
using Versefold.Platform.Core;
using Versefold.Platform.UI.Typography;

namespace Versefold.Bench;

/// <summary>
/// What laying out one 80-character lyric line costs: the first layout of a line (itemising,
/// bidi, choosing faces, shaping every run, breaking into lines), the same line again (kept
/// layouts), and beside them HarfBuzz shaping the whole line in one face with nothing else.
/// </summary>
[MemoryDiagnoser]
public class TextLayoutBench
{
    private static readonly Dictionary<string, string> Samples = new()
    {
        ["latin"] = "Every beat a heartbeat, every night we dance until the morning light comes again",
        ["hindi"] = "नमस्ते दुनिया क्षत्रिय गीत गाओ साथ में हम सब मिलकर नाचेंगे रात भर सुबह तक प्यार से गाते रहें",
        ["thai"] = "สวัสดีชาวโลก เราจะร้องเพลงด้วยกันทั้งคืนจนถึงเช้า หัวใจของเราเต้นไปพร้อมกับจังหวะดนตรี",
        ["arabic"] = "لا إله إلا الله نغني معا طوال الليل حتى الصباح ١٢٣ and 2024 قلوبنا ترقص مع الإيقاع",
        ["japanese"] = "こんにちは世界、一緒に歌を歌おう。夜が明けるまで踊り続けよう、心はリズムと共に鼓動する。光の中で君と二人、永遠に歌い続けたい",
    };

    private int _n;
    private LaidRun _longest;

    [Params("latin", "hindi", "thai", "arabic", "japanese")]
    public string Script { get; set; } = "latin";

    [GlobalSetup]
    public void Setup()
    {
        // Fonts are found and opened once, before anything is measured.
        var first = TextLayout.Build(Settings(0));
        _longest = first.Runs.OrderByDescending(r => r.End - r.Start).First();
        Console.WriteLine($"{Script}: {Samples[Script].Length} UTF-16 units, {first.Runs.Count} runs, {first.LineCount} lines");
    }

    /// <summary>A line not laid out before: the rectangle moves by a hair each time, so nothing is reused.</summary>
    [Benchmark]
    public int FirstLayout() => TextLayout.Build(Settings(++_n)).Glyphs.Count;

    [Benchmark]
    public int SameLineAgain() => TextLayout.Build(Settings(0)).Glyphs.Count;

    [Benchmark(Baseline = true)]
    public int HarfBuzzAlone() => TextShaper.Shape(Samples[Script], 0, Samples[Script].Length, _longest.Face, 52, _longest.RightToLeft,
        _longest.Script, null).Count;

    private TextLayoutSettings Settings(int n) => new()
    {
        Text = Samples[Script],
        Size = 52,
        Alignment = Versefold.Platform.UI.TextAnchor.MiddleCenter,
        Rect = new Rect(-340 + n * 1e-4f, -200, 680, 400),
    };
}
