/*
 * Steps an engine frame by frame and checks what AudioMixer mixes, what each player hands to its
 * Tap, and how the play position follows. Most tests use the fixture's fixed frames, where one
 * frame is 1/60 second or 800 samples at 48 kHz, so results can be compared exactly. The last test
 * switches to real time and can only check ranges. Each test creates its EngineFixture before any
 * player, since players are made without naming an engine.
 */
using Versefold.Platform.Audio;
using Versefold.Platform.Core;

namespace Versefold.Tests.Platform.Audio;

public class AudioMixerTests
{
    private static AudioSource Player(AudioClip clip, bool play = true)
    {
        var source = new SceneObject("player").AddComponent<AudioSource>();
        source.clip = clip;
        if (play)
            source.Play();
        return source;
    }

    private static List<float[]> SpectraWith(bool addMutedTone)
    {
        using var f = new EngineFixture();
        Player(TestSignals.Groove(120, 2));
        if (addMutedTone)
            Player(TestSignals.Sine(80, 0.9, 2)).mute = true;
        var result = new List<float[]>();
        for (var i = 0; i < 100; i++)
        {
            f.Frames();
            // A new array each frame, because the list keeps the reference and a reused one would
            // show the last frame 100 times.
            var bins = new float[128];
            AudioOutput.GetSpectrumData(bins, 0);
            result.Add(bins);
        }
        return result;
    }

    [Fact]
    public void A_muted_player_adds_nothing_to_the_mix()
    {
        // Both runs start from a new engine and the same groove, so the spectra must match
        // exactly, with no tolerance.
        Assert.Equal(SpectraWith(addMutedTone: false), SpectraWith(addMutedTone: true));

        using var f = new EngineFixture();
        var alone = Player(TestSignals.Sine(80, 0.9, 1));
        alone.mute = true;
        var heard = new List<float>();
        alone.Tap = samples => heard.AddRange(samples.ToArray());
        f.Frames(10);
        var bins = new float[128];
        AudioOutput.GetSpectrumData(bins, 0);
        Assert.All(bins, v => Assert.Equal(0f, v));
        Assert.True(alone.isPlaying);
        // Ten frames of 800 samples on two channels: a muted player still advances and feeds its
        // Tap, but with zeros.
        Assert.Equal(8000 * 2, heard.Count);
        Assert.All(heard, v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 24f)]
    public void A_fixed_step_mixes_exactly_one_step_of_samples_a_frame(float step)
    {
        using var f = new EngineFixture();
        // Ten seconds outlast the longest case, 200 frames of 1/24 second or about 8.3 seconds, so
        // the player is still running at the final comparison.
        var source = Player(TestSignals.Silence(10));
        var mixer = AudioMixer.Of(f.Engine);
        for (var frame = 1; frame <= 200; frame++)
        {
            f.Engine.Step(step);
            // The running total is rounded, not each frame. At 1/144 second a frame is 333.33
            // samples, so the totals go 333, 667, 1000; rounding each frame alone would give 66600
            // after 200 frames instead of 66667.
            Assert.Equal((long)Math.Round(frame * (double)step * AudioMixer.SampleRate), mixer.MixedFrames);
        }
        Assert.Equal(mixer.MixedFrames, source.timeSamples);
    }

    [Fact]
    public void Time_scale_does_not_slow_audio()
    {
        using var f = new EngineFixture();
        var source = Player(TestSignals.Silence(2));
        f.Engine.TimeScale = 0f;
        f.Frames(30);
        // Thirty frames of 1/60 second move the sound by half a second while the scaled game time
        // stays at zero.
        Assert.Equal(0.5f, source.time, 3);
        Assert.Equal(0f, Time.Now);
    }

    [Fact]
    public void Volume_scales_what_a_player_adds()
    {
        using var f = new EngineFixture();
        var source = Player(TestSignals.Clip("dc", 1, _ => 0.5));
        source.volume = 0.25f;
        var heard = new List<float>();
        source.Tap = samples => heard.AddRange(samples.ToArray());
        f.Frames();
        // 0.5 × 0.25 is 0.125, which a float holds exactly, so no tolerance is needed.
        Assert.All(heard, v => Assert.Equal(0.125f, v));
    }

    [Fact]
    public void With_a_lookahead_the_spectrum_runs_ahead_of_the_heard_time()
    {
        using var f = new EngineFixture();
        var mixer = AudioMixer.Of(f.Engine);
        mixer.LookaheadFrames = 800;
        // 1600 samples are two frames of sound. With 800 of lookahead the heard position reads 0,
        // then 800, and the player stops on the third frame, one frame after its last samples were
        // mixed.
        var source = Player(TestSignals.Silence(1600 / 48000.0));
        f.Frames();
        Assert.Equal(800, mixer.MixedFrames);
        Assert.Equal(0, source.timeSamples);
        f.Frames();
        Assert.True(source.isPlaying, "the last samples are mixed but not heard yet");
        Assert.Equal(800, source.timeSamples);
        f.Frames();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void In_real_time_without_a_sound_card_the_mixer_keeps_wall_clock_time()
    {
        using var f = new EngineFixture();
        f.Engine.FixedStep = false;
        var source = Player(TestSignals.Silence(5));
        var mixer = AudioMixer.Of(f.Engine);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        f.Engine.Step(0.1f); // the clock starts here, whatever the frame time says
        var slept = TimeSpan.Zero;
        for (var i = 0; i < 10; i++)
        {
            // Only the sleeps are summed for the lower limit, while the whole elapsed time gives
            // the upper one. Ten sleeps of 20 ms come to about 9600 samples, far from the 48000
            // that ten steps of 0.1 second would give if the step length were used.
            var before = wall.Elapsed;
            Thread.Sleep(20);
            slept += wall.Elapsed - before;
            f.Engine.Step(0.1f);
        }
        Assert.InRange(mixer.MixedFrames, (long)(slept.TotalSeconds * 48000 * 0.99), (long)(wall.Elapsed.TotalSeconds * 48000));
        // With no sound card the sound counts as heard when the picture reacting to it is shown:
        // a frame and a half, and the little work these frames do.
        Assert.InRange(mixer.LookaheadFrames, (int)(AudioMixer.PictureDelaySteps * 0.1 * 48000), (int)((AudioMixer.PictureDelaySteps * 0.1 + 0.01) * 48000));
        Assert.Equal(mixer.MixedFrames - mixer.LookaheadFrames, source.timeSamples);
        Assert.Equal(0, mixer.SpectrumDelayFrames);
    }
}
