/*
 * Runs the benchmark named by the first argument. The switch hands over to a local function or a
 * helper class, and these share the option list, the width and a temporary folder, which the
 * finally block deletes whether or not the mode throws. Encode and Determinism call
 * SampleProject.EnsureMedia before they export, while HarnessAvOffset writes its own click track
 * as the song. Figures go out through Print in invariant culture; the kicks of click-track are
 * written as bare numbers.
 */
using System.Globalization;
using System.Security.Cryptography;
using Versefold.Bench.Export;
using Versefold.Host;
using Versefold.Templates;

// Export benchmarks, printed as "NAME: VALUE" lines (see README.md).
//   encode [--width W] [--seconds S] [--template NAME]   a template recorded through the camera frame
//                                                        source on the fixed step, against ffmpeg alone
//   av-offset [--realtime] [--lookahead N] [--width W]   Calibration over the click track, picture against sound
//   determinism [--width W] [--seconds S]                two fixed-step exports of one project, frame by frame
//   analyze FILE                                         the av-offset of a Calibration export over the click track
//   peer FILE                                            ffmpeg alone encoding that file's frames again (seconds)
//   lyric-video SONG PHOTO LYRICS [--width W]             ffmpeg alone making a lyric video of them (seconds)
//   click-track FILE SECONDS                             writes the click track (and prints its kicks)

var options = args.ToList();
// The mode is positional: with no arguments it is encode, otherwise the first argument is taken as
// the mode, so "--width 480" on its own ends in the default case.
var mode = options.FirstOrDefault() ?? "encode";
var width = Option("--width", 720);
var folder = Directory.CreateTempSubdirectory("vf-bench-export-").FullName;
try
{
    switch (mode)
    {
        case "encode": Encode(); break;
        case "av-offset": HarnessAvOffset(); break;
        case "determinism": Determinism(); break;
        case "analyze": PrintOffset(Text("--name", "av-offset"), AvOffset.Measure(options[1])); break;
        case "peer":
            var (seconds, frames) = FfmpegAlone.EncodeFramesOf(options[1]);
            Print("peer-frames", frames);
            Print("peer-seconds", seconds);
            break;
        case "lyric-video":
            Print($"ffmpeg-lyric-video-s-{width}", LyricVideo.Make(options[1], options[2], options[3], width, folder));
            break;
        case "click-track":
            foreach (var kick in ClickTrack.Write(options[1], double.Parse(options[2], CultureInfo.InvariantCulture)))
                Console.WriteLine(kick.ToString("0.0000", CultureInfo.InvariantCulture));
            break;
        default: throw new ArgumentException($"unknown mode {mode}");
    }
}
finally
{
    // Recursive, so a file that has to outlast the run must be copied out before this point, as
    // --keep does.
    Directory.Delete(folder, true);
}

void Encode()
{
    var seconds = Option("--seconds", 10);
    var template = Text("--template", SampleProject.PreferredTemplate);
    SampleProject.EnsureMedia();
    var o = new HarnessOptions(Archive(template), Blueprint(template), SampleProject.Song, width, folder) { Seconds = seconds };
    HarnessExport.Run(o with { Seconds = 2 });   // warm-up: JIT, shaders, the template's textures
    // The same export with recording off, which sets the cost of drawing apart from that of
    // encoding.
    var drawOnly = HarnessExport.Run(o with { Record = false });
    var runs = Enumerable.Range(0, 3).Select(_ => HarnessExport.Run(o)).ToList();
    // Other load on the machine only adds time, so the fastest of three counts. The whole run is
    // kept, not just its time, because its path and frame-source figure are used below.
    var best = runs.MinBy(r => r.WallSeconds)!;
    // The peer encodes the frames decoded from the best run's own file, so both frame rates divide
    // the same count.
    var frames = FfmpegAlone.FramesOf(best.Path!, width, o.Height);
    var alone = Enumerable.Range(0, 3).Select(_ => FfmpegAlone.Encode(frames, width, o.Height, folder)).Min();
    Print($"harness-frames-{width}", frames.Count);
    Print($"draw-only-fps-{width}", drawOnly.Frames / drawOnly.WallSeconds);
    Print($"harness-export-fps-{width}", frames.Count / best.WallSeconds);
    Print($"ffmpeg-alone-fps-{width}", frames.Count / alone);
    Print($"frame-source-ms-{width}", best.FrameSourceMs);
    // Above 1 the harness is the slower side: 6 s against 4 s prints 1.5.
    Print($"encode-ratio-harness-{width}", best.WallSeconds / alone);
    Print($"realtime-ratio-harness-{width}", best.WallSeconds / best.RecordedSeconds);
}

void HarnessAvOffset()
{
    var song = Path.Combine(folder, "clicks.wav");
    ClickTrack.Write(song, Option("--seconds", 20));
    var realtime = options.Contains("--realtime");
    // Null means the flag is absent, which keeps it apart from an explicit 0; only a given value
    // adds the suffix to the printed name.
    var lookahead = options.Contains("--lookahead") ? Option("--lookahead", 0) : (int?)null;
    var run = HarnessExport.Run(new HarnessOptions(Archive("Calibration"), "Calibration", song, width, folder)
        { Realtime = realtime, LookaheadFrames = lookahead });
    var name = "av-offset-harness" + (realtime ? "-realtime" : "") + (lookahead is { } l ? $"-lookahead-{l}" : "");
    PrintOffset(name, AvOffset.Measure(run.Path!));
    Print($"{name}-wall-s", run.WallSeconds);
    if (Text("--keep", "") is { Length: > 0 } keep)
        File.Copy(run.Path!, keep, overwrite: true);
}

void Determinism()
{
    SampleProject.EnsureMedia();
    var o = new HarnessOptions(Archive(SampleProject.PreferredTemplate), Blueprint(SampleProject.PreferredTemplate), SampleProject.Song, width, folder)
        { Seconds = Option("--seconds", 10) };
    // The inner ToList hashes all frames of the first export before the second one starts, and
    // leaves only a hex string for each frame.
    var hashes = Enumerable.Range(0, 2).Select(_ =>
    {
        var path = HarnessExport.Run(o).Path!;
        return FfmpegAlone.FramesOf(path, width, o.Height).Select(f => Convert.ToHexString(SHA256.HashData(f))).ToList();
    }).ToList();
    // Frames are paired by index up to the end of the shorter run, so one dropped frame shifts all
    // later pairs.
    var same = hashes[0].Zip(hashes[1]).Count(p => p.First == p.Second);
    Print($"determinism-frames-{width}", hashes[0].Count);
    Print($"determinism-identical-frames-{width}", same);
}

void PrintOffset(string name, AvOffset offset)
{
    Print($"{name}-kicks", offset.Kicks);
    Print($"{name}-pairs", offset.OffsetsSeconds.Length);
    Print($"{name}-worst-ms", offset.WorstSeconds * 1000);
    Print($"{name}-mean-ms", offset.MeanSeconds * 1000);
    // Min and Max throw on an empty sequence; with no pairs the NaN default is printed instead.
    Print($"{name}-min-ms", offset.OffsetsSeconds.DefaultIfEmpty(double.NaN).Min() * 1000);
    Print($"{name}-max-ms", offset.OffsetsSeconds.DefaultIfEmpty(double.NaN).Max() * 1000);
}

// Finds the archive whose file name without extension equals the template name exactly, case
// included.
string Archive(string template) =>
    BuiltInTemplates.EnsureBuilt().FirstOrDefault(a => Path.GetFileNameWithoutExtension(a) == template)
    ?? throw new ArgumentException($"no built-in template {template}");

// Takes the first blueprint the archive lists, and throws if it lists none.
string Blueprint(string template)
{
    using var archive = Versefold.Platform.Archives.AssetArchive.Open(Archive(template));
    return archive.BlueprintNames.First();
}

void Print(string name, double value) => Console.WriteLine($"{name}: {value.ToString("0.###", CultureInfo.InvariantCulture)}");

// The value is the argument after the first occurrence of the name. "encode --width 480" gives
// 480; a missing name, or a name in last place, gives the fallback; a value that is no integer
// throws.
int Option(string name, int fallback)
{
    var at = options.IndexOf(name);
    return at >= 0 && at + 1 < options.Count ? int.Parse(options[at + 1], CultureInfo.InvariantCulture) : fallback;
}

string Text(string name, string fallback)
{
    var at = options.IndexOf(name);
    return at >= 0 && at + 1 < options.Count ? options[at + 1] : fallback;
}
