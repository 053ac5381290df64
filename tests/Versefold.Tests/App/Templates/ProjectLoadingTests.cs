/*
 * Drives the project loader of a running preview app with the text messages a host would send, and
 * checks what is loaded, in which order, and what stays after a newer, refused or empty project. A
 * test sends a message, advances the app frame by frame, then reads the loader, controller,
 * session and log. Some checks run straight after the message, before the loader's half-second
 * waits, and others only once the loading flags have cleared. Two message forms are covered:
 * fields joined by question marks for one photo, and JSON for several. The generated song, lyrics
 * and photo are shared by the messages, so expected values such as the song path and photo size
 * come from the constructor.
 */
using System.Text.Json;
using Versefold.Platform.Core;
using Versefold.Preview;
using Versefold.Templates;
using Versefold.Tests.App.Preview;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.Templates;

/// <summary>
/// xUnit builds a new instance for each test case, so each one starts with its own app, log and
/// media files, and the constructor and Dispose run around every case.
/// </summary>
public class ProjectLoadingTests : IDisposable
{
    /// <summary>
    /// Both constants are method names sent to the "LoadTemplate" receiver. They also serve as
    /// theory arguments, so a test compares against them to pick the matching message format and
    /// expected flags.
    /// </summary>
    private const string SingleImage = "LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate";
    private const string MultipleImages = "LoadMultipleImagesSelectedByUser";
    private static readonly string Archive = SampleTemplates.ArchiveOf("Sunset Glow");

    private readonly PreviewApp _p = new();
    private readonly AudioFixtures _files = new();
    private readonly string _song;
    private readonly string _lyrics;
    private readonly string _photo;

    public ProjectLoadingTests()
    {
        _song = _files.Tone("song.wav", 2);
        // The text "first line" is what the multiple-image test reads back from the session to
        // prove that the lyrics were parsed.
        _lyrics = _files.Write("lyrics.json", """{"_LyricalContent":[{"Lyrics":"first line","LyricsTime":"1"}]}"""u8.ToArray());
        _photo = Path.Combine(_files.Folder, "photo.jpg");
        // Has ffmpeg draw a single plain-coloured frame of 108x192. The single-image chain test
        // expects exactly that size from the loaded photo's rectangle, so the two must change
        // together.
        AudioFixtures.Ffmpeg(["-f", "lavfi", "-i", "color=c=0x3366cc:s=108x192:d=1", "-frames:v", "1", _photo]);
    }

    public void Dispose()
    {
        // The app goes first because it has been working with the files that the second call
        // cleans up.
        _p.Dispose();
        _files.Dispose();
    }

    private LoadTemplate Loader => _p.Loader;
    private SettingController Controller => _p.Controller;
    /// <summary>
    /// Five fields in fixed order: photo, song, lyrics, archive, template name. The question mark
    /// is the separator, so none of the paths may contain one.
    /// </summary>
    private string SingleImageText => string.Join('?', _photo, _song, _lyrics, Archive, "Sunset Glow");

    /// <summary>
    /// Images is itself a question-mark list, here the same photo twice. A null templatePath means
    /// the default archive, so a message without that property has to be serialized separately.
    /// </summary>
    private string MultipleImagesJson(string? templatePath = null) => JsonSerializer.Serialize(new
    {
        Images = _photo + "?" + _photo,
        Song = _song,
        Lyrics = _lyrics,
        TemplatePath = templatePath ?? Archive,
        PrefabName = "Sunset Glow",
    });

    // The photo loaders say at once whether they had a panel to close.
    private bool PhotoAsked => _p.LogLines.Contains("Failed to flip from transition to filter");

    /// <summary>
    /// The wording is the mirror image of the single-photo line above, which is how a test tells
    /// the two loaders apart. Log lines stay in the list, so this remains true once the step has
    /// run.
    /// </summary>
    private bool PhotosAsked => _p.LogLines.Contains("Failed to flip from filter to transition");

    /// <summary>Until the template has started and the song has decoded (on a worker, so it may finish later).</summary>
    private void RunUntilStarted() => _p.RunUntil(
        () => Loader is { isBundleLoading: false, IsDataLoading: false } && Controller.CurrentTemplate != null && _p.Session.AudioPath == _song,
        "the project");

    private (SceneObject? Layer, SceneObject? Themes, SceneObject? Transitions, SceneObject? VideoPanel) Panels =>
        (Controller._ImageParent, Controller._ThemeButton, Controller._transactionButton, Controller._VideoSettingPanel);

    /// <summary>
    /// The video panel gets the opposite state of the other three. With false the states are
    /// (false, false, false, true), the exact reverse of what a single-image project should leave,
    /// so all four have to flip.
    /// </summary>
    private void SetPanels(bool shown)
    {
        var (layer, themes, transitions, video) = Panels;
        layer!.SetActive(shown);
        themes!.SetActive(shown);
        transitions!.SetActive(shown);
        video!.SetActive(!shown);
    }

    /// <summary>
    /// Same order as Panels. Tuples compare by value, so one assertion covers all four states.
    /// </summary>
    private (bool, bool, bool, bool) PanelStates
    {
        get
        {
            var (layer, themes, transitions, video) = Panels;
            return (layer!.ActiveSelf, themes!.ActiveSelf, transitions!.ActiveSelf, video!.ActiveSelf);
        }
    }

    /// <summary>Frame-clock seconds from the message to the first frame on which each condition held.</summary>
    private Dictionary<string, float> Timeline(string method, string text, float seconds, params (string Name, Func<bool> Holds)[] steps)
    {
        // Runs for the whole time span even after all conditions have been seen. A condition that
        // never held has no entry, so the caller's lookup by name throws instead of returning a
        // misleading zero.
        var seen = new Dictionary<string, float>();
        var engine = _p.App.Engine;
        engine.Host.Send("LoadTemplate", method, text);
        _p.Frames();
        // Taken after one round of frames following the message, so measured times can be off by
        // about a frame; callers allow for that in their ranges.
        var start = engine.ScaledTime;
        while (engine.ScaledTime - start < seconds)
        {
            _p.Frames();
            // Only the first time is kept, so a flag that drops and rises again does not move its
            // entry.
            foreach (var (name, holds) in steps)
                if (!seen.ContainsKey(name) && holds())
                    seen[name] = (float)(engine.ScaledTime - start);
        }
        return seen;
    }

    [Fact]
    public void A_single_image_project_shows_the_image_layer_and_the_effect_buttons_before_its_chain_starts()
    {
        SetPanels(false);
        _p.Send("LoadTemplate", SingleImage, SingleImageText);
        Assert.Equal((true, true, true, false), PanelStates);
        Assert.True(Loader.IsDataLoading);
        // Still null here because the music step sits behind the chain's first wait, whereas the
        // panels above have already changed with the message.
        Assert.Null(_p.Session._CurrentLyricalData);
        Assert.Contains("Theme Data :" + SingleImageText, _p.LogLines);
        Assert.Equal((SingleImageText, true, false), (Loader.AllSingleImageData, Loader.IsAllSingleImageData, Loader.ISAllMultipleImagesData));
    }

    /// <summary>
    /// Both starting states are needed: with only one, a handler that forced the panels into that
    /// very state would pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_multiple_image_project_changes_none_of_the_buttons_or_panels(bool shown)
    {
        SetPanels(shown);
        var before = PanelStates;
        _p.Send("LoadTemplate", MultipleImages, MultipleImagesJson());
        Assert.Equal(before, PanelStates);
        Assert.True(Loader.IsDataLoading);
        Assert.Equal((false, true), (Loader.IsAllSingleImageData, Loader.ISAllMultipleImagesData));
        Assert.Equal(_song, Loader.MultipleImageDataCollector!.Song);
        // The music step runs with the message, without the single-image chain's first wait.
        Assert.Equal("first line", _p.Session._CurrentLyricalData!._LyricalContent[0].Lyrics);
    }

    [Fact]
    public void The_single_image_chain_loads_music_then_photo_then_archive_half_a_second_apart()
    {
        var seen = Timeline(SingleImage, SingleImageText, 1.7f,
            ("music", () => _p.Session._CurrentLyricalData != null),
            ("photo", () => PhotoAsked),
            ("archive", () => Loader.isBundleLoading));
        // One frame of tolerance plus a little for float rounding, since a wait can only end on a
        // frame boundary.
        const float step = AppFixture.Step + 1e-4f;
        Assert.InRange(seen["music"], 0.5f - step, 0.5f + step);
        Assert.InRange(seen["photo"], 1.0f - step, 1.0f + step);
        Assert.InRange(seen["archive"], 1.5f - step, 1.5f + step);
        // The timeline stops at 1.7 s, shortly after the archive step at 1.5 s, so the template
        // may still be opening.
        RunUntilStarted();
        Assert.Equal("Sunset Glow", Controller.CurrentTemplate!.Name);
        Assert.False(Controller.LoadingPanel!.ActiveSelf);
        Assert.Equal((108f, 192f), (_p.Session._UserImage!.Rect.Width, _p.Session._UserImage.Rect.Height));
        Assert.False(_p.Session._IsMultiTransaction);
        Assert.NotNull(Controller.CurrentEffectAndMultiImageTransition);
    }

    [Fact]
    public void The_template_start_waits_for_a_song_that_is_still_decoding()
    {
        var longSong = _files.Tone("long.mp3", 180, "-c:a", "libmp3lame");
        _p.Send("LoadTemplate", SingleImage, string.Join('?', _photo, longSong, _lyrics, Archive, "Sunset Glow"));
        // Frames as fast as they come: the template is ready long before the song in frame-clock time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Deliberately leaves the song out of the condition, unlike RunUntilStarted. That helper
        // would itself wait for the audio path and so hide a template that started before its song
        // was decoded.
        while (Loader.isBundleLoading || Controller.CurrentTemplate == null)
        {
            // Limits real time rather than frame time, because decoding runs on a worker while the
            // frames race ahead.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the project did not start");
            _p.Frames();
        }
        Assert.Equal(longSong, _p.Session.AudioPath);
        Assert.Same(_p.Session.audioClip, _p.Music.clip);
        Assert.True(_p.Music.isPlaying);
        Assert.False(Loader.IsDataLoading || Controller.LoadingPanel!.ActiveSelf);
    }

    /// <summary>
    /// The delays follow the chain's timing. For one image, music comes at 0.5 s, photo at 1.0 s
    /// and archive at 1.5 s, so 0.8 falls between music and photo, and 1.6 just after the archive
    /// step. For several images, 0.3 is before the photo step at 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(SingleImage, 0.8f, "Neon Club")]      // picked before the project's archive step
    [InlineData(SingleImage, 1.6f, "Neon Club")]      // picked while the project's archive opens
    [InlineData(MultipleImages, 0.3f, "Neon Club")]
    [InlineData(SingleImage, 0.8f, "another project")] // a second project over the first
    public void The_newest_choice_wins_over_a_project_still_opening(string method, float after, string newer)
    {
        var neon = SampleTemplates.ArchiveOf("Neon Club");
        // Counted before any load, as the ceiling for the later check that the replaced project
        // leaves no extra open handle on its archive.
        var sunsetFiles = LoadTemplateTests.OpenFilesOf(Archive);
        _p.Send("LoadTemplate", method, method == SingleImage ? SingleImageText : MultipleImagesJson());
        _p.Seconds(after);
        if (newer == "another project")
            _p.Send("LoadTemplate", SingleImage, string.Join('?', _photo, _song, _lyrics, neon, "Neon Club"));
        else
            _p.Send("LoadTemplate", "LoadMySingleTemplate", neon + "?Neon Club");
        RunUntilStarted();
        _p.Seconds(2f); // every step of the first project is over

        // Comparing the whole child list also catches a first template that was built late and
        // left beside the newer one.
        Assert.Equal(["Neon Club"], Loader.TemplateParent!.Children.Select(c => c.Name));
        Assert.Equal(neon, _p.Session._LyricsStyleAssetBundle!.FilePath);
        Assert.InRange(LoadTemplateTests.OpenFilesOf(Archive), 0, sunsetFiles);
        // The project's song and photo stay: only its template was replaced.
        Assert.Equal(_song, _p.Session.AudioPath);
        // A single-image project keeps its photo in _UserImage, a multiple-image one in the
        // _UserImages list.
        Assert.NotNull(method == SingleImage ? _p.Session._UserImage : _p.Session._UserImages.FirstOrDefault());
        Assert.False(Loader.IsDataLoading || Loader.isBundleLoading || Controller.LoadingPanel!.ActiveSelf);
        Assert.True(_p.Music.isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // and a second transition tapped before they are in
    public void Photos_that_come_in_after_the_template_has_started_still_start_their_slideshow(bool tapTransition)
    {
        // A project's photos decode on workers; a big one under load ends after the template has
        // started. The photo step of the project then finishes over a playing preview.
        const string big = "/usr/share/backgrounds/mate/abstract/Elephants_5640x3172.jpg";
        _p.Send("LoadTemplate", SingleImage, SingleImageText);
        RunUntilStarted();
        var selector = Versefold.Media.SelectImage.instance!;
        // Selects photos directly over the playing preview, with a very large one first, to
        // reproduce a photo step that ends after the template has started.
        selector.GetSelectedMultipleImagePath(string.Join('?', big, _photo, "/usr/share/backgrounds/mate/nature/Garden.jpg", _photo), false);
        if (tapTransition)
        {
            var transitions = Versefold.Media.TransitionList.instance!;
            transitions.OnClickToTransition(transitions._myTransitions[1].Transition, transitions._myButtonList[1]);
        }
        _p.RunUntil(() => !selector.IsLoadingPhotos, "the photos");
        _p.Seconds(1.5f); // the transition's own restart wait

        // Four paths give six entries, and the multiple-image tests get six from two paths and
        // from one, so this number does not follow the count of photos sent.
        Assert.Equal(6, _p.Session._UserImages.Count);
        Assert.True(_p.Session._IsMultiTransaction);
        Assert.NotNull(Controller.CurrentEffectAndMultiImageTransition?.GetComponent<Versefold.Media.MultipleImageManager>());
        Assert.False(Controller.LoadingPanel!.ActiveSelf);
        Assert.False(_p.Music.mute);
        Assert.True(_p.Music.isPlaying);
    }

    [Fact]
    public void The_multiple_image_chain_loads_music_at_once_then_photos_then_archive()
    {
        // Music has no entry because it loads with the message itself. That makes this chain one
        // wait shorter: photos at 0.5 s and archive at 1.0 s.
        var seen = Timeline(MultipleImages, MultipleImagesJson(), 1.2f,
            ("photos", () => PhotosAsked),
            ("archive", () => Loader.isBundleLoading));
        const float step = AppFixture.Step + 1e-4f;
        Assert.InRange(seen["photos"], 0.5f - step, 0.5f + step);
        Assert.InRange(seen["archive"], 1.0f - step, 1.0f + step);
        RunUntilStarted();
        Assert.Equal("Sunset Glow", Controller.CurrentTemplate!.Name);
        Assert.True(_p.Session._IsMultiTransaction);
        Assert.Equal(6, _p.Session._UserImages.Count);
    }

    [Fact]
    public void A_multiple_image_project_without_a_template_path_still_loads_music_and_photos_and_logs_the_archive_failure()
    {
        // TemplatePath and PrefabName are absent and Extra is unknown: a missing field must read
        // as empty text, and an unknown one must not get the project refused.
        var json = JsonSerializer.Serialize(new { Images = _photo, Song = _song, Lyrics = _lyrics, Extra = 3 });
        _p.Send("LoadTemplate", MultipleImages, json);
        Assert.Equal("", Loader.MultipleImageDataCollector!.TemplatePath);
        // RunUntilStarted cannot be used here, since it waits for a current template and this
        // project never gets one.
        _p.RunUntil(() => Loader is { isBundleLoading: false, IsDataLoading: false } && _p.Session.AudioPath == _song);
        Assert.True(PhotosAsked);
        Assert.Equal(6, _p.Session._UserImages.Count);
        Assert.Contains(_p.LogLines, l => l.StartsWith("Template Asset Is Null"));
        Assert.Null(Controller.CurrentTemplate);
        Assert.NotNull(_p.Session.audioClip);
        Assert.False(Controller.LoadingPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(SingleImage)]
    [InlineData(MultipleImages)]
    public void ResetToOldData_replays_the_last_project_message_exactly(string method)
    {
        var text = method == SingleImage ? SingleImageText : MultipleImagesJson();
        _p.Send("LoadTemplate", method, text);
        RunUntilStarted();
        var replayed = new List<string>();
        // Subscribed after the first load, so the list holds only later messages. Finding just
        // ResetToOldData in it at the end shows that the replay calls the loader directly instead
        // of sending the project message again.
        _p.App.Engine.Host.Handled += (m, _) => replayed.Add(m.Method);
        var firstTemplate = Controller.CurrentTemplate;
        var firstRecord = Loader.MultipleImageDataCollector;
        var logged = _p.LogLines.Count;

        _p.Send("SettingController", "ResetToOldData");
        Assert.Equal(method == SingleImage ? text : "", Loader.AllSingleImageData);
        Assert.Equal(method == MultipleImages ? text : "", Loader.AllMultipleImagesData);
        // This also makes the next wait meaningful: the template and audio path of the first load
        // already satisfy the other conditions of RunUntilStarted.
        Assert.True(Loader.IsDataLoading);
        if (method == SingleImage)
            Assert.Equal(["Theme Data :" + text], _p.LogLines.Skip(logged).Where(l => l.StartsWith("Theme Data :")));
        else
        {
            // A new collector object shows that the stored JSON was parsed again rather than the
            // old result reused.
            Assert.NotSame(firstRecord, Loader.MultipleImageDataCollector);
            Assert.Equal(_song, Loader.MultipleImageDataCollector!.Song);
        }
        RunUntilStarted();
        Assert.NotSame(firstTemplate, Controller.CurrentTemplate);
        Assert.Equal("Sunset Glow", Controller.CurrentTemplate!.Name);
        Assert.Equal(["ResetToOldData"], replayed);
    }

    [Theory]
    [InlineData(SingleImage)]
    [InlineData(MultipleImages)]
    public void A_project_opened_over_a_video_takes_the_preview_back_to_the_photos(string method)
    {
        _p.Session.IsSelectedVideo = true;
        Controller._VideoParent!.SetActive(true);
        _p.Send("LoadTemplate", method, method == SingleImage ? SingleImageText : MultipleImagesJson());
        // Checked with no wait in between, so the switch back to photos has to happen while the
        // message is handled.
        Assert.False(_p.Session.IsSelectedVideo || Controller._VideoParent.ActiveSelf);
        Assert.True(Controller._ImageParent!.ActiveSelf);
        Assert.Equal(["0"], _p.Calls("isVideo").Last().Args);
    }

    [Fact]
    public void ResetToOldData_before_any_project_does_nothing()
    {
        _p.Send("SettingController", "ResetToOldData");
        // Longer than the 1.5 s the single-image chain needs to reach its archive step, so a chain
        // started by mistake would have had time to act.
        _p.Seconds(2f);
        Assert.False(Loader.IsDataLoading || Loader.isBundleLoading);
        Assert.Null(Controller.CurrentTemplate);
    }

    /// <summary>
    /// Refusal depends on the message's shape, not on whether its files exist. The first text has
    /// three separators and so four fields, one too few, while the four bare separators used in the
    /// empty-fields test make five fields and are accepted.
    /// </summary>
    [Theory]
    [InlineData(SingleImage, "/p/a.jpg?/m/s.mp3?/m/l.json?/t/a.vfpack", "fewer than 5 fields")]
    [InlineData(SingleImage, "", "fewer than 5 fields")]
    [InlineData(MultipleImages, "{\"Images\": \"/p/a.jpg\", ", "not valid JSON")]
    [InlineData(MultipleImages, "/p/a.jpg?/m/s.mp3", "not valid JSON")]
    [InlineData(MultipleImages, "[\"/p/a.jpg\"]", "a array is not a project object")]
    [InlineData(MultipleImages, "{\"Images\": [\"/p/a.jpg\"]}", "Images is a array, not text")]
    [InlineData(MultipleImages, "null", "holds no project")]
    public void A_message_that_is_not_a_project_is_refused_and_the_last_project_stays_replayable(string method, string text, string reason)
    {
        _p.Send("LoadTemplate", SingleImage, SingleImageText);
        RunUntilStarted();
        _p.Send("LoadTemplate", "MakeLoadingPanelVisible");

        _p.Send("LoadTemplate", method, text);
        Assert.Contains(_p.LogLines, l => l.StartsWith(method + ": ") && l.Contains(reason) && l.EndsWith("; ignored"));
        // Runs the work queued for the UI thread, so that the toast is there to read. Single also
        // fails if more than one was shown.
        _p.App.Session.Host.UiThread.Drain();
        Assert.StartsWith("This project cannot be opened: ", _p.App.Session.Host.Toasts.Shown.Single());
        // The covering panel the host put up comes down; nothing starts loading.
        Assert.False(Controller.LoadingPanel!.ActiveSelf || _p.Music.mute);
        _p.Seconds(2f);
        Assert.False(Loader.IsDataLoading || Loader.isBundleLoading);
        // The flags and text still describe the first project even when the refused message was of
        // the multiple-image kind, which is what keeps ResetToOldData able to replay it.
        Assert.Equal((SingleImageText, true, false), (Loader.AllSingleImageData, Loader.IsAllSingleImageData, Loader.ISAllMultipleImagesData));
        Assert.Equal("", Loader.AllMultipleImagesData);
        Assert.Null(Loader.MultipleImageDataCollector);
    }

    [Fact]
    public void A_refused_project_during_a_load_leaves_that_load_its_panel_and_flags()
    {
        _p.Send("LoadTemplate", "LoadMySingleTemplate", Archive + "?Sunset Glow");
        _p.Send("LoadTemplate", SingleImage, "only?three?fields");
        // The panel and flag belong to the template load already running, so the refusal must not
        // clear them. With nothing loading, as in the test above, the same refusal does take the
        // panel down.
        Assert.True(Controller.LoadingPanel!.ActiveSelf && Loader.IsDataLoading);
        _p.RunUntil(() => Loader is { isBundleLoading: false, IsDataLoading: false });
        Assert.False(Controller.LoadingPanel.ActiveSelf);
        Assert.False(Loader.IsAllSingleImageData);
    }

    [Theory]
    [InlineData(SingleImage, "????")]
    [InlineData(MultipleImages, "{}")]
    public void A_project_with_empty_fields_still_ends_its_load_with_the_panel_hidden_and_the_flags_clear(string method, string text)
    {
        _p.Send("LoadTemplate", "MakeLoadingPanelVisible");
        _p.Send("LoadTemplate", method, text);
        // Waits on the loading flags alone, because with empty fields neither a template nor the
        // sample song ever arrives.
        _p.RunUntil(() => Loader is { isBundleLoading: false, IsDataLoading: false });
        Assert.Contains(_p.LogLines, l => l.StartsWith("Lyrics not loaded"));
        Assert.Contains(_p.LogLines, l => l.StartsWith("Template Asset Is Null"));
        Assert.False(Controller.LoadingPanel!.ActiveSelf);
        // Even an empty project counts as accepted, so its text is stored as the last project.
        Assert.Equal(text, method == SingleImage ? Loader.AllSingleImageData : Loader.AllMultipleImagesData);
    }
}
