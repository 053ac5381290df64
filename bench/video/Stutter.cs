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
    public sealed record Result(double Due, double Presented, double Late, double Dropped, double LongestGapMs, double FirstFrameMs);

    public static Result Measure(string clip, double seconds, int loopHz)
    {
        var (engine, player) = Bench.NewPlayer(fixedStep: false);
        using (engine)
        {
            var open = Stopwatch.StartNew();
            player.OpenFile(VideoLocation.AbsolutePath, clip, false);
            Bench.WaitForFirstFrame(engine, player);
            var firstFrameMs = open.Elapsed.TotalMilliseconds;
            var upload = new byte[player.FrameWidth * player.FrameHeight * 4];
            player.Play();
            var presented0 = player.FramesPresented;
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            var lastCounter = player.FrameCounter;
            var lastNewFrame = 0.0;
            var longestGap = 0.0;
            var tick = 1.0 / loopHz;
            for (var n = 1; clock.Elapsed.TotalSeconds < seconds; n++)
            {
                var now = clock.Elapsed.TotalSeconds;
                engine.Step((float)(now - last));
                last = now;
                if (player.FrameCounter != lastCounter)
                {
                    player.CopyFrameTo(upload);
                    lastCounter = player.FrameCounter;
                    longestGap = Math.Max(longestGap, (now - lastNewFrame) * 1000);
                    lastNewFrame = now;
                }
                var wait = n * tick - clock.Elapsed.TotalSeconds;
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            var due = Math.Floor(player.CurrentTimeMs / player.Info!.FrameDurationMs) + 1;
            return new Result(due, player.FramesPresented - presented0 + 1, player.FramesLate, player.FramesDropped, longestGap, firstFrameMs);
        }
    }
}
