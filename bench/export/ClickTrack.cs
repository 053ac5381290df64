using Versefold.Content;

namespace Versefold.Bench.Export;

/// <summary>
/// A song of lone kick drums (pitch falling 150 → 45 Hz, 120 ms decay, a short click on top) on
/// silence, 0.7113 s apart so that each lands at another point inside a 1/30 s frame.
/// </summary>
public static class ClickTrack
{
    public const int Rate = 48000;
    public const double First = 1.0, Spacing = 0.7113;

    public static double[] Kicks(double seconds)
    {
        var kicks = new List<double>();
        for (var t = First; t < seconds - 0.8; t += Spacing)
            kicks.Add(t);
        return kicks.ToArray();
    }

    /// <summary>Writes the track as a 16-bit stereo WAV of <paramref name="seconds"/>; returns the kick times.</summary>
    public static double[] Write(string path, double seconds)
    {
        var kicks = Kicks(seconds);
        var frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        foreach (var at in kicks)
        {
            var start = (int)Math.Round(at * Rate);
            for (var i = 0; i < Rate * 6 / 10 && start + i < frames; i++)
            {
                var tau = i / (double)Rate;
                var v = 0.7 * Math.Sin(2 * Math.PI * (45 * tau + 3.15 * (1 - Math.Exp(-tau / 0.03)))) * Math.Exp(-tau / 0.12)
                        + 0.15 * Math.Sin(2 * Math.PI * 2500 * tau) * Math.Exp(-tau / 0.003);
                samples[(start + i) * 2] = samples[(start + i) * 2 + 1] = (float)v;
            }
        }
        WaveFile.Write(path, samples, Rate);
        return kicks;
    }
}
