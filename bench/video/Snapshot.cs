/*
 * Opens a clip in a fixed-step player, seeks to the given time and passes the raw pixels through a
 * temporary file to ffmpeg, which encodes them as one PNG.
 */
using Versefold.Platform.Video;

namespace Versefold.Bench.Video;

/// <summary>Writes the frame a player presents at a time as a PNG, to look at.</summary>
internal static class Snapshot
{
    public static void Write(string clip, string png, double ms)
    {
        var (engine, player) = Bench.NewPlayer(fixedStep: true);
        using (engine)
        {
            player.OpenFile(VideoLocation.AbsolutePath, Path.GetFullPath(clip), false);
            Bench.WaitForFirstFrame(engine, player);
            player.SeekPrecise(ms);
            engine.Step(0);
            var raw = Path.GetTempFileName();
            File.WriteAllBytes(raw, player.FramePixels.ToArray());
            // Raw video has no header, so the pixel format and size must stand before -i, where
            // ffmpeg applies them to the input.
            Ffmpeg.Run("-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{player.FrameWidth}x{player.FrameHeight}", "-i", "file:" + raw, "-frames:v", "1", Path.GetFullPath(png));
            File.Delete(raw);
            Console.WriteLine($"{png}: {player.FrameWidth}x{player.FrameHeight} at {player.FrameTimeMs:0.##} ms (rotation {player.Info!.Rotation})");
        }
    }
}
