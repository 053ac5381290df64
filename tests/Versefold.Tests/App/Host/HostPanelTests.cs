/*
 * Tests the desktop panel beside the headless preview app in both directions: files and buttons on
 * the panel must become the right host messages, and changes made by the app must show on the
 * panel. The constructor records handled messages in _sent, and tests compare that list. Input,
 * messages and slides take effect as frames run, so Frames or Seconds stands between most actions
 * and their checks. The helpers write songs, photos and archives into a folder that Dispose
 * deletes. The last two tests turn a project into messages and open one at startup.
 */
using System.Text.Json;
using Versefold.Host;
using Versefold.Platform.Host;
using Versefold.Platform.Input;
using Versefold.Shell;
using Versefold.Tests.App.Preview;
using Versefold.Tests.Platform.Archives;

namespace Versefold.Tests.App.Host;

public class HostPanelTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vf-host-").FullName;
    private readonly PreviewApp _p = new();
    private readonly List<HostMessage> _sent = new();

    /// <summary>
    /// Field initialisers run before this body, so the app already exists, and messages handled
    /// while it was being built are not in _sent.
    /// </summary>
    public HostPanelTests() => _p.App.Engine.Host.Handled += (m, _) => _sent.Add(m);

    private HostPanel Panel => _p.App.Session.Host.Panel;

    public void Dispose()
    {
        _p.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Its name hides System.IO.File inside this class, hence the full names elsewhere. The default
    /// text "x" is no real song or photo, so tests that use it show that the panel tells such files
    /// apart without reading valid media.
    /// </summary>
    private string File(string name, string text = "x")
    {
        var path = Path.Combine(_folder, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    private string Archive(string name, params string[] blueprints)
    {
        var pack = new PackBuilder();
        // With three dollar signs, triple braces insert the value and single braces are plain
        // JSON: "Club" gives {"name":"Club","root":{"name":"Club"}}.
        foreach (var b in blueprints)
            pack.Blueprint(b, $$$"""{"name":"{{{b}}}","root":{"name":"{{{b}}}"}}""");
        return pack.WriteTo(_folder, name);
    }

    [Fact]
    public void A_song_and_its_lyrics_dropped_together_load_as_one_change()
    {
        var song = File("track one.mp3");
        var lyrics = File("track one.lrc");
        Input.QueueDrop([song, lyrics]);
        _p.Frames();
        // One message carries both paths, joined by '?'. Two messages would make the app load
        // twice.
        Assert.Equal([new HostMessage("SelectMusic", "LoadMyLyricsAndSong", song + "?" + lyrics)], _sent);
        Assert.Equal((song, lyrics), (Panel.Song, Panel.Lyrics));
    }

    /// <summary>
    /// One photo and several photos use different methods. With 8 photos the status says that 6 are
    /// shown, yet all 8 are still sent and kept.
    /// </summary>
    [Theory]
    [InlineData(1, "ReceiveSelectedSingleImagePath", "Photo p0.jpg")]
    [InlineData(3, "ReceiveSelectedMultipleImagePath", "3 photos in a transition")]
    [InlineData(8, "ReceiveSelectedMultipleImagePath", "8 photos: a transition shows the first 6")]
    public void Photos_dropped_together_are_one_choice_in_their_order(int count, string method, string status)
    {
        var song = File("song.mp3");
        var lyrics = File("song.json", "{}");
        var photos = Enumerable.Range(0, count).Select(i => File($"p{i}.jpg")).ToArray();
        // The song sits between the photos and the lyrics come last, so the panel has to sort the
        // drop by kind while keeping the photos' own order. With one photo, photos[1..] is empty.
        Input.QueueDrop([photos[0], song, .. photos[1..], lyrics]);
        _p.Frames();
        Assert.Equal(
            [new HostMessage("SelectMusic", "LoadMyLyricsAndSong", song + "?" + lyrics), new HostMessage("SelectImage", method, string.Join('?', photos))],
            _sent);
        Assert.Equal(photos, Panel.Photos);
        Assert.Equal(status, Panel.Status);
    }

    [Fact]
    public void A_photo_whose_path_holds_a_question_mark_is_not_sent_and_the_others_still_are()
    {
        var odd = File("what?.png");
        var good = File("fine.PNG");
        // '?' separates the paths in a message, so a path holding one would be read as two. The
        // other file also shows that an upper-case extension is accepted.
        Panel.OpenAll([odd, good]);
        _p.Frames();
        Assert.Equal(new HostMessage("SelectImage", "ReceiveSelectedSingleImagePath", good), _sent.Single());
        Assert.Equal("A photo's path cannot hold '?': what?.png", Panel.Status);
    }

    [Fact]
    public void A_song_alone_waits_for_its_lyrics_and_a_stray_file_is_only_named()
    {
        Panel.OpenAll([File("song.flac"), File("notes.docx")]);
        _p.Frames();
        // The message needs both paths, so a song without lyrics sends nothing yet.
        Assert.Empty(_sent);
        Assert.Contains("notes.docx", Panel.Status);

        var lyrics = File("words.json", "{}");
        // The panel has kept the song, so the lyrics alone now complete the pair.
        Panel.Open(lyrics);
        _p.Frames();
        Assert.Equal("LoadMyLyricsAndSong", _sent.Single().Method);
    }

    [Fact]
    public void A_dropped_template_joins_the_gallery_and_its_first_blueprint_loads()
    {
        var archive = Archive("neon.vfpack", "Club", "Alley");
        Input.QueueDrop([archive]);
        _p.Frames();
        Assert.Equal(["Club", "Alley"], Panel.Gallery.Entries.Select(e => e.Blueprint));
        // Both blueprints are listed but only the first is loaded, hence a single message.
        Assert.Equal(new HostMessage("LoadTemplate", "LoadMySingleTemplate", archive + "?Club"), _sent.Single());

        // Picking another entry of the same archive sends the same path with the other blueprint's
        // name after the '?'.
        Panel.ChooseTemplate(Panel.Gallery.Entries[1]);
        _p.Frames();
        Assert.Equal(archive + "?Alley", _sent[^1].Text);
    }

    [Fact]
    public void The_gallery_lists_every_blueprint_of_the_user_folder_and_skips_broken_archives()
    {
        var user = Directory.CreateDirectory(Path.Combine(_folder, "templates")).FullName;
        var good = new PackBuilder().Blueprint("Stars", """{"name":"Stars","root":{"name":"Stars"}}""").WriteTo(user, "stars.vfpack");
        // Not a zip at all, so opening it fails. The scan has to log that and go on to the other
        // archives.
        System.IO.File.WriteAllText(Path.Combine(user, "broken.vfpack"), "not a zip");
        var gallery = new TemplateGallery();
        gallery.Scan(user);
        Assert.Contains(new TemplateEntry(good, "Stars"), gallery.Entries);
        Assert.DoesNotContain(gallery.Entries, e => e.Archive.EndsWith("broken.vfpack"));
        Assert.Contains(_p.LogLines, l => l.StartsWith("host: template archive skipped"));
    }

    [Fact]
    public void A_huge_pack_lists_its_first_blueprints_and_odd_or_empty_packs_are_noted()
    {
        var user = Directory.CreateDirectory(Path.Combine(_folder, "templates")).FullName;
        var huge = new PackBuilder();
        // The numbers are padded to five digits, so sorting by name and counting up give the same
        // order and B00000 is first either way.
        for (var i = 0; i < 9_000; i++) // the most entries an archive may hold, nearly
            huge.Blueprint($"B{i:00000}", "{}");
        huge.WriteTo(user, "huge.vfpack");
        // The '?' is in the blueprint's name while its entry path is plain, so it is the name that
        // gets refused. "Fine" shows that the rest of the pack is still listed.
        new PackBuilder().Blueprint("a?b", "{}", "blueprints/ab.json").Blueprint("Fine", "{}").WriteTo(user, "odd.vfpack");
        new PackBuilder().WriteTo(user, "empty.vfpack");

        var gallery = new TemplateGallery();
        gallery.Scan(user);

        Assert.Equal(TemplateGallery.MaxPerArchive, gallery.Entries.Count(e => e.Name == "huge"));
        Assert.Equal("B00000", gallery.Entries.First(e => e.Name == "huge").Blueprint);
        Assert.Equal(["Fine"], gallery.Entries.Where(e => e.Name == "odd").Select(e => e.Blueprint));
        // A pack cut short, a refused name and an empty pack leave one note each. The notes are
        // sorted here, so the order of the scan does not matter.
        Assert.Equal(
        [
            "empty.vfpack holds no blueprints",
            "huge.vfpack: 50 of 9,000 blueprints listed",
            "odd.vfpack: 'a?b' cannot load: '?' in its name",
        ], gallery.Notes.Order());
    }

    [Fact]
    public void The_panel_buttons_send_the_preview_messages_and_the_app_follows()
    {
        Panel.ToggleFilters();
        _p.Seconds(1);
        Assert.True(_p.Controller.IsFilterOpen && Panel.FiltersOpen && Panel.ControlsShown);
        Panel.ToggleFilters();
        _p.Seconds(1);
        // No frame runs between this call and the next, so both messages wait and go out in order.
        Panel.ToggleControls();
        Panel.OpenExportPanel();
        _p.Frames();
        Assert.False(_p.Controller.IsFilterOpen);
        // The first toggle gives three messages: it closes the other two sheets, then sends "0" to
        // open the themes. The second toggle sends "1" to close them. Hiding the controls and
        // opening the export panel add one message each.
        Assert.Equal(
            [("HideTransitionPanelWithoutAnimation", ""), ("HideVideoSettingPanelWithoutAnimation", ""), ("ShowAndHidePreviewWithFilterPanel", "0"),
                ("ShowAndHidePreviewWithFilterPanel", "1"), ("ShowAndHidePreview", "0"), ("OpenExportPanel", "")],
            _sent.Select(m => (m.Method, m.Text)));
    }

    [Fact]
    public void Host_calls_of_the_app_update_the_panel()
    {
        HostCalls.Call("HideLyricStyles"); // a swipe down on the phone: the template list stays
        Assert.True(Panel.GalleryShown);
        // Here "0" switches the buttons off and "1" switches them on.
        HostCalls.Call("MannageImageFilterAndTransitionButton", "0");
        Assert.False(Panel.EffectButtonsEnabled);
        HostCalls.Call("MannageImageFilterAndTransitionButton", "1");
        Assert.True(Panel.EffectButtonsEnabled);

        Panel.ToggleTransitions();
        _p.Seconds(1);
        Assert.True(Panel.TransitionsOpen);
        // Sent straight to the app and not through the panel, so the panel has to follow the app's
        // state and not its own record of clicks.
        _p.Send("SettingController", "HideTransitionPanelWithoutAnimation");
        _p.Seconds(1);
        Assert.False(Panel.TransitionsOpen);
    }

    /// <summary>Ways the phone screen changes; after each the panel reads as the screen shows.</summary>
    public static TheoryData<string> ScreenChanges => new()
    {
        "the theme sheet's close button", "the video settings closed", "transitions while themes are open",
        "a swipe down over the open controls", "the controls hidden while a sheet is open",
        "transitions while the themes are still sliding in",
    };

    /// <summary>
    /// Every case starts with the themes open, makes one change, and then compares the panel with
    /// the state read from the preview itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenChanges))]
    public void The_panel_reads_as_the_phone_screen_shows(string change)
    {
        var controller = _p.Controller;
        Panel.ToggleFilters();
        _p.Seconds(1);
        switch (change)
        {
            case "the theme sheet's close button":
                controller.HidThemePanel();
                break;
            case "the video settings closed":
                // "0" opens the video settings and "1" closes them; the second between lets the
                // sheet open fully before it is closed.
                controller.ShowAndHidePreviewWithVideoSettingPanel("0");
                _p.Seconds(1);
                controller.ShowAndHidePreviewWithVideoSettingPanel("1");
                break;
            case "transitions while themes are open":
                Panel.ToggleTransitions();
                break;
            case "transitions while the themes are still sliding in":
                // Closes the sheet opened above without a slide, so the next toggle starts from
                // closed and can be caught on its way in.
                controller.HideFilterPanelWithoutAnimation("");
                _p.Frames();
                Panel.ToggleFilters();
                _p.Frames(); // not half-way yet: the panel does not count the themes as open
                Panel.ToggleTransitions();
                break;
            case "a swipe down over the open controls":
                // Sets the swipe flag by hand, then closes the themes and makes the app's own
                // call, to act out a swipe without touch input.
                Versefold.Media.SwipeManager.instance!.IsAnimationSwipedUp = true;
                controller.ShowAndHidePreviewWithFilterPanel("1");
                HostCalls.Call("HideLyricStyles");
                break;
            case "the controls hidden while a sheet is open":
                Panel.ToggleControls();
                break;
        }
        // Lets the slides end; before that the preview may be between two states.
        _p.Seconds(1);

        var screen = Versefold.Preview.PreviewViews.Read(controller._PreviewController);
        Assert.Equal((screen.Controls, screen.Filter, screen.Transition, screen.VideoSetting),
            (Panel.ControlsShown, Panel.FiltersOpen, Panel.TransitionsOpen, Panel.VideoSettingsOpen));
        Assert.True(Panel.GalleryShown);
        // Both cases that open transitions must end with that sheet alone, even when the themes
        // were still moving. In the other cases the themes are closed too.
        if (change.StartsWith("transitions while"))
            Assert.True(screen.Transition && !screen.Filter);
        else
            Assert.False(screen.Filter);
    }

    [Fact]
    public void Removing_the_video_leaves_the_status_line_without_its_name()
    {
        Panel.Video.Open(File("holiday clip.mp4"), 0, 1000);
        Panel.ShowStatus("Video holiday clip.mp4 · 1.0 s");
        Panel.RemoveVideo();
        Assert.Null(Panel.Video.Path);
        // The message still names the clip although Path is already null, so the name has to be
        // read before the path is cleared.
        Assert.Equal("Video holiday clip.mp4 removed", Panel.Status);
    }

    [Fact]
    public void The_back_key_asks_whether_to_leave_and_staying_undoes_what_the_app_did()
    {
        Input.QueueKey("Escape");
        _p.Frames();
        Assert.True(Panel.ExitQuestion);
        // The app mutes its music while the question is open, which staying must undo.
        Assert.True(_p.Music.mute);

        Panel.AnswerExit(leave: false);
        _p.Frames();
        // The negated "or" means that none of the three may be left over: the question, the mute
        // or the loading panel.
        Assert.False(Panel.ExitQuestion || _p.Music.mute || _p.Controller.LoadingPanel!.ActiveSelf);
        Assert.False(_p.App.Session.Host.QuitRequested);

        Input.QueueKey("Escape");
        _p.Frames();
        Panel.AnswerExit(leave: true);
        // Leaving sets the request at once, with no frame in between.
        Assert.True(_p.App.Session.Host.QuitRequested);
    }

    [Fact]
    public void A_project_is_opened_with_the_messages_the_phone_app_sends_for_it()
    {
        var project = new Project { Template = "/t/a.vfpack", Blueprint = "A", Song = "/m/s.mp3", Lyrics = "/m/l.json" };
        // Without photos a project gives two messages, the song with its lyrics first and the
        // template second.
        Assert.Equal(
            [new HostMessage("SelectMusic", "LoadMyLyricsAndSong", "/m/s.mp3?/m/l.json"), new HostMessage("LoadTemplate", "LoadMySingleTemplate", "/t/a.vfpack?A")],
            project.Messages());
        // With one photo the two messages become one of five parts: photo, song, lyrics, archive
        // and blueprint.
        Assert.Equal("/p/1.jpg?/m/s.mp3?/m/l.json?/t/a.vfpack?A",
            (project with { Photos = ["/p/1.jpg"] }).Messages().Single().Text);
        // Several photos cannot share that flat form, where the number of parts is fixed, so the
        // text is JSON with the photos joined by '?' in one field.
        var multiple = JsonDocument.Parse((project with { Photos = ["/p/1.jpg", "/p/2.jpg"] }).Messages().Single().Text).RootElement;
        Assert.Equal("/p/1.jpg?/p/2.jpg", multiple.GetProperty("Images").GetString());
        Assert.Equal("A", multiple.GetProperty("PrefabName").GetString());
        // The video goes in a message of its own, as path, trim start and trim end in
        // milliseconds.
        Assert.Equal("/v/c.mp4?1500?4000", (project with { Video = "/v/c.mp4", TrimStartMs = 1500, TrimEndMs = 4000 }).VideoMessage()!.Value.Text);
    }

    [Fact]
    public void The_startup_project_opens_when_the_app_hands_over_and_a_video_follows_later()
    {
        // Uses an app of its own because the startup project has to be set before Boot, while the
        // shared one is already running.
        using var app = new AppFixture();
        var sent = new List<HostMessage>();
        // The version check belongs to starting the app, not to the project, and would upset the
        // exact list below.
        app.Engine.Host.Handled += (m, _) => { if (m.Method != "checkAndroidVersion") sent.Add(m); };
        app.Session.Host.StartupProject = Task.FromResult<Project?>(new Project
        {
            Template = Archive("t.vfpack", "T"), Blueprint = "T", Song = File("s.wav"), Lyrics = File("l.json", "{}"),
            Video = File("v.mp4"), TrimStartMs = 0, TrimEndMs = 2000,
        });
        app.Session.Boot("Splash");
        app.Seconds(2.6f);
        // The project has a video, but its message must not be among these: it goes out only after
        // the further delay below.
        Assert.Equal(["LoadMyLyricsAndSong", "LoadMySingleTemplate"], sent.Select(m => m.Method));
        app.Seconds(Project.VideoDelaySeconds);
        Assert.Equal("LoadVideoToLyrics", sent[^1].Method);
    }
}
