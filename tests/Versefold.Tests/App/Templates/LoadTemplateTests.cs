/*
 * Drives the template loader through the messages the host sends, with real sample archives and
 * deliberately broken ones. A message names an archive and a blueprint separated by "?". The load
 * opens the archive, puts the template in place, and about one second later starts lyrics and
 * music and clears the loading flags. Switch waits for the first of these stages and Started for
 * the second, so tests choose which to inspect. Several tests also count open file handles to show
 * that a replaced or failed load releases its archive.
 */
using Versefold.Lyrics;
using Versefold.Platform.Audio;
using Versefold.Platform.Rendering;
using Versefold.Preview;
using Versefold.Templates;
using Versefold.Tests.App.Preview;
using Versefold.Tests.Platform.Archives;

namespace Versefold.Tests.App.Templates;

public class LoadTemplateTests : IDisposable
{
    private static readonly string NeonClub = SampleTemplates.ArchiveOf("Neon Club") + "?Neon Club";
    private static readonly string SunsetGlow = SampleTemplates.ArchiveOf("Sunset Glow") + "?Sunset Glow";
    private readonly PreviewApp _p = new();

    /// <summary>
    /// Gives the music source a silent clip, as the tests below check whether it is playing.
    /// </summary>
    public LoadTemplateTests() => _p.Music.clip = new AudioClip("silence", new float[AudioMixer.SampleRate * 2 * 4]);

    public void Dispose() => _p.Dispose();

    private LoadTemplate Loader => _p.Loader;
    private SettingController Controller => _p.Controller;

    /// <summary>Sends a template switch and runs until the template is in place (or the load gave up).</summary>
    private void Switch(string message)
    {
        // Suits a first load. When a template is already in place, or an earlier failure is in the
        // log, the wait can end at once, so a second switch has to be followed by Started.
        _p.Send("LoadTemplate", "LoadMySingleTemplate", message);
        _p.RunUntil(() => Controller.CurrentTemplate != null || _p.LogLines.Any(IsFailure), "the template");
    }

    /// <summary>
    /// isBundleLoading stays set through the one-second wait after the template appears, so this
    /// returns only when the load has ended, whether it succeeded or not.
    /// </summary>
    private void Started() => _p.RunUntil(() => !Loader.isBundleLoading, "the start");

    /// <summary>
    /// The two log texts that mark a failed load: the first when the archive cannot be opened, the
    /// second when it holds no such blueprint.
    /// </summary>
    private static bool IsFailure(string line) => line.StartsWith("Template Asset Is Null") || line == "ParticleObject Is Null";

    [Fact]
    public void The_first_template_of_a_run_shows_the_controls_and_the_style_list_later_ones_do_not()
    {
        Switch(NeonClub);
        Assert.Equal(["ShowLyricStyles"], _p.Calls("ShowLyricStyles").Select(c => c.Call));
        // On the first template the call carries no arguments, unlike the "0" sent while a filter
        // panel is open.
        Assert.Empty(_p.Calls("ShowLyricStyles").Single().Args);
        Assert.Equal("Show Control", Controller._PreviewController!.CurrentState);
        Assert.True(_p.Session.IsControlShowedOnce);
        Started();

        Switch(SunsetGlow);
        Started();
        // Still a single call after two templates, so the second load did not ask for the style
        // list again.
        Assert.Single(_p.Calls("ShowLyricStyles"));
    }

    [Theory]
    [InlineData(0)]   // the first archive still opening
    [InlineData(-1)]  // the first template shown, its start not yet run
    public void The_newest_switch_wins_and_the_earlier_load_leaves_nothing_behind(int framesBetween)
    {
        // Counted before loading because earlier tests may have left handles open; the checks
        // below compare against these numbers instead of zero.
        var (neon, sunset) = (OpenFilesOf(NeonClub), OpenFilesOf(SunsetGlow));
        _p.Send("LoadTemplate", "LoadMySingleTemplate", NeonClub);
        // A negative value selects the second case, in which the first template is already visible
        // but still waiting for its start.
        if (framesBetween < 0)
            _p.RunUntil(() => Controller.CurrentTemplate != null, "the first template");
        _p.Send("LoadTemplate", "LoadMySingleTemplate", SunsetGlow);
        Started();
        _p.Seconds(1.5f); // any wait of the first load is over

        Assert.Equal("Sunset Glow", Controller.CurrentTemplate!.Name);
        Assert.Equal(["Sunset Glow"], Loader.TemplateParent!.Children.Select(c => c.Name));
        Assert.InRange(OpenFilesOf(NeonClub), 0, neon);
        // One handle more than before is allowed, for the archive of the template now in place.
        // The lower bound is 0 because leftover handles may close during the test.
        Assert.InRange(OpenFilesOf(SunsetGlow), 0, sunset + 1);
        Assert.False(Controller.LoadingPanel!.ActiveSelf || Loader.IsDataLoading);
        Assert.True(_p.Music.isPlaying);
    }

    [Theory]
    [InlineData("unknown kind")]
    [InlineData("nested 10,000 deep")]
    [InlineData("texture with a huge header")]
    [InlineData("no template data")]
    public void A_template_that_cannot_be_built_leaves_the_current_one_playing_and_says_why(string fault)
    {
        // A working template has to be fully started first, so the test can tell that the failed
        // load leaves it alone.
        Switch(NeonClub);
        Started();
        var current = Controller.CurrentTemplate!;
        var folder = Directory.CreateTempSubdirectory("vf-bad-").FullName;
        var path = BadTemplate(fault).WriteTo(folder);
        var neon = OpenFilesOf(NeonClub);

        _p.Send("LoadTemplate", "LoadMySingleTemplate", path + "?Main");
        Started();

        Assert.Same(current, Controller.CurrentTemplate);
        Assert.False(current.IsDestroyed);
        Assert.Equal(["Neon Club"], Loader.TemplateParent!.Children.Select(c => c.Name));
        // The session must still hold the open archive and the blueprint of Neon Club, not those
        // of the failed load.
        Assert.False(_p.Session._LyricsStyleAssetBundle!.IsClosed);
        Assert.Equal("Neon Club", _p.Session._LyricsStyle!.Name);
        Assert.Contains(_p.App.Session.Host.Toasts.Shown, t => t.StartsWith("This template cannot be loaded (test.vfpack): "));
        // The pack sits in a new folder that no other test opens, so an exact zero is possible
        // here: the failed load has closed its archive.
        Assert.Equal(0, OpenFilesOf(path));
        Assert.InRange(OpenFilesOf(NeonClub), 0, neon);
        Assert.False(Controller.LoadingPanel!.ActiveSelf || Loader.IsDataLoading);
        Assert.True(_p.Music.isPlaying);
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Each pack contains a "Main" blueprint, so the load gets past the lookup and fails later. The
    /// nested case opens and closes 10,000 levels evenly, which leaves depth as its only fault. The
    /// texture case has a header claiming 60000 by 60000, or 3.6 billion pixels. The default case
    /// has a root without TemplateData.
    /// </summary>
    private static PackBuilder BadTemplate(string fault) => fault switch
    {
        "unknown kind" => new PackBuilder().Blueprint("Main", """{"name": "Main", "root": {"components": [{"kind": "System.IO.File"}]}}"""),
        "nested 10,000 deep" => new PackBuilder().Blueprint("Main", """{"name": "Main", "root": """
            + string.Concat(Enumerable.Repeat("""{"name": "n", "children": [""", 10_000)) + "{}" + string.Concat(Enumerable.Repeat("]}", 10_000)) + "}"),
        "texture with a huge header" => new PackBuilder()
            .Blueprint("Main", """{"name": "Main", "root": {"rect": {}, "components": [{"kind": "RawImage", "Texture": {"asset": "huge.png"}}]}}""")
            .Entry("huge.png", PackBuilder.PngHeader(60000, 60000)),
        _ => new PackBuilder().Blueprint("Main", """{"name": "Main", "root": {"name": "Main"}}"""),
    };

    /// <summary>How many file handles the process holds on a template's archive (earlier tests may have left some).</summary>
    internal static int OpenFilesOf(string message)
    {
        // Link targets are absolute, so the archive part of the message is made absolute before
        // comparing.
        var archive = Path.GetFullPath(message.Split('?')[0]);
        // On Linux each entry here is a link to an open file. A handle can close between the
        // listing and the read; that gives null, which matches no archive.
        return Directory.GetFiles("/proc/self/fd")
            .Select(fd => { try { return new FileInfo(fd).LinkTarget; } catch (IOException) { return null; } })
            .Count(target => target == archive);
    }

    /// <summary>
    /// The flag is inverted: "0" tells the host that the background is black, "1" that the photo
    /// layer is visible.
    /// </summary>
    [Theory]
    [InlineData("Neon Club", "0", true)]
    [InlineData("Sunset Glow", "1", false)]
    public void The_host_hears_whether_the_template_has_a_black_background(string blueprint, string flag, bool black)
    {
        Switch(SampleTemplates.ArchiveOf(blueprint) + "?" + blueprint);
        Assert.Equal([flag], _p.Calls("MannageImageFilterAndTransitionButton").Single().Args);
        Assert.Equal(black, Controller.BlackScreenTemplate!.ActiveSelf);
        Assert.Equal(!black, Controller.ImageEffectParent!.ActiveSelf);
        var data = Controller.CurrentTemplateData!;
        // Template cameras draw into the projector's portrait texture, not straight to the screen.
        Assert.All(data._Cameras, c => Assert.Same(Projector.instance!._myRenderTexture_Portrait, c.TargetTexture));
        // Over the photo layer the template draws on top of what the preview drew; on black it clears.
        Assert.All(data._Cameras, c => Assert.Equal(black ? CameraClearFlags.SolidColor : CameraClearFlags.Nothing, c.ClearFlags));
    }

    [Fact]
    public void Lyrics_and_music_start_one_second_after_the_template_shows()
    {
        // Set before the switch, because the template takes its lyrics from the session as it is
        // put in place.
        _p.Session._CurrentLyricalData = LyricsDocument.Parse("""{"_LyricalContent":[{"Lyrics":"hello","LyricsTime":"3"}]}""");
        Switch(NeonClub);
        var sync = Controller.CurrentTemplateData!._myLyricSynchronizer!;
        Assert.Same(_p.Session._CurrentLyricalData, sync._LyricalData);
        Assert.True(Controller.LoadingPanel!.ActiveSelf && Loader.IsDataLoading && Loader.isBundleLoading);

        // At 60 frames per second the wait is 60 frames, so nothing has started after 59 and
        // everything has one frame later.
        _p.Frames(59);
        Assert.False(_p.Music.isPlaying);
        Assert.False(sync.IsLyricalAnimationStarted);
        _p.Frames();
        Assert.True(_p.Music.isPlaying);
        Assert.True(sync.IsLyricalAnimationStarted);
        Assert.False(Controller.LoadingPanel.ActiveSelf || Loader.IsDataLoading || Loader.isBundleLoading);
    }

    [Fact]
    public void A_song_change_while_a_template_plays_hands_it_the_new_lyrics_from_their_start()
    {
        using var files = new Versefold.Tests.Platform.Audio.AudioFixtures();
        Switch(NeonClub);
        Started();
        // Moves the lyric clock well past 0.1 seconds, so the check below passes only if the new
        // lyrics reset it.
        _p.Seconds(2f);
        var sync = Controller.CurrentTemplateData!._myLyricSynchronizer!;
        var song = files.Tone("song.wav", 3);
        var lyrics = files.Write("l.json", """{"_LyricalContent":[{"Lyrics":"new words","LyricsTime":"2"}]}"""u8.ToArray());
        // The message joins the song path and the lyrics path with "?", in that order.
        _p.Send("SelectMusic", "LoadMyLyricsAndSong", song + "?" + lyrics);
        _p.RunUntil(() => !Loader.IsDataLoading);
        Assert.Equal("new words", sync._LyricalData!._LyricalContent[0].Lyrics);
        Assert.True(sync._CurrentGlobalTime < 0.1f);
        Assert.True(_p.Music.isPlaying);
    }

    [Fact]
    public void A_load_asked_for_while_a_filter_panel_is_open_only_tells_the_host_to_keep_its_styles()
    {
        // Marks the controls as already shown, so the load does not count as the first template of
        // the run.
        _p.Session.IsControlShowedOnce = true;
        _p.Send("SettingController", "ShowFilterPanelWithoutAnimation");
        var parts = NeonClub.Split('?');
        // Starts the routine directly, which skips the message parsing and allows the third
        // argument to be given.
        Loader.StartRoutine("LoadMyAssetBundle", Loader.LoadMyAssetBundle(parts[0], parts[1], true));
        _p.RunUntil(() => Controller.CurrentTemplate != null);
        Assert.Equal(["0"], _p.Calls("ShowLyricStyles").Single().Args);
        Assert.DoesNotContain("ShowAndHidePreview 0", _p.LogLines);
        // The panel state is unchanged, so the load did not bring back the normal controls over
        // the open filter panel.
        Assert.Equal("ShowFilterWithoutAnimation", Controller._PreviewController!.CurrentState);
    }

    /// <summary>
    /// The faults hit two stages: a missing file or one that is not a zip fails on opening, while
    /// an unknown blueprint fails after a real archive has opened. Each stage logs its own line.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("not a zip")]
    [InlineData("no such blueprint")]
    public void A_failed_load_still_ends_with_the_panel_hidden_and_the_flags_clear(string fault)
    {
        var folder = Directory.CreateTempSubdirectory("vf-broken-").FullName;
        var path = Path.Combine(folder, "broken.vfpack");
        if (fault == "not a zip")
            File.WriteAllText(path, "not a zip");
        var message = fault == "no such blueprint" ? NeonClub.Split('?')[0] + "?Nothing Here" : path + "?Any";
        Switch(message);
        Started();
        Assert.Null(Controller.CurrentTemplate);
        Assert.False(Controller.LoadingPanel!.ActiveSelf || Loader.IsDataLoading || Loader.isBundleLoading);
        Assert.Contains(_p.LogLines, fault == "no such blueprint" ? l => l == "ParticleObject Is Null" : l => l.StartsWith("Template Asset Is Null"));
        // The music starts even though no template is in place.
        Assert.True(_p.Music.isPlaying);

        // And the next switch is accepted.
        _p.Send("LoadTemplate", "LoadMySingleTemplate", NeonClub);
        // Waits on CurrentTemplate alone. Switch would return at once here, because the failure
        // line from the first load is still in the log.
        _p.RunUntil(() => Controller.CurrentTemplate != null, "the next template");
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_blueprint_without_template_data_is_refused_and_the_load_still_ends()
    {
        var folder = Directory.CreateTempSubdirectory("vf-plain-").FullName;
        var path = new PackBuilder().Blueprint("Plain", """{"name":"Plain","root":{"name":"Plain"}}""").WriteTo(folder);
        _p.Send("LoadTemplate", "LoadMySingleTemplate", path + "?Plain");
        // This refusal logs a text that IsFailure does not match, so the test waits for it
        // directly.
        _p.RunUntil(() => _p.LogLines.Any(l => l.Contains("has no TemplateData")));
        Started();
        Assert.Null(Controller.CurrentTemplate);
        // No object named Plain may remain below any root, so the refused template is not left in
        // the scene.
        Assert.DoesNotContain(_p.App.Engine.World.Roots.SelectMany(r => r.Children), o => o.Name == "Plain");
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("LoadMySingleTemplate")]
    [InlineData("LoadAssetBundle")]
    public void A_message_with_too_few_fields_is_refused_and_changes_nothing(string method)
    {
        // Without a "?" the message has one field, and both methods need two.
        _p.Send("LoadTemplate", method, "/templates/neon.vfpack");
        Assert.Contains(_p.LogLines, l => l.StartsWith(method + ": '/templates/neon.vfpack' has fewer than 2 fields"));
        Assert.False(Controller.LoadingPanel!.ActiveSelf || Loader.IsDataLoading || Loader.isBundleLoading);
    }

    [Fact]
    public void The_sliders_reach_the_new_template_and_the_session()
    {
        // The sliders move while no template is loaded; the load itself passes their values on to
        // the session.
        Controller._BeatSlider!.Value = 15;
        Controller._SmoothnessSlider!.Value = 4;
        Switch(NeonClub);
        Assert.Equal((15f, 4f), (_p.Session.Beats, _p.Session.Smoothness));
    }

    [Fact]
    public void The_loading_panel_messages_cover_and_uncover_and_mute_and_unmute()
    {
        _p.Send("LoadTemplate", "MakeLoadingPanelVisible");
        Assert.True(Controller.LoadingPanel!.ActiveSelf && _p.Music.mute);
        // Undoes both effects of the first message, hiding the panel and unmuting the music,
        // without starting a load.
        _p.Send("LoadTemplate", "ReturnWithoutAnyChanges");
        Assert.False(Controller.LoadingPanel.ActiveSelf || _p.Music.mute);
        Assert.False(Loader.IsDataLoading);
    }
}
