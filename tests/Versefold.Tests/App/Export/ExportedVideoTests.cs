using Versefold.Templates;
using Versefold.Tests.App.Cli;
using Versefold.Tests.Platform.Recording;
using Versefold.Tests.Platform.Rendering;

namespace Versefold.Tests.App.Export;

/// <summary>
/// Whole exports of short projects through `versefold export` at 360, decoded again and looked at
/// as a viewer would: the photo or the video where it belongs, each lyric line drawn at its time,
/// no black frame, a flash on every kick, and the song as the sound.
/// </summary>
public class ExportedVideoTests : IClassFixture<ExportedVideoMedia>, IDisposable
{
    private const int Width = 360, Height = 640, Fps = 30;

    private static readonly PictureRegion LyricArea = new("the lyric area", 10, 170, 340, 50);
    private static readonly PictureRegion CalibrationLyricArea = new("the Calibration template's lyric area", 0, 200, 360, 240);
    private static readonly PictureRegion SkyLeft = new("the sky's left", 20, 60, 140, 80);
    private static readonly PictureRegion SkyRight = new("the sky's right", 200, 60, 140, 80);

    private readonly ExportedVideoMedia _media;
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-e2e-").FullName;

    public ExportedVideoTests(ExportedVideoMedia media) => _media = media;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_photo_project_shows_the_photo_each_lyric_line_at_its_time_and_the_song()
    {
        var video = Export("SunsetGlow", "--photo", _media.Photo);
        var frames = MediaProbe.Frames(video, Width, Height);
        Assert.InRange(frames.Count, (int)(ExportedVideoMedia.SongSeconds * Fps) - 2, (int)(ExportedVideoMedia.SongSeconds * Fps) + 3);

        Assert.All(frames.Select((f, i) => (i, grey: ReferencePicture.MeanGrey(f, Width, 0, 0, Width, Height))),
            f => Assert.True(f.grey > 10, $"frame {f.i} is black (mean grey {f.grey:0.0})"));

        // The photo's blue half on the left of the sky and its green half on the right, all song long.
        foreach (var t in new[] { 0.3, 2.0, 3.8 })
        {
            var (left, right) = (Mean(FrameAt(frames, t), SkyLeft), Mean(FrameAt(frames, t), SkyRight));
            Assert.True(left.B > left.G + 20, $"at {t} s the sky's left is not the photo's blue: {left}");
            Assert.True(right.G > right.B + 20, $"at {t} s the sky's right is not the photo's green: {right}");
        }

        // No line before the first starts; the first shown in full once it has come in; then the second instead.
        // Sunset Glow's second line follows its last slot: it glides in after "Final Out" (0.4 s), in full 0.85 s after its time.
        const double comeIn = 0.9;
        var before = FrameAt(frames, ExportedVideoMedia.FirstLine - 0.8);
        var first = FrameAt(frames, ExportedVideoMedia.FirstLine + comeIn);
        var second = FrameAt(frames, ExportedVideoMedia.SecondLine + comeIn);
        Assert.True(TextPixels(before) < 30, $"a line shows before its time ({TextPixels(before)} text pixels)");
        Assert.True(TextPixels(first) > 400, $"the first line is not drawn at its time ({TextPixels(first)} text pixels)");
        Assert.True(TextPixels(second) > 400, $"the second line is not drawn at its time ({TextPixels(second)} text pixels)");
        Assert.True(ReferencePicture.Similarity(first, second, Width, LyricArea) < 0.9, "the second line looks like the first");

        AssertTheSoundIsTheSong(video);
    }

    [Fact]
    public void A_video_project_shows_the_clip_moving_behind_the_template()
    {
        var video = Export("SunsetGlow", "--video", _media.Clip, "--trim", "0:3000");
        var frames = MediaProbe.Frames(video, Width, Height);
        var red = Mean(FrameAt(frames, 0.5), SkyLeft);
        var blue = Mean(FrameAt(frames, 2.2), SkyLeft);
        Assert.True(red.R > red.B + 40, $"the clip's red first half is not behind the template: {red}");
        Assert.True(blue.B > blue.R + 40, $"the clip's blue second half is not behind the template: {blue}");
    }

    [Fact]
    public void The_calibration_template_flashes_with_every_kick_of_the_videos_sound()
    {
        var video = Export("Calibration", "--photo", _media.Photo);
        var frames = MediaProbe.Frames(video, Width, Height);
        // The template's marker: the top-left square, a sixth of the width.
        var brightness = frames.Select(f => ReferencePicture.MeanGrey(f, Width, 0, 0, Width / 6, Width / 6)).ToArray();
        var flashes = Enumerable.Range(1, brightness.Length - 1)
            .Where(i => brightness[i] - brightness[i - 1] > 60).Select(i => i / (double)Fps).ToArray();
        var kicks = Kicks(MediaProbe.Audio(video, 8000), 8000);
        Assert.Equal(ExportedVideoMedia.Kicks.Length, kicks.Length);
        foreach (var kick in kicks)
            Assert.True(flashes.Any(f => Math.Abs(f - kick) <= 1.0 / Fps + 0.002),
                $"no flash within a frame of the kick heard at {kick:0.000} s; flashes at {string.Join(", ", flashes.Select(f => f.ToString("0.000")))}");
    }

    [Fact]
    public void Each_lyric_line_changes_within_a_frame_of_its_words_in_the_videos_sound()
    {
        // The Calibration template shows each line at once, without a fade, so the frame it changes in is plain.
        var video = Export("Calibration", "--photo", _media.Photo);
        var frames = MediaProbe.Frames(video, Width, Height);
        var soundDelay = Kicks(MediaProbe.Audio(video, 8000), 8000)[0] - ExportedVideoMedia.Kicks[0];
        var changes = Enumerable.Range(1, frames.Count - 1)
            .Where(i => ReferencePicture.Similarity(frames[i - 1], frames[i], Width, CalibrationLyricArea) < 0.98)
            .Select(i => i / (double)Fps).ToArray();
        var heard = new[] { ExportedVideoMedia.FirstLine + soundDelay, ExportedVideoMedia.SecondLine + soundDelay };
        var shown = string.Join(", ", changes.Select(c => c.ToString("0.000")));
        Assert.True(changes.Length == heard.Length, $"the lyric area changes at {shown}, not once a line");
        foreach (var (change, at) in changes.Zip(heard))
            Assert.True(Math.Abs(change - at) <= 1.0 / Fps + 0.002,
                $"a line heard at {at:0.000} s shows at {change:0.000} s (changes at {shown})");
    }

    /// <summary>Where the kicks start in a sound: the first loud sample after a quiet stretch.</summary>
    private static double[] Kicks(float[] samples, int rate)
    {
        var kicks = new List<double>();
        for (var i = 0; i < samples.Length; i++)
            if (Math.Abs(samples[i]) > 0.2)
            {
                kicks.Add(i / (double)rate);
                i += rate * 4 / 10;
            }
        return kicks.ToArray();
    }

    /// <summary>
    /// The exported sound follows the song: its loudness, 10 ms at a time, correlates with the
    /// song's. The sound may start up to 100 ms late: the fixed-step clock delays it by the
    /// output latency it models, so that picture and sound keep time with each other.
    /// </summary>
    private void AssertTheSoundIsTheSong(string video)
    {
        const int rate = 8000, block = rate / 100;
        var song = Envelope(MediaProbe.Audio(_media.Song, rate), block);
        var sound = Envelope(MediaProbe.Audio(video, rate), block);
        var best = Enumerable.Range(0, 11).Max(lag => Correlation(song, sound, lag));
        Assert.True(best > 0.95, $"the video's sound does not follow the song (correlation {best:0.000})");
    }

    private string Export(string template, params string[] media)
    {
        var outPath = Path.Combine(_dir, template + ".mp4");
        var archive = BuiltInTemplates.EnsureBuilt().Single(a => Path.GetFileNameWithoutExtension(a) == template);
        var args = new List<string>
        {
            "export", "--template", archive,
            "--song", _media.Song, "--lyrics", _media.Lyrics, "--width", "360", "--hidden", "--out", outPath,
        };
        args.AddRange(media);
        var result = AppProcess.Run(args, _dir, timeoutSeconds: 240, environment: new Dictionary<string, string>
        {
            ["XDG_VIDEOS_DIR"] = Path.Combine(_dir, "videos"),
            ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
        });
        Assert.True(result.ExitCode == 0, result.Output);
        return outPath;
    }

    private static byte[] FrameAt(List<byte[]> frames, double seconds) =>
        frames[Math.Clamp((int)Math.Round(seconds * Fps), 0, frames.Count - 1)];

    private static (double R, double G, double B) Mean(byte[] rgba, PictureRegion r)
    {
        double red = 0, green = 0, blue = 0;
        for (var y = r.Y; y < r.Y + r.Height; y++)
            for (var x = r.X; x < r.X + r.Width; x++)
            {
                var i = (y * Width + x) * 4;
                (red, green, blue) = (red + rgba[i], green + rgba[i + 1], blue + rgba[i + 2]);
            }
        return (red / r.Pixels, green / r.Pixels, blue / r.Pixels);
    }

    /// <summary>Pixels of the lyric area bright in all three channels: lyric text, not sky.</summary>
    private static int TextPixels(byte[] rgba)
    {
        var count = 0;
        var r = LyricArea;
        for (var y = r.Y; y < r.Y + r.Height; y++)
            for (var x = r.X; x < r.X + r.Width; x++)
            {
                var i = (y * Width + x) * 4;
                if (rgba[i] > 200 && rgba[i + 1] > 200 && rgba[i + 2] > 170)
                    count++;
            }
        return count;
    }

    private static double[] Envelope(float[] samples, int block) =>
        Enumerable.Range(0, samples.Length / block)
            .Select(b => Math.Sqrt(samples.Skip(b * block).Take(block).Average(s => (double)s * s))).ToArray();

    private static double Correlation(double[] a, double[] b, int lag)
    {
        var pairs = Enumerable.Range(0, a.Length).Where(i => i + lag >= 0 && i + lag < b.Length)
            .Select(i => (x: a[i], y: b[i + lag])).ToArray();
        var (mx, my) = (pairs.Average(p => p.x), pairs.Average(p => p.y));
        var cov = pairs.Sum(p => (p.x - mx) * (p.y - my));
        var sx = Math.Sqrt(pairs.Sum(p => (p.x - mx) * (p.x - mx)));
        var sy = Math.Sqrt(pairs.Sum(p => (p.y - my) * (p.y - my)));
        return cov / (sx * sy);
    }
}
