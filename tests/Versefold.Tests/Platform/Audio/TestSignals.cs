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
    /// note and off-beat hi-hats, scaled by <paramref name="gain"/>.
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
            var bass = 0.2 * Math.Sin(2 * Math.PI * 55 * t);
            // hi-hat: differenced noise (nothing left below a few kHz) on the off-beats
            var noise = 2 * random.NextDouble() - 1;
            var hat = 0.3 * (noise - lastNoise) * Math.Exp(-((t + period / 2) % period) / 0.02);
            lastNoise = noise;
            return gain * (kick + bass + hat);
        });
    }

    public static double[] KickTimes(double bpm, double seconds)
    {
        var period = 60 / bpm;
        var times = new List<double>();
        for (var t = period; t < seconds - 0.1; t += period)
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
