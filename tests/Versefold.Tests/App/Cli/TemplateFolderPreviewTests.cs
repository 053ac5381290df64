/*
 * Plays a small template from its folder in a PreviewApp and rewrites its blueprint on disk to see
 * what TemplateFolderPreview does with each save. The constructor brings the app to a steady
 * state, with song and template both running, and the tests then change the file and wait through
 * RunUntil. Frames advance only when a test asks for them, while the watching and packing need
 * real time, so waits must supply both. Error and Reloads on the preview tell how a save ended.
 */
using System.Diagnostics;
using Versefold.Cli;
using Versefold.Host;
using Versefold.Platform.Core;
using Versefold.Platform.UI;
using Versefold.Tests.App.Authoring;
using Versefold.Tests.App.Preview;

namespace Versefold.Tests.App.Cli;

/// <summary>
/// A template played from its folder while its author saves: the whole app on the preview
/// screen, the sample song playing, real files written and picked up by the folder's watcher.
/// </summary>
public sealed class TemplateFolderPreviewTests : IDisposable
{
    private const string Blue = "#2040ff";
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-live-").FullName;
    private readonly PreviewApp _app = new();
    private readonly TemplateFolderPreview _live;
    /// <summary>
    /// The blueprint file inside the template's folder; overwriting it is what stands for the
    /// author's save.
    /// </summary>
    private readonly string _blueprint;

    /// <summary>
    /// The order matters: the template is written before the preview opens its folder, and the song
    /// is in place before the template is loaded through the same message a script would send. Two
    /// more seconds of frames then put the song well past its start, so a restart at zero could be
    /// told from carrying on.
    /// </summary>
    public TemplateFolderPreviewTests()
    {
        var folder = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"));
        _blueprint = Path.Combine(folder, "blueprints", "Tiny.json");
        _live = new TemplateFolderPreview(folder, Path.Combine(_dir, "cache")).Attach(_app.App.Session.Host);
        var sample = SampleProject.Create()!;
        _app.Loader.IsDataLoading = true;
        _app.App.Engine.TimeScale = 1f;
        Versefold.Media.SelectMusic.instance!.GetSelectedMusicPath(sample.Song, sample.Lyrics, false);
        _app.RunUntil(() => _app.Session.AudioPath == sample.Song, "the song");
        _app.Send("LoadTemplate", "LoadMySingleTemplate", _live.Archive + "?" + _live.Blueprint);
        _app.RunUntil(() => _app.Controller.CurrentTemplate != null && !_app.Loader.isBundleLoading, "the template");
        _app.Seconds(2f);
        Assert.True(_app.Music.isPlaying);
    }

    public void Dispose()
    {
        // The preview goes first, while the host it is attached to and the folder it watches still
        // exist; the folder is deleted last.
        _live.Dispose();
        _app.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>The backdrop's colour; null while no template is placed (between the old one and the new).</summary>
    private Color? Backdrop => _app.Controller.CurrentTemplate?.FindChild("Camera/Canvas/Backdrop")?.GetComponent<Image>()?.Color;

    /// <summary>Runs frames, giving the watcher and the packer time, until <paramref name="done"/>; returns the time it took.</summary>
    private TimeSpan RunUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // Ten seconds of real time, checked before each round, keep a change that never comes
            // from hanging the run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), what + " did not happen");
            _app.Frames();
            // Leaves processor time to the threads that work outside the frame loop.
            Thread.Sleep(2);
        }
        return clock.Elapsed;
    }

    [Fact]
    public void A_saved_colour_shows_within_a_second_and_the_song_goes_on_where_it_was()
    {
        var orange = Color.FromHex("#ff8000");
        // Without this check the wait below could succeed at once on a colour that was there
        // before the save.
        Assert.NotEqual(orange, Backdrop);
        var songAtSave = _app.Music.time;
        var clockAtSave = _app.App.Engine.UnscaledTime;

        // Its rest and beat colours too, so the beat effect keeps it orange.
        File.WriteAllText(_blueprint, TinyTemplate.Blueprint.Replace(Blue, "#ff8000").Replace("\"beatColors\": [\"#ffffff\"]", "\"beatColors\": [\"#ff8000\"]"));
        var took = RunUntil(() => Backdrop == orange, "the new colour");

        Assert.True(took < TimeSpan.FromSeconds(1), $"the new colour showed {took.TotalMilliseconds:0} ms after the save");
        // The colour can be seen before the reload is counted, so the song is compared only after
        // the count reaches 1.
        RunUntil(() => _live.Reloads == 1, "the end of the reload");
        // Where the song should be had nothing interrupted it: saved at 2.0 s with 0.4 s of engine
        // time since, it should stand at 2.4 s, give or take 0.1 s. The lyrics' clock is held to
        // the same figure.
        var expected = songAtSave + (float)(_app.App.Engine.UnscaledTime - clockAtSave);
        Assert.InRange(_app.Music.time, expected - 0.1f, expected + 0.1f);
        var lyrics = _app.Controller.CurrentTemplateData!._myLyricSynchronizer!;
        Assert.InRange(lyrics._CurrentGlobalTime, expected - 0.1f, expected + 0.1f);
        Assert.Null(_live.Error);
    }

    [Fact]
    public void A_broken_save_shows_its_problem_over_the_last_good_template_until_it_is_fixed()
    {
        var playing = _app.Controller.CurrentTemplate;

        File.WriteAllText(_blueprint, TinyTemplate.Blueprint.Replace("\"kind\": \"SynchronizeColor\"", "\"kind\": \"SynchroniseColor\""));
        RunUntil(() => _live.Error != null, "the problem");

        Assert.Contains("Tiny: 1 problem; the last good version keeps playing", _live.Error);
        Assert.Contains("blueprints/Tiny.json:12:19: unknown component kind 'SynchroniseColor' (did you mean 'SynchronizeColor'?)", _live.Error);
        // Half a second more of frames gives a late swap the chance to show before the template is
        // compared.
        _app.Seconds(0.5f);
        Assert.Same(playing, _app.Controller.CurrentTemplate);
        Assert.False(playing!.IsDestroyed);

        File.WriteAllText(_blueprint, TinyTemplate.Blueprint);
        // A count of 1 here also shows that the broken save was not counted as a reload.
        RunUntil(() => _live.Error == null && _live.Reloads == 1, "the fix");
        Assert.NotSame(playing, _app.Controller.CurrentTemplate);
    }
}
