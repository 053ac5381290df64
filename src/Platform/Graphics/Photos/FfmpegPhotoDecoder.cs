using System.Globalization;
using Versefold.Platform.Video;

namespace Versefold.Platform.Graphics.Photos;

/// <summary>
/// Decodes a photo with ffmpeg, already shrunk to the size asked, as RGBA over a pipe.
/// Used where the managed decoder falls short: WebP, which it cannot read (the one managed WebP
/// decoder served here, ImageSharp 2.x, has open reports of crafted-image faults and its newer
/// versions need a paid licence), and JPEGs that need shrinking, which ffmpeg decodes faster and,
/// when they are large, at a half, a quarter or an eighth of their size straight from the DCT data
/// ("-lowres"): a 40 MP photo then costs the app a 2048-pixel picture instead of 160 MB of pixels.
/// The size comes from the file's own header (read before), so the output length is known and
/// nothing past it is read; the run is bounded in time and killed when it overruns. The bytes go
/// to ffmpeg on its stdin, never through a copy on disk: an app that ends while a photo decodes
/// (an export refused for its song while its photos decode ahead) leaves nothing behind.
/// </summary>
internal static class FfmpegPhotoDecoder
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <exception cref="InvalidDataException">ffmpeg is missing, fails, overruns or gives fewer pixels</exception>
    public static byte[] Decode(byte[] bytes, PhotoFile file, int toWidth, int toHeight) =>
        Decode(bytes, file, toWidth, toHeight, FfmpegTools.Ffmpeg, Timeout);

    /// <summary>The same with a given ffmpeg executable and time bound.</summary>
    public static byte[] Decode(byte[] bytes, PhotoFile file, int toWidth, int toHeight, string? ffmpeg, TimeSpan timeout) =>
        Run(ffmpeg, Arguments(file, toWidth, toHeight), bytes, toWidth * toHeight * 4, timeout);

    /// <summary>
    /// The largest "-lowres" step (0 … 3) that still leaves the long side at least
    /// <paramref name="maxSide"/>, so ffmpeg only ever shrinks from there.
    /// </summary>
    public static int LowResolutionStep(int width, int height, int maxSide)
    {
        var longer = Math.Max(width, height);
        var step = 0;
        while (step < 3 && (longer + (2 << step) - 1) >> (step + 1) >= maxSide)
            step++;
        return step;
    }

    private static List<string> Arguments(PhotoFile file, int toWidth, int toHeight)
    {
        // The orientation is applied afterwards, from the EXIF block: ffmpeg must not turn it too.
        // "-nostdin" only stops ffmpeg reading keys from stdin; the photo still comes in there.
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error", "-noautorotate" };
        // ffmpeg cannot read a four-component (CMYK or YCCK) JPEG at a fraction of its size
        // ("Not yet implemented"): those are decoded whole in its process and shrunk there.
        if (file.Format == PhotoFormat.Jpeg && file.JpegComponents != 4)
            args.AddRange(["-lowres", LowResolutionStep(file.Width, file.Height, Math.Max(toWidth, toHeight)).ToString(CultureInfo.InvariantCulture)]);
        args.AddRange([
            "-f", Demuxer(file.Format),
            "-i", "pipe:0",
            "-frames:v", "1",
            "-vf", string.Create(CultureInfo.InvariantCulture, $"scale={toWidth}:{toHeight}:flags=area"),
            "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
        ]);
        return args;
    }

    /// <summary>The input format is named, never guessed: the header was already checked to be this one.</summary>
    private static string Demuxer(PhotoFormat format) => format switch
    {
        PhotoFormat.Jpeg => "jpeg_pipe",
        PhotoFormat.WebP => "webp_pipe",
        PhotoFormat.Png => "png_pipe",
        PhotoFormat.Bmp => "bmp_pipe",
        // The "gif" demuxer seeks, which a pipe cannot; "gif_pipe" reads the frames in order.
        PhotoFormat.Gif => "gif_pipe",
        _ => throw new InvalidDataException($"ffmpeg is not asked to decode {format} photos"),
    };

    private static byte[] Run(string? ffmpeg, List<string> args, byte[] photo, int length, TimeSpan timeout)
    {
        FfmpegProcess process;
        try
        {
            process = FfmpegProcess.Start(ffmpeg, args, keepInput: true);
        }
        catch (VideoException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
        using (process)
        {
            process.WidenOutputPipe();
            var input = process.Input;
            _ = Task.Run(() => Feed(input, photo));
            var pixels = new byte[length];
            var read = Task.Run(() => process.Output.ReadAtLeast(pixels, length, throwOnEndOfStream: false));
            if (!WaitForPixels(read, timeout))
            {
                process.Kill();
                throw new InvalidDataException($"decoding the photo took longer than {timeout.TotalSeconds:0.#} s");
            }
            if (read.Result < length)
            {
                process.WaitForExit(TimeSpan.FromSeconds(5));
                throw new InvalidDataException($"ffmpeg could not decode the photo: {Detail(process)}");
            }
            if (!process.WaitForExit(TimeSpan.FromSeconds(5)) || process.ExitCode != 0)
                throw new InvalidDataException($"ffmpeg could not decode the photo: {Detail(process)}");
            return pixels;
        }
    }

    private static bool WaitForPixels(Task<int> read, TimeSpan timeout)
    {
        try
        {
            return read.Wait(timeout);
        }
        catch (AggregateException e) when (e.InnerException is IOException or ObjectDisposedException)
        {
            throw new InvalidDataException($"ffmpeg's output could not be read: {e.InnerException.Message}", e.InnerException);
        }
    }

    private static string Detail(FfmpegProcess process) =>
        process.ErrorTail is { Length: > 0 } tail ? tail : "it gave no picture";

    /// <summary>
    /// Writes the photo to ffmpeg's stdin beside the read of its output, so neither pipe can fill
    /// while the other waits. ffmpeg may stop reading once it has its frame, or be killed: the
    /// write then fails, and the outcome is judged by the pixels that came back.
    /// </summary>
    private static void Feed(Stream input, byte[] photo)
    {
        try
        {
            using (input)
                input.Write(photo);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }
}
