/*
 * Opens files that cannot load through the host's panel and checks the problem on the row, the
 * toast, and what is still in use afterwards. The constructor first brings the app to a good
 * state, with a song playing and its words loaded, since the tests compare against it. Most then
 * open something bad and wait in Failed, which drains the UI thread and steps frames until the row
 * shows a problem. xUnit makes a new instance for each case, so each has its own app and files.
 */
using Versefold.Host;
using Versefold.Shell;
using Versefold.Tests.App.Preview;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.Host;

/// <summary>
/// Files that do not load, chosen in the host's panel: the row shows the file and why, the same
/// words come as a toast, and what was in use before stays in use.
/// </summary>
public class LoadFailureTests : IDisposable
{
    private const string Words = """{"_LyricalContent":[{"Lyrics":"first line","LyricsTime":"2.5"}]}""";
    private readonly AudioFixtures _files = new();
    private readonly PreviewApp _p = new();
    private readonly string _song;
    private readonly string _lyrics;

    public LoadFailureTests()
    {
        // Two minutes of sound leave room for the waits in the tests, so a false isPlaying points
        // to the failed load and not to the song's end.
        _song = _files.Tone("good.mp3", 120, "-c:a", "libmp3lame");
        _lyrics = _files.Write("good.json", System.Text.Encoding.UTF8.GetBytes(Words));
        Panel.OpenAll([_song, _lyrics]);
        _p.RunUntil(() => !_p.Loader.IsDataLoading && _p.Music.isPlaying);
    }

    private HostPanel Panel => _p.App.Session.Host.Panel;

    public void Dispose()
    {
        // The app goes first, as it may still be using files that belong to _files.
        _p.Dispose();
        _files.Dispose();
    }

    /// <summary>A file that is not what its name says (a JSON document that does not parse, for lyrics).</summary>
    private string Broken(string name, string text = "{ this is not what its name says\n") =>
        _files.Write(name, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Runs until the row of <paramref name="kind"/> shows a problem (the app's toast reaches the host on its own thread).</summary>
    private LoadProblem Failed(FileKind kind)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20) && Panel.Problems.Of(kind) == null)
        {
            // Both calls are needed in each round: Drain runs what other threads have queued for
            // the UI thread, and Frames moves the app on.
            _p.App.Session.Host.UiThread.Drain();
            _p.Frames();
        }
        // After 20 seconds without a problem the test fails here with the row's name, so callers
        // never get null.
        return Panel.Problems.Of(kind) ?? throw new Xunit.Sdk.XunitException($"no problem shown for the {kind} row");
    }

    /// <summary>
    /// The last value is only the beginning of the expected reason, compared with StartsWith, so
    /// more detail may follow it.
    /// </summary>
    public static TheoryData<string, FileKind, string> BrokenFiles => new()
    {
        { "song.mp3", FileKind.Song, "not a sound file" },
        { "words.json", FileKind.Lyrics, "not valid JSON" },
        { "photo.jpg", FileKind.Photo, "the file is not a JPEG, PNG, BMP, WebP or GIF picture" },
        { "clip.mp4", FileKind.Video, "it is not a video file" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_does_not_load_shows_on_its_row_and_as_a_toast_and_the_one_before_stays(string name, FileKind kind, string reason)
    {
        // Kept so that the end of the test can check for the very same clip object, not just an
        // equal one.
        var clip = _p.Music.clip;
        var file = Broken(name);
        Panel.Open(file, kind);

        var problem = Failed(kind);
        Assert.Equal((name, true), (problem.File, problem.Reason.StartsWith(reason)));
        Assert.Contains(problem.Notice, _p.App.Session.Host.Toasts.Shown);
        // Exactly one toast may name the file, so a failure told twice also fails the test.
        Assert.Single(_p.App.Session.Host.Toasts.Shown, t => t.Contains(name));
        Assert.Equal(problem.ShortNotice, Panel.Status);
        // Nothing that failed looks loaded; the song and words before go on.
        Assert.Equal((_song, _lyrics), (Panel.Song, Panel.Lyrics));
        Assert.DoesNotContain(file, Panel.Photos);
        Assert.NotEqual(file, Panel.Video.Path);
        // Ten more frames give a late effect of the failed load time to show before the old clip
        // is checked.
        _p.Frames(10);
        Assert.Same(clip, _p.Music.clip);
        Assert.True(_p.Music.isPlaying);
        Assert.Equal("first line", _p.Session._CurrentLyricalData!._LyricalContent.Single().Lyrics);
    }

    [Fact]
    public void A_new_song_with_broken_lyrics_plays_without_words_and_the_lyrics_row_says_why()
    {
        var song = _files.Tone("new.wav", 2);
        var lyrics = Broken("new.lrc", "just words, no times");
        // Opened together, the two files replace the old pair: when the new lyrics fail, the old
        // words must not run on over the new song. That is why Panel.Lyrics is null below, while a
        // broken lyrics file opened alone leaves the earlier words in place.
        Panel.OpenAll([song, lyrics]);

        var problem = Failed(FileKind.Lyrics);
        Assert.Equal("new.lrc", problem.File);
        Assert.Equal("not a lyrics document: neither JSON, LRC nor SRT", problem.Reason);
        _p.RunUntil(() => !_p.Loader.IsDataLoading);
        Assert.Equal((song, null), (Panel.Song, Panel.Lyrics));
        Assert.Null(Panel.Problems.Of(FileKind.Song));
        Assert.Equal(2f, _p.Music.clip!.length, 0.05f);
        Assert.Empty(_p.Session._CurrentLyricalData!._LyricalContent);

        // Good lyrics next: the row is back to normal.
        Panel.Open(_lyrics, FileKind.Lyrics);
        // No frame runs between Open and this check, so opening a good file has to clear the row
        // at once.
        Assert.Null(Panel.Problems.Of(FileKind.Lyrics));
        Assert.Equal(_lyrics, Panel.Lyrics);
    }

    [Fact]
    public void A_template_that_cannot_be_built_is_marked_in_the_gallery_and_the_one_before_stays_chosen()
    {
        var good = Panel.Templates.First(e => e.Name == "SunsetGlow");
        Panel.ChooseTemplate(good);
        // Waits until the good template is really in use, or there would be no earlier one to stay
        // chosen.
        _p.RunUntil(() => !_p.Loader.isBundleLoading && _p.Controller.CurrentTemplate != null);
        // The archive and its JSON are well formed, so the gallery accepts it with one entry. Only
        // building fails, on a component kind that is not registered.
        var archive = new Versefold.Tests.Platform.Archives.PackBuilder()
            .Blueprint("Main", """{"name": "Main", "root": {"components": [{"kind": "System.IO.File"}]}}""").WriteTo(_files.Folder, "broken.vfpack");
        var broken = Panel.Gallery.Add(archive).Single();
        Panel.ChooseTemplate(broken);

        var problem = Failed(FileKind.Template);
        Assert.Equal("broken.vfpack", problem.File);
        // The panel keeps the two apart: Template stays on the entry in use and FailedTemplate
        // names the one to mark.
        Assert.Equal((good, broken), (Panel.Template, Panel.FailedTemplate));
        Assert.Contains(problem.Notice, _p.App.Session.Host.Toasts.Shown);
        // The root in the blueprint above has no name, and the message calls it 'Object'.
        Assert.Equal("unknown component kind 'System.IO.File' on 'Object'", problem.Gist);
        Assert.Equal("Sunset Glow", _p.Controller.CurrentTemplate!.Name);

        Panel.ChooseTemplate(good);
        Assert.Null(Panel.Problems.Of(FileKind.Template));
    }

    [Fact]
    public void A_typed_path_that_names_no_file_marks_its_row()
    {
        // There is no file to look into, so the song row is picked from the .ogg ending alone.
        Panel.ReportMissing([Path.Combine(_files.Folder, "gone.ogg")]);
        var problem = Panel.Problems.Of(FileKind.Song)!;
        Assert.Equal(("gone.ogg", "there is no such file"), (problem.File, problem.Reason));
        Assert.Equal(LoadNotice.Song + " (gone.ogg): there is no such file", Panel.Status);
        _p.Frames();
        Assert.Equal(_song, Panel.Song);
        Assert.Contains(problem.Notice, _p.App.Session.Host.Toasts.Shown);
    }
}
