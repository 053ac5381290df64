/*
 * Compares the recorder with a lone ffmpeg, or measures its memory or the x264 presets, as the
 * options choose. MeasureSpeed, MeasureMemory and ComparePresets all drive the recorder through
 * Record, on raw frames from SyntheticFrames; FfmpegAlone encodes such frames as the peer and Ssim
 * scores a kept recording against them. Output files go into one temporary folder, removed in the
 * finally block. The local functions read that folder, the options and the frame count as shared
 * state.
 */
using System.Diagnostics;
using System.Globalization;
using Versefold.Bench.Recording;
using Versefold.Platform.Recording;

// Encode speed of the recorder against ffmpeg alone on the same raw frames, and peak memory.
//   speed (default): encode-ratio = recorder wall time / ffmpeg-alone wall time, best of three runs
//   --memory SECONDS: one 1080 × 1920 recording with audio, then the process's peak memory
//   --presets: speed and SSIM against the source of each x264 preset at 720 × 1280
// Output: "NAME: VALUE" lines.

var options = args.ToList();
var frameCount = Option("--frames", 300);
// 0, the default, means no memory run; a positive value wins over --presets.
var memorySeconds = Option("--memory", 0);
var folder = Directory.CreateTempSubdirectory("vf-bench-rec-").FullName;
try
{
    if (memorySeconds > 0)
        MeasureMemory(memorySeconds);
    else if (options.Contains("--presets"))
        ComparePresets();
    else
        foreach (var (w, h) in new[] { (720, 1280), (1080, 1920) })
            MeasureSpeed(w, h);
}
finally
{
    Directory.Delete(folder, true);
}

void MeasureSpeed(int w, int h)
{
    var frames = new SyntheticFrames(w, h, 16);
    var settings = new RecorderSettings(w, h, 30, BitRate: RecordingBitRate.ForThisDevice(w));
    var withAudio = settings with { SampleRate = 48000, Channels = 2 };
    // The runs follow one another and the fastest of three counts on each side, so peer and
    // recorder do not compete for the processor.
    var peer = Best(() => FfmpegAlone(settings, frames));
    var recorder = Best(() => Record(settings, frames, frameCount).Total);
    var audio = Enumerable.Range(0, 3).Select(_ => Record(withAudio, frames, frameCount)).MinBy(r => r.Total);
    Print($"encode-fps-ffmpeg-alone-{w}", frameCount / peer);
    Print($"encode-fps-recorder-{w}", frameCount / recorder);
    Print($"encode-fps-recorder-with-audio-{w}", frameCount / audio.Total);
    // Times are divided, not frame rates: 12 s for the recorder against 10 s for the peer gives
    // 1.2, so above 1 the recorder is slower.
    Print($"encode-ratio-{w}", recorder / peer);
    Print($"encode-ratio-with-audio-{w}", audio.Total / peer);
    Print($"finish-ms-with-audio-{w}", audio.Finish * 1000);
}

void MeasureMemory(int seconds)
{
    const int w = 1080, h = 1920;
    var frames = new SyntheticFrames(w, h, 16);
    // 16 frames of 1080 × 1920 at 4 bytes a pixel make 132,710,400 bytes, which integer division
    // turns into 126 MB.
    var sourceMb = 16L * w * h * 4 / (1024 * 1024);
    var settings = new RecorderSettings(w, h, 30, 48000, 2, RecordingBitRate.ForThisDevice(w));
    // Has to run before Record starts, to sample the encoder processes while they live.
    using var children = new ChildMemory();
    // 30 frames for each second of video, committed as fast as the recorder takes them and not in
    // real time.
    var run = Record(settings, frames, seconds * 30);
    Print("memory-recording-seconds", seconds);
    Print("memory-encode-fps-1080", seconds * 30 / run.Total);
    Print("memory-finish-ms-1080", run.Finish * 1000);
    Print("peak-memory-process-mb-1080", ChildMemory.SelfPeakMb);
    Print("peak-memory-source-frames-mb-1080", sourceMb);
    // Takes off the source frames the benchmark itself holds; the .NET runtime's own memory is
    // still in the figure.
    Print("peak-memory-recorder-mb-1080", ChildMemory.SelfPeakMb - sourceMb);
    Print("peak-memory-ffmpeg-mb-1080", children.PeakMb);
}

void ComparePresets()
{
    var frames = new SyntheticFrames(720, 1280, 16);
    foreach (var preset in new[] { "ultrafast", "superfast", "veryfast", "faster" })
    {
        var settings = new RecorderSettings(720, 1280, 30, BitRate: RecordingBitRate.ForThisDevice(720)) { Preset = preset };
        // The files are kept because Ssim reads the best one; all three are deleted before the
        // next preset.
        var runs = Enumerable.Range(0, 3).Select(_ => Record(settings, frames, frameCount, keep: true)).ToList();
        var best = runs.MinBy(r => r.Total);
        Print($"preset-{preset}-fps-720", frameCount / best.Total);
        Print($"preset-{preset}-ssim-720", Ssim(best.Path, frames));
        runs.ForEach(r => File.Delete(r.Path));
    }
}

// Structural similarity of a recording to the frames it was made from (1 = identical).
double Ssim(string file, SyntheticFrames frames)
{
    var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[]
             {
                 "-hide_banner", "-nostats", "-i", "file:" + file, "-f", "rawvideo", "-pix_fmt", "rgba",
                 "-video_size", $"{frames.Width}x{frames.Height}", "-framerate", "30", "-i", "pipe:0",
                 "-lavfi", "[1]vflip,format=yuv420p[src];[0][src]ssim", "-f", "null", "-",
             })
        psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    // Drained while the frames are written: if ffmpeg filled its error pipe with nobody reading,
    // it would stop taking input and both sides would wait for ever.
    var said = p.StandardError.ReadToEndAsync();
    // Sends the frames in the order Record committed them, since ssim compares them pair by pair.
    // The filter flips them first, because the raw frames are bottom-up and the recording is
    // upright.
    for (var i = 0; i < frameCount; i++)
        p.StandardInput.BaseStream.Write(frames[i]);
    // Ends the input; without it ffmpeg would go on waiting for frames and WaitForExit would not
    // return.
    p.StandardInput.Close();
    p.WaitForExit();
    // The summary ends like "All:0.987654 (19.08)"; the text after the last "All:" up to the space
    // is the score, here 0.987654.
    var all = said.Result.Split("All:").Last().Split(' ')[0];
    return double.Parse(all, CultureInfo.InvariantCulture);
}

// The peer: one ffmpeg with the recorder's encoder settings, fed the same frames straight from memory.
double FfmpegAlone(RecorderSettings s, SyntheticFrames frames)
{
    var output = Path.Combine(folder, "alone.mp4");
    var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, UseShellExecute = false };
    foreach (var a in new[]
             {
                 "-hide_banner", "-nostats", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba",
                 "-video_size", $"{s.Width}x{s.Height}", "-framerate", "30", "-i", "pipe:0", "-vf", "vflip",
                 "-c:v", "libx264", "-preset", s.Preset, "-pix_fmt", "yuv420p",
                 "-b:v", s.BitRate.ToString(CultureInfo.InvariantCulture), "-g", "30",
                 "-threads", s.EncoderThreads.ToString(CultureInfo.InvariantCulture),
                 "-movflags", "+faststart", "-f", "mp4", "file:" + output,
             })
        psi.ArgumentList.Add(a);
    // Started before the process, so ffmpeg's start-up counts, just as the recorder's construction
    // does in Record.
    var watch = Stopwatch.StartNew();
    using var p = Process.Start(psi)!;
    var input = p.StandardInput.BaseStream;
    LargePipe.Enlarge(input);   // the recorder does the same; without it the pipe, not x264, sets the pace
    for (var i = 0; i < frameCount; i++)
        input.Write(frames[i]);
    // Closing the pipe lets ffmpeg encode what is left and write the file, and the wait below
    // keeps that in the measured time.
    input.Close();
    p.WaitForExit();
    if (p.ExitCode != 0)
        throw new InvalidOperationException("ffmpeg alone failed");
    File.Delete(output);
    return watch.Elapsed.TotalSeconds;
}

// The recorder as the frame source drives it: bottom-up frames stamped 1/30 s apart, one frame of audio each.
(double Total, double Finish, string Path) Record(RecorderSettings s, SyntheticFrames frames, int count, bool keep = false)
{
    // A fresh name for each run lets kept recordings lie side by side in the folder.
    var name = $"rec-{Guid.NewGuid():N}.mp4";
    // 48000 / 30 × 2 is 3200 floats, one video frame's worth of stereo sound; left at zero, it is
    // silence.
    var samples = new float[48000 / 30 * 2];
    var watch = Stopwatch.StartNew();
    using var recorder = new Mp4Recorder(s, name, folder: folder);
    for (var i = 0; i < count; i++)
    {
        // False ends the feeding early, yet the recording is still finished below. Dividing by
        // 30.0 keeps the fraction: frame 45 is stamped 1.5 s.
        if (!recorder.CommitFrame(frames[i], bottomUp: true, i / 30.0))
            break;
        if (s.HasAudio)
            recorder.CommitAudio(samples, i / 30.0);
    }
    // Splits feeding from finishing: frames fed by 4.0 s and a file ready at 4.5 s give a Finish
    // of 0.5.
    var finishing = watch.Elapsed.TotalSeconds;
    var path = recorder.FinishAsync().GetAwaiter().GetResult();
    var total = watch.Elapsed.TotalSeconds;
    // Unless keep is set, the returned path names a file that is already gone.
    if (!keep)
        File.Delete(path);
    return (total, total - finishing, path);
}

double Best(Func<double> run) => Enumerable.Range(0, 3).Select(_ => run()).Min();

// At most three decimals, with a point in any locale: 1.23456 prints as 1.235.
void Print(string name, double value) => Console.WriteLine($"{name}: {value.ToString("0.###", CultureInfo.InvariantCulture)}");

// Falls back when the name is missing or has nothing after it; a value that is no integer throws.
int Option(string name, int fallback)
{
    var at = options.IndexOf(name);
    return at >= 0 && at + 1 < options.Count ? int.Parse(options[at + 1], CultureInfo.InvariantCulture) : fallback;
}
