using System.Diagnostics;
using Versefold.Platform.Video;

namespace Versefold.Bench.Video;

/// <summary>
/// Real-time playback on a paced frame loop: each step copies a newly presented frame out as a
/// texture upload would. Counts the frames that were due but never shown and the steps that
/// showed an older frame than due.
/// </summary>
internal static class Stutter
{
    /// <summary>LongGaps: intervals between new frames of two frame times or more (a frame not shown in its time).</summary>
    public sealed record Result(double Due, double Presented, double Late, double Dropped, double LongestGapMs, double LongGaps, double FirstFrameMs);

    /// <summary>Mean time in real time from a seek to the presented target frame.</summary>
    public static double SeekLatency(string clip, double[] targetsMs)
    {
        var (engine, player) = Bench.NewPlayer(fixedStep: false);
        using (engine)
        {
            player.OpenFile(VideoLocation.AbsolutePath, clip, false);
            Bench.WaitForFirstFrame(engine, player);
            var total = 0.0;
            foreach (var target in targetsMs)
            {
                var watch = Stopwatch.StartNew();
                var counter = player.FrameCounter;
                player.Seek(target);
                while (player.FrameCounter == counter && watch.Elapsed.TotalSeconds < 5)
                {
                    engine.Step(0);
                    Thread.Sleep(1);
                }
                total += watch.Elapsed.TotalMilliseconds;
            }
            return total / targetsMs.Length;
        }
    }

    /// <param name="loopMs">When set, jumps back to its start whenever playback reaches its end, as a trimmed video does.</param>
    public static Result Measure(string clip, double seconds, int loopHz, (double Start, double End)? loopMs = null)
    {
        var (engine, player) = Bench.NewPlayer(fixedStep: false);
        using (engine)
        {
            var open = Stopwatch.StartNew();
            player.OpenFile(VideoLocation.AbsolutePath, clip, false);
            Bench.WaitForFirstFrame(engine, player);
            var firstFrameMs = open.Elapsed.TotalMilliseconds;
            if (loopMs is { } first)
            {
                var seen = player.FrameCounter;
                player.Seek(first.Start);
                while (player.FrameCounter == seen)
                {
                    engine.Step(0);
                    Thread.Sleep(1);
                }
            }
            var upload = new byte[player.FrameWidth * player.FrameHeight * 4];
            player.Play();
            var presented0 = player.FramesPresented;
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            var lastCounter = player.FrameCounter;
            var lastNewFrame = 0.0;
            var longestGap = 0.0;
            var longGaps = 0;
            var tick = 1.0 / loopHz;
            for (var n = 1; clock.Elapsed.TotalSeconds < seconds; n++)
            {
                var now = clock.Elapsed.TotalSeconds;
                engine.Step((float)(now - last));
                last = now;
                if (loopMs is { } loop && player.CurrentTimeMs >= loop.End)
                    player.Seek(loop.Start);
                if (player.FrameCounter != lastCounter)
                {
                    player.CopyFrameTo(upload);
                    lastCounter = player.FrameCounter;
                    var gap = (now - lastNewFrame) * 1000;
                    longestGap = Math.Max(longestGap, gap);
                    if (lastNewFrame > 0 && gap >= 2 * player.Info!.FrameDurationMs)
                        longGaps++;
                    lastNewFrame = now;
                }
                var wait = n * tick - clock.Elapsed.TotalSeconds;
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            var due = Math.Floor(seconds * player.Info!.FrameRate) + 1;
            return new Result(due, player.FramesPresented - presented0 + 1, player.FramesLate, player.FramesDropped, longestGap, longGaps, firstFrameMs);
        }
    }
}
