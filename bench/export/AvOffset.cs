using Versefold.Tests.Platform.Recording;

namespace Versefold.Bench.Export;

/// <summary>
/// Picture against sound in an exported Calibration video over the click track: where each kick
/// starts in the file's audio and where the flash it causes starts in its frames. The template
/// flashes as a kick rises and again as it dies away, so each kick is paired with the first flash
/// that starts after it (or up to two frames before it, so an early flash counts as early).
/// </summary>
public sealed record AvOffset(double[] OffsetsSeconds, int Kicks, int Flashes)
{
    private const double Rise = 40;          // grey levels a frame must gain over the one before to start a flash
    private const float Onset = 0.05f;       // a kick has begun once the audio passes this
    private const double Window = 0.3;       // seconds after a kick's time in the song within which it must start

    public double WorstSeconds => OffsetsSeconds.Length == 0 ? double.NaN : OffsetsSeconds.Max(Math.Abs);
    public double MeanSeconds => OffsetsSeconds.Length == 0 ? double.NaN : OffsetsSeconds.Average();

    public static AvOffset Measure(string file, double frameRate = 30)
    {
        var videoStart = MediaProbe.StartTime(file, "v:0");
        var audioStart = MediaProbe.StartTime(file, "a:0");
        var flashes = FlashStarts(MediaProbe.FrameBrightness(file)).Select(f => videoStart + f / frameRate).ToArray();
        var audio = MediaProbe.Audio(file, ClickTrack.Rate);
        var kicks = KickOnsets(audio, ClickTrack.Rate, ClickTrack.Kicks(audio.Length / (double)ClickTrack.Rate))
            .Select(k => audioStart + k).ToArray();
        var offsets = new List<double>();
        foreach (var kick in kicks)
        {
            var flash = flashes.FirstOrDefault(f => f >= kick - 2 / frameRate, double.NaN);
            if (!double.IsNaN(flash))
                offsets.Add(flash - kick);
        }
        return new AvOffset(offsets.ToArray(), kicks.Length, flashes.Length);
    }

    /// <summary>Frames much brighter than the frame before them, where that frame was not itself rising.</summary>
    public static List<int> FlashStarts(double[] brightness)
    {
        bool Rising(int i) => i >= 1 && brightness[i] - brightness[i - 1] > Rise;
        var starts = new List<int>();
        for (var i = 1; i < brightness.Length; i++)
            if (Rising(i) && !Rising(i - 1))
                starts.Add(i);
        return starts;
    }

    /// <summary>
    /// Where each kick of the track starts in the file: the first sample past <see cref="Onset"/>
    /// from a little before the kick's time in the song to <see cref="Window"/> after it (an export
    /// may place the song a few frames late, never this late).
    /// </summary>
    public static List<double> KickOnsets(float[] samples, int rate, IEnumerable<double> kicks)
    {
        var onsets = new List<double>();
        foreach (var kick in kicks)
        {
            var from = Math.Max(0, (int)((kick - 0.05) * rate));
            var to = Math.Min(samples.Length, (int)((kick + Window) * rate));
            for (var i = from; i < to; i++)
                if (Math.Abs(samples[i]) > Onset)
                {
                    onsets.Add(i / (double)rate);
                    break;
                }
        }
        return onsets;
    }
}
