using System.Diagnostics;
using Versefold.Bench.Video;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;
using Versefold.Platform.Video;

// Video benchmarks. Prints "NAME: VALUE" lines.
//   run                      decode throughput at 1080 × 1920 and 640 × 360 (player against ffmpeg alone)
//                            and presentation stutter over 10 s of real-time playback
//   run window               the same stutter measure in a Raylib window, uploading every frame to a texture
//   run snapshot FILE OUT.png [MS]   writes the frame the player presents at MS as a PNG
Log.ToStandardError = false;
if (args.Length >= 1 && args[0] == "window")
{
    var (window, uploads) = WindowStutter.Measure(Clips.Pattern(1080, 1920, 12), 10);
    PrintStutter("window_stutter_1080x1920", window);
    Print("window_stutter_1080x1920_texture_uploads", uploads);
    return 0;
}
if (args.Length >= 3 && args[0] == "snapshot")
{
    Snapshot.Write(args[1], args[2], args.Length > 3 ? double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 0);
    return 0;
}

foreach (var (w, h) in new[] { (1080, 1920), (640, 360) })
{
    var clip = Clips.Pattern(w, h, 10);
    var alone = Throughput.FfmpegAlone(clip, w, h);
    var player = Throughput.Player(clip);
    Print($"decode_ffmpeg_alone_{w}x{h}_fps", alone);
    Print($"decode_player_fixed_step_{w}x{h}_fps", player);
    Print($"decode_player_vs_ffmpeg_{w}x{h}_ratio", player / alone);
}

var portrait = Clips.Pattern(1080, 1920, 12);
PrintStutter("stutter_1080x1920", Stutter.Measure(portrait, seconds: 10, loopHz: 60));
PrintStutter("trim_loop_2s_to_4s_1080x1920", Stutter.Measure(portrait, seconds: 10, loopHz: 60, loopMs: (2000, 4000)));
Print("seek_to_frame_1080x1920_mean_ms", Stutter.SeekLatency(portrait, [2000, 7000, 500, 9000, 4000]));
Print("peak_resident_memory_mb", PeakResidentMegabytes());
return 0;

static void PrintStutter(string prefix, Stutter.Result r)
{
    Print($"{prefix}_frames_due", r.Due);
    Print($"{prefix}_frames_presented", r.Presented);
    Print($"{prefix}_frames_missed", Math.Max(0, r.Due - r.Presented));
    Print($"{prefix}_steps_late", r.Late);
    Print($"{prefix}_frames_dropped", r.Dropped);
    Print($"{prefix}_longest_frame_gap_ms", r.LongestGapMs);
    Print($"{prefix}_gaps_of_two_frames_or_more", r.LongGaps);
    Print($"{prefix}_first_frame_ms", r.FirstFrameMs);
}

static void Print(string name, double value) =>
    Console.WriteLine($"{name}: {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}");

static double PeakResidentMegabytes()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024;
    return 0;
}

namespace Versefold.Bench.Video
{
    internal static class Bench
    {
        public static (Engine Engine, VideoPlayer Player) NewPlayer(bool fixedStep)
        {
            var engine = new Engine(new ComponentRegistry()) { FixedStep = fixedStep };
            var player = new SceneObject("video").AddComponent<VideoPlayer>();
            player.AutoStart = false;
            return (engine, player);
        }

        public static void WaitForFirstFrame(Engine engine, VideoPlayer player)
        {
            var watch = Stopwatch.StartNew();
            while (player.FrameCounter == 0 && player.LastError == VideoError.None && watch.Elapsed.TotalSeconds < 10)
            {
                engine.Step(0);
                Thread.Sleep(1);
            }
            if (player.FrameCounter == 0)
                throw new InvalidOperationException($"no first frame: {player.LastError}");
        }
    }

    internal static class Throughput
    {
        /// <summary>ffmpeg with the player's own options and filter chain, its RGBA output read and discarded.</summary>
        public static double FfmpegAlone(string clip, int w, int h)
        {
            using var p = Ffmpeg.Start(["-threads", Ffmpeg.DecoderThreads, "-i", "file:" + clip, "-an", "-vf", $"fps=30/1,scale={w}:{h},setsar=1,format=rgba", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
            Ffmpeg.WidenPipe(p.StandardOutput.BaseStream);
            var buffer = new byte[w * h * 4];
            p.StandardOutput.BaseStream.ReadExactly(buffer);
            var watch = Stopwatch.StartNew();
            long frames = 0;
            while (p.StandardOutput.BaseStream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false) == buffer.Length)
                frames++;
            p.WaitForExit();
            return frames / watch.Elapsed.TotalSeconds;
        }

        /// <summary>
        /// The player on a fixed step of one frame: every step waits for its frame, as an export
        /// does. Both measures start after the first frame (opening is the stutter measure's).
        /// </summary>
        public static double Player(string clip)
        {
            var (engine, player) = Bench.NewPlayer(fixedStep: true);
            using (engine)
            {
                player.OpenFile(VideoLocation.AbsolutePath, clip, false);
                Bench.WaitForFirstFrame(engine, player);
                player.Play();
                var watch = Stopwatch.StartNew();
                while (!player.IsFinished && player.LastError == VideoError.None)
                    engine.Step(1f / 30f);
                return (player.FramesPresented - 1) / watch.Elapsed.TotalSeconds;
            }
        }
    }
}
