/*
 * Times a separate ffmpeg process encoding raw frames with the values RecorderSettings gives for
 * their width, as a yardstick for the recorder. EncodeFramesOf unpacks a video into a raw file and
 * encodes that, while FramesOf returns frames as arrays that a caller can pass to Encode, which
 * feeds them through a pipe. Frames are held bottom-up in between, so they are flipped once on
 * decoding and back on encoding.
 */
using System.Diagnostics;
using System.Globalization;
using Versefold.Bench.Recording;
using Versefold.Platform.Recording;
using Versefold.Tests.Platform.Recording;

namespace Versefold.Bench.Export;

/// <summary>
/// The peer: one ffmpeg with the recorder's video settings encoding the same frames, fed from
/// memory through a pipe as large as the recorder's.
/// </summary>
public static class FfmpegAlone
{
    /// <summary>The frames of <paramref name="file"/> as raw RGBA, rows bottom-up as the recorder is given them.</summary>
    public static List<byte[]> FramesOf(string file, int width, int height)
    {
        // The file: prefix keeps ffmpeg from reading a colon in the path as a protocol name.
        var raw = MediaProbe.RunBytes("ffmpeg", ["-v", "error", "-nostdin", "-i", "file:" + Path.GetFullPath(file), "-map", "0:v:0",
            "-vf", "vflip", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        // Four bytes a pixel, 8,294,400 for 1080 × 1920. The stream has no frame marks, so width
        // and height must be the video's own or the cuts fall in the wrong places.
        var size = width * height * 4;
        return Enumerable.Range(0, raw.Length / size).Select(i => raw.AsSpan(i * size, size).ToArray()).ToList();
    }

    /// <summary>
    /// Wall seconds for ffmpeg alone to encode the frames of <paramref name="file"/> again with the
    /// settings a recording of its width gets, read from a raw file in memory (/dev/shm), best of three.
    /// </summary>
    public static (double Seconds, int Frames) EncodeFramesOf(string file)
    {
        var size = System.Text.Encoding.UTF8.GetString(MediaProbe.RunBytes("ffprobe", ["-v", "error", "-select_streams", "v:0",
            "-show_entries", "stream=width,height", "-of", "csv=p=0", "file:" + Path.GetFullPath(file)])).Trim().Split(',');
        var (width, height) = (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
        // Without /dev/shm the raw file goes to the temp folder, and the time may then include
        // reading from a disk.
        var raw = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), $"vf-alone-{Guid.NewGuid():N}.rgba");
        try
        {
            MediaProbe.RunBytes("ffmpeg", ["-v", "error", "-nostdin", "-y", "-i", "file:" + Path.GetFullPath(file), "-map", "0:v:0",
                "-vf", "vflip", "-f", "rawvideo", "-pix_fmt", "rgba", "file:" + raw]);
            // Worked out in long because raw files soon pass int's range: 300 frames of 1080 ×
            // 1920 take 2,488,320,000 bytes. Only the quotient, 300, is narrowed.
            var frames = (int)(new FileInfo(raw).Length / ((long)width * height * 4));
            // The lowest time is the one least disturbed by other work on the machine.
            var best = Enumerable.Range(0, 3).Select(_ => EncodeRaw(raw, width, height)).Min();
            return (best, frames);
        }
        finally
        {
            // Runs when an encode throws too, so a raw file of this size isn't left in memory.
            File.Delete(raw);
        }
    }

    private static double EncodeRaw(string raw, int width, int height)
    {
        var s = new RecorderSettings(width, height, 30, BitRate: RecordingBitRate.ForThisDevice(width));
        var output = Path.Combine(Path.GetTempPath(), $"vf-alone-{Guid.NewGuid():N}.mp4");
        // The time covers starting the process and the last pass in which +faststart moves the
        // index to the front.
        var watch = Stopwatch.StartNew();
        // Raw video has no header, so pixel format, size and rate must stand before -i, where they
        // describe the input.
        MediaProbe.RunBytes("ffmpeg", [
            "-hide_banner", "-nostats", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba",
            "-video_size", $"{width}x{height}", "-framerate", "30", "-i", "file:" + raw, "-vf", "vflip",
            "-c:v", "libx264", "-preset", s.Preset, "-pix_fmt", "yuv420p",
            "-b:v", s.BitRate.ToString(CultureInfo.InvariantCulture), "-g", s.KeyFrameInterval.ToString(CultureInfo.InvariantCulture),
            "-threads", s.EncoderThreads.ToString(CultureInfo.InvariantCulture),
            "-movflags", "+faststart", "-f", "mp4", "file:" + output]);
        var seconds = watch.Elapsed.TotalSeconds;
        File.Delete(output);
        return seconds;
    }

    /// <summary>Wall seconds to encode <paramref name="frames"/> with the settings a recording of that width gets.</summary>
    public static double Encode(IReadOnlyList<byte[]> frames, int width, int height, string folder)
    {
        var s = new RecorderSettings(width, height, 30, BitRate: RecordingBitRate.ForThisDevice(width));
        var output = Path.Combine(folder, $"alone-{Guid.NewGuid():N}.mp4");
        // Redirecting standard input requires UseShellExecute to be off.
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "-hide_banner", "-nostats", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba",
                     "-video_size", $"{width}x{height}", "-framerate", "30", "-i", "pipe:0", "-vf", "vflip",
                     "-c:v", "libx264", "-preset", s.Preset, "-pix_fmt", "yuv420p",
                     "-b:v", s.BitRate.ToString(CultureInfo.InvariantCulture), "-g", s.KeyFrameInterval.ToString(CultureInfo.InvariantCulture),
                     "-threads", s.EncoderThreads.ToString(CultureInfo.InvariantCulture),
                     "-movflags", "+faststart", "-f", "mp4", "file:" + output,
                 })
            psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var input = p.StandardInput.BaseStream;
        LargePipe.Enlarge(input);
        // Write blocks while the pipe is full, so ffmpeg's pace sets the speed of this loop.
        foreach (var frame in frames)
            input.Write(frame);
        // Closing the pipe marks the end of the input; without it ffmpeg would wait for more
        // frames and WaitForExit would not return.
        input.Close();
        p.WaitForExit();
        var seconds = watch.Elapsed.TotalSeconds;
        File.Delete(output);
        // Checked after the delete, so a failed encode leaves no partial output behind.
        if (p.ExitCode != 0)
            throw new InvalidOperationException("ffmpeg alone failed");
        return seconds;
    }
}
