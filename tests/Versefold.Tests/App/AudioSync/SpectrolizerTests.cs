/*
 * Runs the spectrum sampler over generated music and checks what it publishes in the static
 * Spectrolizer.spectrumValue, which the beat effects read. The helper starts a source and adds a
 * sampler with a given speed; each frame then stores bin 0 times that speed. The static value
 * outlasts both the sampler and the test, so tests that depend on its start set it to 0 first.
 */
using AudioSynchronizer;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Tests.Platform;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.AudioSync;

public class SpectrolizerTests
{
    private sealed class Counter : SoundSyncer
    {
        public int Count;
        public override void OnBeat()
        {
            base.OnBeat();
            Count++;
        }
    }

    private static Spectrolizer SamplerOverMusic(float speed)
    {
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.clip = TestSignals.Groove(120, 4);
        music.Play();
        var sampler = new SceneObject("sampler").AddComponent<Spectrolizer>();
        sampler.speed = speed;
        return sampler;
    }

    [Fact]
    public void The_sampler_logs_Added_at_start_and_publishes_bin_0_times_its_speed()
    {
        using var f = new EngineFixture();
        Spectrolizer.spectrumValue = 0;
        var lines = new List<string>();
        Log.Listener = lines.Add;
        try
        {
            var sampler = SamplerOverMusic(18);
            // The buffer does not exist until the sampler has run its first frame.
            Assert.Null(sampler.m_audioSpectrum);
            var bins = new float[128];
            var loudest = 0f;
            for (var i = 0; i < 120; i++)
            {
                f.Frames();
                // Reads the spectrum again after the frame, with playback at the same point, so
                // the comparison can be exact.
                AudioOutput.GetSpectrumData(bins, 0);
                Assert.Equal(bins[0] * 18, Spectrolizer.spectrumValue);
                loudest = Math.Max(loudest, Spectrolizer.spectrumValue);
            }
            Assert.Equal(["Added"], lines);
            Assert.Equal(128, sampler.m_audioSpectrum!.Length);
            Assert.True(loudest > 10, "the kicks should cross the default threshold");
        }
        finally
        {
            // The listener is static, so it is cleared even when an assertion throws; otherwise
            // later tests would write into this list.
            Log.Listener = null;
        }
    }

    [Fact]
    public void With_speed_0_nothing_beats()
    {
        using var f = new EngineFixture();
        Spectrolizer.spectrumValue = 0;
        // Zero speed makes each product 0, so the value cannot cross the threshold however loud
        // the music is.
        SamplerOverMusic(0);
        var effect = new SceneObject("effect").AddComponent<Counter>();
        f.Frames(200);
        Assert.Equal(0f, Spectrolizer.spectrumValue);
        Assert.Equal(0, effect.Count);
    }

    [Fact]
    public void The_value_outlives_its_sampler()
    {
        using var f = new EngineFixture();
        var sampler = SamplerOverMusic(18);
        f.Frames(34); // 67 ms after the kick at 0.5 s, while bin 0 still reads it
        SceneObject.Destroy(sampler.SceneObject); // at the end of the next frame
        f.Frames();
        // Read after the frame in which the destruction takes effect, since the sampler can still
        // publish during that frame.
        var last = Spectrolizer.spectrumValue;
        f.Frames(40);
        Assert.NotEqual(0f, last);
        Assert.Equal(last, Spectrolizer.spectrumValue);
    }
}
