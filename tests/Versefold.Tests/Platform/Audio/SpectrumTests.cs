/*
 * Tests the beat spectrum read through AudioOutput and AudioMixer, using generated clips whose
 * kick times are known. Spectra plays a clip frame by frame and keeps the bins; Rising turns bin 0
 * into the times at which it crosses a threshold, and AssertOnePerKick matches those times to the
 * kicks. Other tests compare spectra directly, between loudness levels, between query patterns and
 * against silence. Index i holds the reading after frame i + 1, which the time sums rely on.
 */
using Versefold.Platform.Audio;
using Versefold.Platform.Core;

namespace Versefold.Tests.Platform.Audio;

public class SpectrumTests
{
    // The sample templates' sampler gain and the effects' default threshold (the slider's middle).
    private const float Gain = 18f;
    private const float DefaultBeats = 10f;

    /// <summary>Plays the clip on a fresh engine and returns the 128 bins after each frame.</summary>
    private static List<float[]> Spectra(AudioClip clip, int frames, int fps = 60, Func<int, bool>? askOn = null)
    {
        // A new engine for each call keeps one clip's playback from influencing the next, so two
        // results can be compared bin by bin.
        using var f = new EngineFixture();
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        var result = new List<float[]>();
        for (var i = 0; i < frames; i++)
        {
            f.Engine.Step(1f / fps);
            // A frame that askOn skips still adds its array, left at zero, so indexes keep
            // matching frame numbers.
            var bins = new float[128];
            if (askOn?.Invoke(i) ?? true)
                AudioOutput.GetSpectrumData(bins, 0);
            result.Add(bins);
        }
        return result;
    }

    /// <summary>Song times (end of the frame's mix) where gain × bin 0 rises past the threshold.</summary>
    private static double[] Rising(AudioClip clip, float threshold, int fps = 60)
    {
        var spectra = Spectra(clip, (int)Math.Ceiling(clip.length * fps), fps);
        var times = new List<double>();
        // Starts at 1 because a rise needs the reading before it; a first frame already over the
        // threshold is not counted.
        for (var i = 1; i < spectra.Count; i++)
            if (spectra[i - 1][0] * Gain <= threshold && spectra[i][0] * Gain > threshold)
                times.Add((i + 1) / (double)fps);
        return times.ToArray();
    }

    /// <summary>
    /// Pairs rises with kicks by position, so the counts must agree first. A rise may not come
    /// before its kick and may lag it by 50 ms at most, which is three frames at 60 fps.
    /// </summary>
    private static void AssertOnePerKick(double[] kicks, double[] rising)
    {
        Assert.True(kicks.Length == rising.Length, $"{rising.Length} rising beats for {kicks.Length} kicks: {string.Join(' ', rising)}");
        for (var i = 0; i < kicks.Length; i++)
            Assert.True(rising[i] - kicks[i] is >= 0 and <= 0.05, $"kick {kicks[i]:0.000} rose at {rising[i]:0.000}");
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.2)]
    public void Every_kick_rises_once_over_a_steady_bass_line_of_any_level(double bass)
    {
        var song = TestSignals.KicksOverBass(124, 6, bass, lead: 0.5);
        AssertOnePerKick(TestSignals.KickTimes(124, 6, lead: 0.5), Rising(song, DefaultBeats));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void The_first_kick_after_a_second_of_silence_fires(int fps)
    {
        var song = TestSignals.KicksOverBass(100, 4, bass: 0.6, lead: 1.0, bassFrom: 1.0);
        var rising = Rising(song, DefaultBeats, fps);
        Assert.NotEmpty(rising);
        // Allows one frame plus 20 ms after the kick at 1.0 s: about 37 ms at 60 fps and 53 ms at
        // 30 fps.
        Assert.InRange(rising[0] - 1.0, 0, 1.0 / fps + 0.02);
    }

    [Fact]
    public void A_steady_tone_hits_once_as_it_starts_and_then_reads_nothing()
    {
        // 150 frames cover 2.5 s of the 3 s tone, so its end never enters the readings.
        var spectra = Spectra(TestSignals.Sine(60, 0.5, 3), 150);
        Assert.True(spectra.Take(6).Max(s => s[0]) > 1f, "the tone's start is a hit");
        Assert.All(spectra.Skip(60), bins => Assert.True(bins[0] < 0.05f, $"bin 0 = {bins[0]}"));
    }

    [Fact]
    public void The_ends_of_the_beats_slider_fire_visibly_more_and_fewer_beats()
    {
        // kicks on the beats at 120 BPM, accented, with ghost notes on the eighths between them
        var song = TestSignals.KicksOverBass(240, 10, bass: 0.2, lead: 0.5, accents: [1.0, 0.45, 0.65, 0.45, 0.85, 0.45, 0.65, 0.45]);
        var low = Rising(song, 1).Length;
        var middle = Rising(song, DefaultBeats).Length;
        var high = Rising(song, 19).Length;
        Assert.True(low >= middle * 1.25, $"slider 1: {low} beats, 10: {middle}");
        Assert.True(high >= 1 && high <= middle * 0.8, $"slider 19: {high} beats, 10: {middle}");
    }

    [Fact]
    public void A_copy_mastered_18_dB_quieter_gives_the_same_spectrum()
    {
        // (a mix with no gaps: the loudness leaves out blocks under −70 dBFS, so a near-silent
        // gap counts in one copy and not in the other)
        var loud = Spectra(TestSignals.KicksOverBass(120, 4, bass: 0.3, lead: 0.5), 230);
        // A gain of 10^(−18/20) is about 0.126. The comparison below allows 0.1 % of the loud
        // value plus a small fixed amount for bins near zero.
        var quiet = Spectra(TestSignals.KicksOverBass(120, 4, bass: 0.3, lead: 0.5, gain: Math.Pow(10, -18 / 20.0)), 230);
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
        // Asks on frames 3, 10, 17 and so on; the loop below steps through the same indexes and
        // wants exact equality.
        var sometimes = Spectra(TestSignals.Groove(128, 3), 170, askOn: i => i % 7 == 3);
        for (var i = 3; i < every.Count; i += 7)
            Assert.Equal(every[i], sometimes[i]);
    }

    [Fact]
    public void A_kick_jumps_bin_0_and_falls_back_within_the_beat()
    {
        var spectra = Spectra(TestSignals.Groove(100, 3), 170);
        var beat = 0.6; // seconds between kicks
        // Subtracts 1 because index 0 is the reading after the first frame: 1.235 s rounds to
        // frame 74, index 73.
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
        // Filled with ones so that the zeros checked below can only come from the call writing
        // them.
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
        // A larger size and the second channel are accepted: the test passes here if nothing is
        // thrown.
        mixer.GetSpectrumData(new float[1024], 1);
    }
}
