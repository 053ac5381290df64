/*
 * Tests how a player's play state and position change as clips start, pause, stop, end or are
 * swapped. Player builds a source on silent audio, as only the clip's length matters here, and
 * f.Frames moves the clock in 1/60 s steps, which makes the expected positions exact. The fixture
 * has to exist before Player is called, because the new SceneObject is not handed an engine.
 */
using Versefold.Platform.Audio;
using Versefold.Platform.Core;

namespace Versefold.Tests.Platform.Audio;

public class AudioSourceTests
{
    private static AudioSource Player(double seconds)
    {
        var source = new SceneObject("player").AddComponent<AudioSource>();
        source.clip = TestSignals.Silence(seconds);
        return source;
    }

    [Fact]
    public void Playing_turns_false_in_the_frame_the_clip_ends_and_the_player_rewinds()
    {
        using var f = new EngineFixture();
        // At 48000 samples a second a 1/60 s frame advances 800 samples: two frames reach 1600,
        // and the third would reach 2400, past the clip's 2000.
        var source = Player(2000 / 48000.0);
        source.Play();
        Assert.True(source.isPlaying);
        f.Frames(2);
        Assert.True(source.isPlaying);
        Assert.Equal(1600, source.timeSamples);
        f.Frames();
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeSamples);
    }

    [Fact]
    public void Pause_keeps_the_place_stop_rewinds_and_play_resumes_or_restarts()
    {
        using var f = new EngineFixture();
        var source = Player(2);
        source.Play();
        f.Frames(30);
        source.Pause();
        Assert.False(source.isPlaying);
        // Half a second has played by now; these 30 paused frames must add nothing to it.
        f.Frames(30);
        Assert.Equal(0.5f, source.time, 4);

        source.UnPause();
        f.Frames(6);
        Assert.Equal(0.6f, source.time, 4);

        source.Pause();
        source.Play(); // a paused player resumes
        Assert.Equal(0.6f, source.time, 4);
        source.Play(); // a playing one starts again
        Assert.Equal(0f, source.time);

        f.Frames(6);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        source.UnPause(); // only a paused player resumes
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Time_can_be_set_and_a_new_clip_stops_and_rewinds()
    {
        using var f = new EngineFixture();
        var source = Player(2);
        source.time = 1.5f;
        source.Play();
        f.Frames(6);
        Assert.Equal(1.6f, source.time, 4);
        // A position past the end is held to the clip's length, here 2 s.
        source.time = 99f;
        Assert.Equal(2f, source.time, 4);

        source.clip = TestSignals.Silence(1);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        source.Play();
        source.clip = null;
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_the_player_stops_it()
    {
        using var f = new EngineFixture();
        var source = Player(2);
        source.Play();
        f.Frames(3);
        source.SceneObject.SetActive(false);
        Assert.False(source.isPlaying);

        source.SceneObject.SetActive(true);
        // Plays again so that the destroy below meets a running player; the mixer's count then
        // shows that it has let go of the player too.
        source.Play();
        SceneObject.DestroyImmediate(source.SceneObject);
        Assert.False(source.isPlaying);
        Assert.Equal(0, AudioMixer.Of(f.Engine).PlayingCount);
    }
}
