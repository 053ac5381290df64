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
            KickDrum.Add(samples, Rate, at);
        WaveFile.Write(path, samples, Rate);
        return kicks;
    }
}
