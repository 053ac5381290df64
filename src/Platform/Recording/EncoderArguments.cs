using System.Globalization;

namespace Versefold.Platform.Recording;

/// <summary>
/// ffmpeg command lines of a recording. Every file is named "file:" + an absolute path, so no
/// name can read as an option or a protocol; the container is named, since the files being
/// written end in ".partial".
/// </summary>
internal static class EncoderArguments
{
    /// <summary>
    /// Raw frames on stdin → H.264: YUV 4:2:0 top-down where the settings feed it so, else RGBA
    /// in the settings' row order; <paramref name="final"/> moves the index to the front.
    /// </summary>
    public static List<string> Video(RecorderSettings s, string output, bool final)
    {
        var args = new List<string>
        {
            "-y", "-f", "rawvideo", "-pix_fmt", s.FeedsYuv ? "yuv420p" : "rgba",
            "-video_size", $"{s.Width}x{s.Height}", "-framerate", Number(s.FrameRate), "-i", "pipe:0",
        };
        if (s.BottomUpRows && !s.FeedsYuv)
            args.AddRange(["-vf", "vflip"]);
        args.AddRange([
            "-c:v", "libx264", "-preset", s.Preset, "-pix_fmt", "yuv420p",
            "-b:v", Number(s.BitRate), "-g", Number(s.KeyFrameInterval), "-threads", Number(s.EncoderThreads),
        ]);
        if (final)
            args.AddRange(["-movflags", "+faststart"]);
        args.AddRange(["-f", "mp4", FileUrl(output)]);
        return args;
    }

    /// <summary>
    /// Chunks listed in a concat list joined into one video without re-encoding, with the audio
    /// file's stream beside it when there is one, index at the front. The list is read in safe
    /// mode: it may name only plain relative files beside it.
    /// </summary>
    public static List<string> Join(string list, string? audio, string output) =>
        Join(["-f", "concat", "-safe", "1", "-i", FileUrl(list)], audio, output);

    /// <summary>
    /// As <see cref="Join(string, string?, string)"/>, the concat list coming on stdin: ffmpeg can
    /// start long before the list is known. Names on stdin have no folder to be relative to, so
    /// the list names each chunk by its "file:" URL (<see cref="ListedOnInput"/>), and no other
    /// protocol than the file's may be opened from it.
    /// </summary>
    public static List<string> JoinFromInput(string? audio, string output) =>
        Join(["-f", "concat", "-safe", "0", "-protocol_whitelist", "pipe,file", "-i", "pipe:0"], audio, output);

    /// <summary>The concat list of <see cref="JoinFromInput"/>: one "file:" URL a chunk, quoted.</summary>
    public static string ListedOnInput(string folder, IEnumerable<string> chunks) =>
        string.Join('\n', ["ffconcat version 1.0", .. chunks.Select(c => $"file '{FileUrl(Path.Combine(folder, c)).Replace("'", "'\\''")}'")]) + "\n";

    private static List<string> Join(string[] list, string? audio, string output)
    {
        var args = new List<string> { "-y" };
        args.AddRange(list);
        if (audio != null)
            args.AddRange(["-i", FileUrl(audio)]);
        args.AddRange(["-map", "0:v:0"]);
        if (audio != null)
            args.AddRange(["-map", "1:a:0"]);
        args.AddRange(["-c", "copy", "-movflags", "+faststart", "-f", "mp4", FileUrl(output)]);
        return args;
    }

    /// <summary>Interleaved float samples on stdin → AAC in an MP4 container.</summary>
    public static List<string> Audio(RecorderSettings s, string output) =>
    [
        "-y", "-f", "f32le", "-ar", Number(s.SampleRate), "-ac", Number(s.Channels), "-i", "pipe:0",
        "-c:a", "aac", "-b:a", Number(s.AudioBitRate), "-f", "mp4", FileUrl(output),
    ];

    public static string FileUrl(string path) => "file:" + Path.GetFullPath(path);

    private static string Number(double v) => v.ToString(CultureInfo.InvariantCulture);
}
