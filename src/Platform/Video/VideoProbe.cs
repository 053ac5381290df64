/*
 * Turns a path into the VideoInfo a player needs, or into a VideoException whose code the player
 * passes on. Probe runs three steps in order: CheckFile rejects paths that ffprobe should not
 * open, RunFfprobe collects the tool's JSON within the timeout, and Parse hands that JSON to Read,
 * which picks a stream and works out size, rate and length. The helpers at the end return neutral
 * values for missing or mistyped fields, so Read decides which gaps are fatal. The class holds
 * only constants, and Probe blocks its caller, which is why the player runs it on a worker task.
 */
using System.Globalization;
using System.Text.Json;

namespace Versefold.Platform.Video;

/// <summary>
/// Reads a video file's streams with ffprobe (JSON output) and decides how a player presents it.
/// Every failure is a <see cref="VideoException"/> with the code a player reports.
/// </summary>
public static class VideoProbe
{
    /// <summary>Rates above this are presented at it: nothing draws faster.</summary>
    public const int MaxFrameRate = 60;

    /// <summary>
    /// Used when neither reported rate is plausible; it becomes the fraction 30/1.
    /// </summary>
    private const double FallbackFrameRate = 30;

    /// <summary>Probes <paramref name="absolutePath"/>; frames larger than <paramref name="maxFrameSide"/> are scaled down to fit.</summary>
    public static VideoInfo Probe(string absolutePath, int maxFrameSide, TimeSpan timeout, CancellationToken cancel = default)
    {
        // Comes before the process starts, so a missing file is reported as FileNotFound and not
        // as ffprobe's failing exit, which would become NotAVideo.
        CheckFile(absolutePath);
        return Parse(absolutePath, RunFfprobe(absolutePath, timeout, cancel), maxFrameSide);
    }

    /// <summary>The checks made before ffprobe reads a file: it exists and is a regular file.</summary>
    internal static void CheckFile(string absolutePath)
    {
        // File.Exists is false for a folder too, so a folder is reported as FileNotFound.
        if (!File.Exists(absolutePath))
            throw new VideoException(VideoError.FileNotFound, $"no video file at {absolutePath}");
        try
        {
            // ffprobe would wait on a pipe for ever and read a device without end.
            Storage.RegularFile.Check(absolutePath);
        }
        catch (Storage.FileRefusedException e)
        {
            throw new VideoException(VideoError.NotAVideo, $"{absolutePath} is not a video: {e.Why}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new VideoException(VideoError.NotAVideo, $"{absolutePath} cannot be read: {e.Message}");
        }
    }

    /// <summary>What ffprobe's JSON says of the video at <paramref name="absolutePath"/>.</summary>
    internal static VideoInfo Parse(string absolutePath, string json, int maxFrameSide)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            // A cap below 16 is raised to 16. Read copies strings and numbers into the record, so
            // nothing in the result depends on the document once it is disposed here.
            return Read(absolutePath, doc.RootElement, Math.Max(16, maxFrameSide));
        }
        catch (JsonException e)
        {
            throw new VideoException(VideoError.NotAVideo, $"ffprobe gave unreadable output for {absolutePath}: {e.Message}");
        }
    }

    private static string RunFfprobe(string path, TimeSpan timeout, CancellationToken cancel)
    {
        // The file: prefix makes ffprobe take the rest as a local file name; without it a name
        // with a colon could be read as a protocol, and one with a leading dash as an option.
        using var probe = FfmpegProcess.Start(FfmpegTools.Ffprobe, Arguments("file:" + path));
        return OutputOf(probe, path, timeout, cancel);
    }

    /// <summary>ffprobe's arguments: the streams and the container of <paramref name="input"/>, as JSON.</summary>
    internal static string[] Arguments(string input) => ["-v", "error", "-of", "json", "-show_format", "-show_streams", input];

    /// <summary>Everything a probe of <paramref name="path"/> writes, once it has ended well, within the timeout.</summary>
    internal static string OutputOf(FfmpegProcess probe, string path, TimeSpan timeout, CancellationToken cancel)
    {
        using var reader = new StreamReader(probe.Output);
        var output = reader.ReadToEndAsync(cancel);
        try
        {
            // The output is read to its end before the exit is awaited: a process blocked on a
            // full pipe would never exit.
            if (!output.Wait(timeout, cancel) || !probe.WaitForExit(timeout))
                throw new VideoException(VideoError.Timeout, $"ffprobe did not finish within {timeout.TotalSeconds:0.#} s for {path}");
        }
        catch (OperationCanceledException)
        {
            // The player's CancelProbe drops its task as it cancels, so the player does not report
            // this code for a probe it abandoned.
            throw new VideoException(VideoError.Timeout, $"probing {path} was cancelled");
        }
        catch (AggregateException e)
        {
            // Waiting on a task wraps a failed read in an AggregateException; the inner exception
            // carries the useful message.
            throw new VideoException(VideoError.NotAVideo, $"ffprobe output could not be read: {e.InnerException?.Message}");
        }
        if (probe.ExitCode != 0)
            throw new VideoException(VideoError.NotAVideo, $"not a readable video: {path}: {probe.ErrorTail}");
        return output.Result;
    }

    private static VideoInfo Read(string path, JsonElement root, int maxSide)
    {
        // Without a format object this stays a default element, which Text and Seconds treat as
        // having no fields, so the container becomes an empty string and the length can still come
        // from the stream.
        var format = root.TryGetProperty("format", out var f) ? f : default;
        var container = Text(format, "format_name");
        if (!root.TryGetProperty("streams", out var streams) || streams.ValueKind != JsonValueKind.Array)
            throw new VideoException(VideoError.NotAVideo, $"not a readable video: {path}");
        JsonElement? video = null;
        var hasAudio = false;
        // The first video stream that is not a cover picture wins, but the loop runs on because an
        // audio stream may follow it.
        foreach (var s in streams.EnumerateArray())
        {
            var type = Text(s, "codec_type");
            hasAudio |= type == "audio";
            if (type == "video" && video == null && !IsAttachedPicture(s))
                video = s;
        }
        if (video is not { } v)
            throw new VideoException(VideoError.NoVideoStream, $"no video stream in {path}");
        // A still image does have a video stream with a size, so only the container name tells it
        // apart.
        if (IsStillImageFormat(container))
            throw new VideoException(VideoError.NoVideoStream, $"{path} is a still image ({container}), not a video");

        var sourceWidth = Int(v, "width");
        var sourceHeight = Int(v, "height");
        if (sourceWidth <= 0 || sourceHeight <= 0)
            throw new VideoException(VideoError.NotAVideo, $"the video stream of {path} has no picture size");
        var rotation = Rotation(v);
        var (width, height) = PresentedSize(sourceWidth, sourceHeight, rotation, Text(v, "sample_aspect_ratio"), maxSide);
        var (num, den) = PresentationRate(Text(v, "r_frame_rate"), Text(v, "avg_frame_rate"));
        // The stream's own length is preferred to the container's; with neither, 0 stands for
        // unknown. A duration of "12.5" gives 12500 ms.
        var seconds = Seconds(v, "duration") ?? Seconds(format, "duration") ?? 0;
        return new VideoInfo
        {
            Path = path,
            Container = container,
            Codec = Text(v, "codec_name"),
            PixelFormat = Text(v, "pix_fmt"),
            StreamIndex = Int(v, "index"),
            HasAudio = hasAudio,
            DurationMs = Math.Max(0, seconds * 1000.0),
            SourceWidth = sourceWidth,
            SourceHeight = sourceHeight,
            Rotation = rotation,
            Width = width,
            Height = height,
            FrameRateNumerator = num,
            FrameRateDenominator = den,
        };
    }

    /// <summary>
    /// Cover art in an audio file is listed as a video stream; skipping it makes such a file end in
    /// NoVideoStream.
    /// </summary>
    private static bool IsAttachedPicture(JsonElement stream) =>
        stream.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var a) &&
        a.ValueKind == JsonValueKind.Number && a.GetInt32() == 1;

    // Single-picture demuxers: png_pipe, jpeg_pipe, webp_pipe, image2 …
    private static bool IsStillImageFormat(string container) =>
        container.EndsWith("_pipe", StringComparison.Ordinal) || container == "image2";

    /// <summary>The rotation the player applies (ffmpeg's auto-rotation), normalised to 0/90/180/270.</summary>
    private static int Rotation(JsonElement stream)
    {
        // The last rotation in the side data wins, and the rotate tag counts only when there is
        // none. The tag is text, so the Seconds helper serves to parse it.
        double? degrees = null;
        if (stream.TryGetProperty("side_data_list", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var side in list.EnumerateArray())
                if (side.TryGetProperty("rotation", out var r) && r.ValueKind == JsonValueKind.Number)
                    degrees = r.GetDouble();
        if (degrees == null && stream.TryGetProperty("tags", out var tags) && Seconds(tags, "rotate") is { } tag)
            degrees = tag;
        // Rounds to whole quarter turns, then wraps negatives into range: -90 gives -1, then 3, so
        // 270; 450 gives 5, then 1, so 90.
        var quarter = (int)Math.Round((degrees ?? 0) / 90.0);
        return (quarter % 4 + 4) % 4 * 90;
    }

    private static (int Width, int Height) PresentedSize(int w, int h, int rotation, string sampleAspect, int maxSide)
    {
        // The order matters: the pixel aspect stretches the coded width, so it is applied before a
        // quarter turn swaps the sides, and the cap then sees the final shape. For example,
        // 1440x1080 at 4:3 becomes 1920x1080, turned by 90 it is 1080x1920, and a cap of 1280
        // gives 720x1280. An unreadable or zero aspect leaves the width alone.
        double width = w, height = h;
        if (TryRatio(sampleAspect, out var sar) && sar > 0 && Math.Abs(sar - 1) > 1e-6)
            width *= sar;
        if (rotation % 180 == 90)
            (width, height) = (height, width);
        var longer = Math.Max(width, height);
        if (longer > maxSide)
        {
            width *= maxSide / longer;
            height *= maxSide / longer;
        }
        // The minimum of 1 keeps a very thin picture from rounding to a side of 0, and so to an
        // empty frame buffer.
        return (Math.Max(1, (int)Math.Round(width)), Math.Max(1, (int)Math.Round(height)));
    }

    /// <summary>
    /// The stream's base rate when it is plausible (variable-rate files often report a time-base
    /// rate such as 1000/1 there), else the average rate, capped at <see cref="MaxFrameRate"/>.
    /// </summary>
    private static (int Num, int Den) PresentationRate(string baseRate, string averageRate)
    {
        // Plausible means 1 to 120 frames per second. With 1000/1 and 24000/1001 the first is
        // rejected and the second is kept as an exact fraction; 120/1 passes and is presented at
        // 60/1. The zero checks come before the division, so 0/0 is simply skipped.
        foreach (var text in new[] { baseRate, averageRate })
            if (TryFraction(text, out var num, out var den) && num > 0 && den > 0 && (double)num / den >= 1 && (double)num / den <= 2 * MaxFrameRate)
                return (double)num / den > MaxFrameRate ? (MaxFrameRate, 1) : (num, den);
        return ((int)FallbackFrameRate, 1);
    }

    private static bool TryFraction(string text, out int num, out int den)
    {
        num = den = 0;
        var parts = text.Split('/');
        return parts.Length == 2 &&
               int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out num) &&
               int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out den);
    }

    /// <summary>
    /// Succeeds only for two numbers with a non-zero second one; otherwise the ratio is 0.
    /// </summary>
    private static bool TryRatio(string text, out double ratio)
    {
        ratio = 0;
        var parts = text.Split(':');
        if (parts.Length != 2 ||
            !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a) ||
            !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) || b == 0)
            return false;
        ratio = a / b;
        return true;
    }

    /// <summary>
    /// A missing or non-string field gives an empty string, never null, which the parsers above
    /// then reject as unreadable.
    /// </summary>
    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString() ?? ""
            : "";

    /// <summary>
    /// A missing field and a number that is no 32-bit integer both give 0, which Read refuses for
    /// width and height but accepts as the stream index.
    /// </summary>
    private static int Int(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)
            ? i
            : 0;

    /// <summary>
    /// Goes through Text because ffprobe writes durations as JSON strings. Null, for text such as
    /// "N/A" or a non-finite value, lets the caller fall back to its next source.
    /// </summary>
    private static double? Seconds(JsonElement e, string name) =>
        double.TryParse(Text(e, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) ? s : null;
}
