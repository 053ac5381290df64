/*
 * Drives the song loader through a preview app and follows one message from its text to playing
 * music. The message joins a song path and a lyrics path with a question mark; the lyrics are
 * stored first, the song is requested half a second later, and the clip then reaches the music
 * source and the session. Tests step frames by hand, so delays can be counted, and read the
 * outcome from the session, the loading flag, the panel and the log. The failure cases check that
 * loading still ends and that the user is told why.
 */
using Versefold.Media;
using Versefold.Preview;
using Versefold.Tests.App.Preview;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.Media;

public class SelectMusicTests : IDisposable
{
    private const string Lyrics = """{"_LyricalContent":[{"Lyrics":"first line","LyricsTime":"2.5"},{"Lyrics":"second","LyricsTime":"5"}]}""";
    private readonly AudioFixtures _files = new();
    private readonly PreviewApp _p = new();

    private SelectMusic Selector => SelectMusic.instance!;

    public void Dispose()
    {
        // The app goes before the fixtures, so nothing in it is still using a song when the files'
        // owner is disposed.
        _p.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void A_song_change_loads_lyrics_then_the_song_and_restarts_the_preview_with_them()
    {
        var song = _files.Tone("song.mp3", 2.0, "-c:a", "libmp3lame");
        var lyrics = _files.Write("lyrics.json", System.Text.Encoding.UTF8.GetBytes(Lyrics));
        // Shown by hand, so that finding it hidden at the end proves the load closed it.
        _p.Controller.LoadingPanel!.SetActive(true);

        _p.Send("SelectMusic", "LoadMyLyricsAndSong", $"{song}?{lyrics}?ignored third field");
        Assert.True(_p.Loader.IsDataLoading);
        _p.Frames(); // the lyrics are read off the frame thread and land in the next frame
        Assert.Equal(["first line", "second"], _p.Session._CurrentLyricalData!._LyricalContent.Select(l => l.Lyrics));
        RunUntil(() => !_p.Loader.IsDataLoading);

        // MP3 encoding pads the sound, so the length is compared within a tenth of a second.
        Assert.Equal(2.0f, _p.Music.clip!.length, 0.1f);
        Assert.Same(_p.Music.clip, Selector._myClip);
        Assert.Same(_p.Music.clip, _p.Session.audioClip);
        Assert.Equal(song, _p.Session.AudioPath);
        Assert.True(_p.Music.isPlaying);
        Assert.False(_p.Music.mute);
        Assert.False(_p.Controller.LoadingPanel.ActiveSelf);
        Assert.Equal(1f, _p.App.Engine.TimeScale);
    }

    [Fact]
    public void The_song_is_requested_half_a_second_after_the_lyrics_by_plain_concatenation()
    {
        var folder = Path.Combine(_files.Folder, "my music");
        Directory.CreateDirectory(folder);
        // The folder has a space and the name a literal %20. Escaping the path would change the
        // first and decoding it would change the second, so the load succeeds only if the path is
        // used exactly as sent.
        var song = Path.Combine(folder, "a%20b.wav");
        File.Copy(_files.Tone("a.wav", 0.5), song);
        var lyrics = _files.Write("lyrics.json", System.Text.Encoding.UTF8.GetBytes(Lyrics));

        _p.Send("SelectMusic", "LoadMyLyricsAndSong", $"{song}?{lyrics}");
        var frames = 0;
        while (!_p.LogLines.Any(l => l.StartsWith("Song URL")))
        {
            _p.Frames();
            frames++;
            Assert.True(frames < 100);
        }
        // Thirty frames make the half second, counted from the message to the log line of the
        // request.
        Assert.Equal(30, frames);
        Assert.Contains("Song URL: file://" + song, _p.LogLines);
        RunUntil(() => !_p.Loader.IsDataLoading);
        Assert.Equal(0.5f, _p.Music.clip!.length, 0.05f);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(600.0)] // ten minutes: its decode takes many frames' time
    public void On_the_fixed_step_the_song_arrives_in_the_frame_after_its_request_however_long_it_decodes(double seconds)
    {
        var song = _files.Tone($"song {seconds}.mp3", seconds, "-c:a", "libmp3lame");
        var lyrics = _files.Write("lyrics.json", System.Text.Encoding.UTF8.GetBytes(Lyrics));

        _p.Send("SelectMusic", "LoadMyLyricsAndSong", $"{song}?{lyrics}");
        // Calls the app's own RunUntil, because the helper below runs one more frame and would
        // spoil the frame count compared here.
        _p.RunUntil(() => _p.LogLines.Any(l => l.StartsWith("Song URL")));
        var requested = _p.App.Engine.FrameCount;
        _p.RunUntil(() => _p.Session.audioClip != null);

        Assert.Equal(requested + 1, _p.App.Engine.FrameCount);
        Assert.Equal((float)seconds, _p.Session.audioClip!.length, 0.1f);
    }

    /// <summary>
    /// Drains the host's UI thread before reading, so that toasts still queued there are in the
    /// list.
    /// </summary>
    private IReadOnlyList<string> Toasts()
    {
        _p.App.Session.Host.UiThread.Drain();
        return _p.App.Session.Host.Toasts.Shown;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a song plays already: it goes on
    public void A_song_that_cannot_be_decoded_still_records_its_path_ends_the_loading_and_says_why(bool playing)
    {
        var song = _files.Write("not-a-song.mp3", "this is text"u8.ToArray());
        var lyrics = _files.Write("lyrics.json", System.Text.Encoding.UTF8.GetBytes(Lyrics));
        if (playing)
        {
            _p.Send("SelectMusic", "LoadMyLyricsAndSong", $"{_files.Tone("good.wav", 3)}?{lyrics}");
            RunUntil(() => !_p.Loader.IsDataLoading);
        }
        // May be null when no song was loaded before; the later check then asks that it stays
        // null.
        var before = _p.Music.clip;
        _p.Controller.LoadingPanel!.SetActive(true);

        _p.Send("SelectMusic", "LoadMyLyricsAndSong", $"{song}?{lyrics}");
        // The path is recorded even though decoding fails. In the playing case it holds the good
        // song until then, so it marks the end of this load and not of the earlier one.
        RunUntil(() => _p.Session.AudioPath == song);
        Assert.Same(before, _p.Music.clip);
        Assert.Equal(playing, _p.Music.isPlaying);
        Assert.False(_p.Loader.IsDataLoading);
        Assert.False(_p.Controller.LoadingPanel.ActiveSelf);
        Assert.StartsWith("This song cannot be played (not-a-song.mp3): not a sound file", Toasts().Single());
    }

    [Fact]
    public void Lyrics_that_do_not_parse_still_load_the_new_song_without_words_and_say_why()
    {
        var song = _files.Tone("song.wav", 0.5);
        var lyrics = _files.Write("lyrics.json", "{ not json"u8.ToArray());
        _p.Controller.LoadingPanel!.SetActive(true);

        _p.Send("SelectMusic", "LoadMyLyricsAndSong", $"{song}?{lyrics}");
        _p.Frames();
        // Broken lyrics give an empty list, not a null one and not the words of an earlier song,
        // and the song load carries on.
        Assert.Empty(_p.Session._CurrentLyricalData!._LyricalContent);
        RunUntil(() => !_p.Loader.IsDataLoading);
        Assert.Contains(_p.LogLines, l => l.StartsWith("Lyrics not loaded"));
        Assert.Equal(song, _p.Session.AudioPath);
        Assert.Equal(0.5f, _p.Music.clip!.length, 0.05f);
        Assert.True(_p.Music.isPlaying);
        Assert.False(_p.Controller.LoadingPanel.ActiveSelf);
        Assert.StartsWith("These lyrics cannot be read (lyrics.json): not valid JSON", Toasts().Single());
    }

    [Fact]
    public void A_message_without_a_lyrics_path_is_rejected_and_clears_the_loading_flag()
    {
        _p.Send("SelectMusic", "LoadMyLyricsAndSong", "/music/song.mp3");
        // One second is twice the wait before a song request, so a request that was going to come
        // would be in the log by now.
        _p.Seconds(1f);
        Assert.False(_p.Loader.IsDataLoading);
        Assert.Contains(_p.LogLines, l => l.Contains("has no lyrics path"));
        Assert.DoesNotContain(_p.LogLines, l => l.StartsWith("Song URL"));
    }

    [Fact]
    public void A_load_that_is_not_restartable_leaves_the_song_paused_and_the_panel_alone()
    {
        var song = _files.Tone("song.ogg", 1.0, "-c:a", "libvorbis");
        var lyrics = _files.Write("lyrics.json", System.Text.Encoding.UTF8.GetBytes(Lyrics));
        _p.Controller.LoadingPanel!.SetActive(true);
        // As the project entry does before it hands the song over.
        _p.Loader.IsDataLoading = true;
        _p.App.Engine.TimeScale = 1f;

        Selector.GetSelectedMusicPath(song, lyrics, false);
        // The loading flag cannot end this wait: without a restart it stays true, and playback,
        // panel and flag are left to the caller.
        RunUntil(() => _p.Session.AudioPath == song);
        Assert.NotNull(_p.Music.clip);
        Assert.False(_p.Music.isPlaying);
        Assert.True(_p.Controller.LoadingPanel.ActiveSelf);
        Assert.True(_p.Loader.IsDataLoading);
    }

    /// <summary>
    /// Runs one frame beyond the condition, so that work following in the next frame is done before
    /// the asserts.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        _p.RunUntil(done);
        _p.Frames();
    }
}
