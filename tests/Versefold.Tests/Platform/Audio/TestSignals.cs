using Versefold.Platform.Audio;

namespace Versefold.Tests.Platform.Audio;

/// <summary>Clips made in code: tones and a small groove with known kick times.</summary>
internal static class TestSignals
{
    public const int Rate = AudioMixer.SampleRate;

    public static AudioClip Sine(double hz, double amplitude, double seconds) =>
        Clip("sine", seconds, t => amplitude * Math.Sin(2 * Math.PI * hz * t));

    public static AudioClip Silence(double seconds) => Clip("silence", seconds, _ => 0);

    /// <summary>
    /// Four-on-the-floor kicks at <paramref name="bpm"/> from one beat in, over a sustained bass
    /// note that comes in with the first kick, and off-beat hi-hats from the start, scaled by
    /// <paramref name="gain"/>. Nothing plays in the low band before the first kick.
    /// </summary>
    public static AudioClip Groove(double bpm, double seconds, double gain = 1, int seed = 1)
    {
        var period = 60 / bpm;
        var random = new Random(seed);
        var lastNoise = 0.0;
        return Clip("groove", seconds, t =>
        {
            var kick = 0.0;
            if (t >= period)
            {
                var k = (t - period) % period;
                kick = 0.7 * Math.Sin(2 * Math.PI * (45 * k + 3.15 * (1 - Math.Exp(-k / 0.03)))) * Math.Exp(-k / 0.12);
            }
            var bass = t >= period ? 0.2 * Math.Sin(2 * Math.PI * 55 * t) : 0;
            // hi-hat: differenced noise (nothing left below a few kHz) on the off-beats
            var noise = 2 * random.NextDouble() - 1;
            var hat = 0.3 * (noise - lastNoise) * Math.Exp(-((t + period / 2) % period) / 0.02);
            lastNoise = noise;
            return gain * (kick + bass + hat);
        });
    }

    /// <summary>
    /// A kick on every beat from <paramref name="lead"/> seconds in (velocities cycling through
    /// <paramref name="accents"/>), over a steady bass line, legato, a note a bar, pumping gently
    /// on the eighths (<paramref name="bass"/> its level against a full kick; 0 for none), the
    /// whole scaled by <paramref name="gain"/>. The bass comes in at <paramref name="bassFrom"/>
    /// (the start unless given); nothing else plays before the lead.
    /// </summary>
    public static AudioClip KicksOverBass(double bpm, double seconds, double bass, double lead = 0, double gain = 1, double[]? accents = null, double bassFrom = 0)
    {
        var period = 60 / bpm;
        accents ??= [1.0];
        return Clip("kicks-over-bass", seconds, t =>
        {
            if (t < Math.Min(lead, bassFrom))
                return 0;
            var beat = (t - lead) / period;
            var k = (t - lead) % period;
            var velocity = accents[(int)Math.Max(0, beat) % accents.Length];
            var kick = t < lead ? 0 : velocity * 0.7 * Math.Sin(2 * Math.PI * (45 * k + 3.15 * (1 - Math.Exp(-k / 0.03)))) * Math.Exp(-k / 0.12);
            // G2 is held for a bar, then F2: the phase runs on across the change, so no click. (A
            // bass note that the kick's falling pitch passes 60 ms or more after its start, 55 Hz
            // under this kick, swells the band again as the two meet: a second hit, not a steady line.)
            var bars = (int)((t - bassFrom) / (4 * period));
            var within = t - bassFrom - bars * 4 * period;
            var phase = 4 * period * ((bars + 1) / 2 * 98.0 + bars / 2 * 87.31) + (bars % 2 == 0 ? 98.0 : 87.31) * within;
            var pump = 0.95 + 0.05 * Math.Cos(4 * Math.PI * beat);
            var line = t < bassFrom ? 0 : bass * 0.7 * pump * (Math.Sin(2 * Math.PI * phase) + 0.4 * Math.Sin(4 * Math.PI * phase));
            return gain * (kick + line);
        });
    }

    /// <summary>The kicks of <see cref="Groove"/> (one beat in), or of <see cref="KicksOverBass"/> with its lead.</summary>
    public static double[] KickTimes(double bpm, double seconds, double? lead = null)
    {
        var period = 60 / bpm;
        var times = new List<double>();
        for (var t = lead ?? period; t < seconds - 0.1; t += period)
            times.Add(t);
        return times.ToArray();
    }

    public static AudioClip Clip(string name, double seconds, Func<double, double> wave)
    {
        var frames = (int)Math.Round(seconds * Rate);
        var data = new float[frames * 2];
        for (var i = 0; i < frames; i++)
            data[2 * i] = data[2 * i + 1] = (float)wave(i / (double)Rate);
        return new AudioClip(name, data);
    }

    /// <summary>Writes the clip's left channel as a 16-bit mono WAV.</summary>
    public static void WriteWav(AudioClip clip, string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        var frames = clip.samples;
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (var i = 0; i < frames; i++)
            w.Write((short)Math.Clamp(Math.Round(clip.Data[2 * i] * 32767), -32768, 32767));
    }
}
