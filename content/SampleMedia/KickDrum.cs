namespace Versefold.Content;

/// <summary>
/// A lone kick drum for click tracks: pitch falling from 150 to 45 Hz over a 120 ms decay, with a
/// short click on top, so it reads as a kick to the low bins and has an edge to find by ear or eye.
/// </summary>
public static class KickDrum
{
    /// <summary>Adds one kick starting at <paramref name="seconds"/> to both channels of an interleaved stereo buffer.</summary>
    public static void Add(float[] stereo, int rate, double seconds)
    {
        var frames = stereo.Length / 2;
        var start = (int)Math.Round(seconds * rate);
        for (var i = 0; i < rate * 6 / 10 && start + i < frames; i++)
        {
            var tau = i / (double)rate;
            var v = 0.7 * Math.Sin(2 * Math.PI * (45 * tau + 3.15 * (1 - Math.Exp(-tau / 0.03)))) * Math.Exp(-tau / 0.12)
                    + 0.15 * Math.Sin(2 * Math.PI * 2500 * tau) * Math.Exp(-tau / 0.003);
            stereo[(start + i) * 2] = stereo[(start + i) * 2 + 1] = (float)v;
        }
    }
}
