using Versefold.Platform.Audio;
using Versefold.Platform.Core;

namespace Versefold.Tests.Platform.Audio;

public class SpectrumTests
{
    private static readonly float LoneSine = SpectrumAnalyzer.ReferenceRms * MathF.Sqrt(2);

    /// <summary>Plays the clip on a fresh engine and returns the 128 bins after each frame.</summary>
    private static List<float[]> Spectra(AudioClip clip, int frames, Func<int, bool>? askOn = null)
    {
        using var f = new EngineFixture();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        var result = new List<float[]>();
        for (var i = 0; i < frames; i++)
        {
            f.Frames();
            var bins = new float[128];
            if (askOn?.Invoke(i) ?? true)
                AudioOutput.GetSpectrumData(bins, 0);
            result.Add(bins);
        }
        return result;
    }

    [Theory]
    [InlineData(60, 0.8)]
    [InlineData(80, 0.05)]
    [InlineData(100, 0.005)]
    public void A_low_sine_reads_the_documented_magnitude_in_bin_0_at_any_level(double hz, double amplitude)
    {
        var spectra = Spectra(TestSignals.Sine(hz, amplitude, 3), 150);
        foreach (var bins in spectra.Skip(60))
        {
            Assert.InRange(bins[0], LoneSine * 0.96f, LoneSine * 1.04f);
            for (var b = 1; b < bins.Length; b++)
                Assert.True(bins[b] < LoneSine * 0.02f, $"bin {b} = {bins[b]}");
        }
    }

    [Fact]
    public void A_copy_mastered_18_dB_quieter_gives_the_same_spectrum()
    {
        var loud = Spectra(TestSignals.Groove(120, 4), 230);
        var quiet = Spectra(TestSignals.Groove(120, 4, gain: Math.Pow(10, -18 / 20.0)), 230);
        for (var frame = 0; frame < loud.Count; frame++)
            for (var b = 0; b < 128; b++)
                Assert.True(Math.Abs(loud[frame][b] - quiet[frame][b]) <= 1e-4f + 1e-3f * loud[frame][b],
                    $"frame {frame} bin {b}: {loud[frame][b]} vs {quiet[frame][b]}");
        Assert.True(loud.Max(s => s[0]) > 0.5f, "the kicks should show in bin 0");
    }

    [Fact]
    public void What_a_query_returns_does_not_depend_on_how_often_it_is_asked()
    {
        var every = Spectra(TestSignals.Groove(128, 3), 170);
        var sometimes = Spectra(TestSignals.Groove(128, 3), 170, askOn: i => i % 7 == 3);
        for (var i = 3; i < every.Count; i += 7)
            Assert.Equal(every[i], sometimes[i]);
    }

    [Fact]
    public void A_kick_jumps_bin_0_and_falls_back_within_the_beat()
    {
        var spectra = Spectra(TestSignals.Groove(100, 3), 170);
        var beat = 0.6; // seconds between kicks
        float At(double seconds) => spectra[(int)Math.Round(seconds * 60) - 1][0];
        // just before the second kick, on it, and near the end of its beat
        Assert.True(At(2 * beat + 0.035) > 1.5f * At(2 * beat - 0.02));
        Assert.True(At(3 * beat - 0.02) < 0.6f * At(2 * beat + 0.035));
    }

    [Fact]
    public void Silence_and_no_mixer_read_zero()
    {
        Assert.All(Spectra(TestSignals.Silence(1), 30), bins => Assert.All(bins, v => Assert.Equal(0f, v)));
        using var f = new EngineFixture();
        var none = Enumerable.Repeat(1f, 128).ToArray();
        AudioOutput.GetSpectrumData(none, 0);
        Assert.All(none, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Bad_sizes_and_channels_are_refused()
    {
        using var f = new EngineFixture();
        var mixer = AudioMixer.Of(f.Engine);
        Assert.Throws<ArgumentException>(() => mixer.GetSpectrumData(new float[100], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.GetSpectrumData(new float[128], 2));
        mixer.GetSpectrumData(new float[1024], 1);
    }
}
