/*
 * Drives the export flow of the desktop host through real recordings and checks the state of the
 * preview afterwards. The constructor makes a small photo, song and lyrics file, boots the preview
 * screen and opens a project with them. Each test then changes something, sends the Export
 * message, waits for the recording to run, and cancels it or lets it finish. AwaitPreviewPlaying
 * then waits for the project to be loaded and playing again. Nothing advances by itself: RunUntil
 * steps the frames until a condition holds.
 */
using Versefold.Export;
using Versefold.Host;
using Versefold.Media;
using Versefold.Preview;
using Versefold.Shell;
using Versefold.Templates;
using Versefold.Tests.App.Templates;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.Host;

/// <summary>
/// Exports one after another from the host's panel, as a user makes them: each works, and after
/// each (finished or cancelled) the preview plays the user's project again by itself.
/// </summary>
public sealed class ExportAgainTests : IDisposable
{
    private readonly AudioFixtures _files = new();
    private readonly string? _previousData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    /// <summary>
    /// Not initialised here, because that would start the app before the constructor has redirected
    /// XDG_DATA_HOME.
    /// </summary>
    private readonly AppFixture _app;
    private readonly Project _project;

    public ExportAgainTests()
    {
        // Must come before the AppFixture is made, so the app starts with a data folder inside the
        // test's own files.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_files.Folder, "data"));
        var photo = Path.Combine(_files.Folder, "photo.jpg");
        AudioFixtures.Ffmpeg(["-f", "lavfi", "-i", "color=c=0x3366cc:s=108x192:d=1", "-frames:v", "1", photo]);
        // The song lasts 1.5 s to keep every export short. AwaitPreviewPlaying looks for this
        // template, song, lyric line and photo name, so a change here has to be made there too.
        _project = new Project
        {
            Template = SampleTemplates.ArchiveOf("Sunset Glow"),
            Blueprint = "Sunset Glow",
            Song = _files.Tone("song.wav", 1.5),
            Lyrics = _files.Write("lyrics.json", """{"_LyricalContent":[{"Lyrics":"first line","LyricsTime":"0.2"}]}"""u8.ToArray()),
            Photos = [photo],
        };
        _app = new AppFixture();
        // Published videos land in the fixture's folder instead of the user's own.
        Host.GalleryPath = Path.Combine(_files.Folder, "Videos");
        _app.Session.Boot("PreviewScreen");
        _app.Frames();
        Host.Panel.OpenProject(_project);
        // Every test starts from a fully loaded, playing preview, the same state it later expects
        // to return to.
        AwaitPreviewPlaying();
    }

    private DesktopHost Host => _app.Session.Host;

    public void Dispose()
    {
        // The app goes first, while its files and its data folder are still in place; the folder's
        // owner goes last.
        _app.Dispose();
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _previousData);
        _files.Dispose();
    }

    [Fact]
    public void Export_after_export_cancel_after_cancel_and_export_after_cancel_each_work_and_the_preview_plays_again()
    {
        var published = new List<string>();
        // The five steps cover all four successions: export after export, cancel after export,
        // cancel after cancel and export after cancel.
        foreach (var step in new[] { "export", "export", "cancel", "cancel", "export" })
        {
            Host.Panel.OpenExportPanel();
            _app.Engine.Host.Send("SettingController", "Export", "360");
            // The pattern is false while instance is null, so the wait also covers the time before
            // the recorder exists. A cancel then hits a recording that is really running.
            RunUntil(() => ReplayCam.instance is { IsRecording: true }, step + ": the recording");
            if (step == "cancel")
            {
                Host.Cancel.Cancel();
                // The stage alone is not enough: the export screen must also be gone before the
                // preview can be judged.
                RunUntil(() => Host.CurrentExport.Stage == ExportStage.Cancelled && !Host.CurrentExport.OnExportScreen, "the cancel");
            }
            else
            {
                RunUntil(() => Host.CurrentExport.Stage == ExportStage.Published && !Host.CurrentExport.OnExportScreen, "the video");
                published.Add(Host.CurrentExport.PublishedPath!);
            }
            AwaitPreviewPlaying();
        }
        // The list has three export steps, so three different paths show that no export reused the
        // file of an earlier one.
        Assert.Equal(3, published.Distinct().Count());
        Assert.All(published, p => Assert.True(new FileInfo(p).Length > 0));
        Assert.DoesNotContain(_app.LogLines, l => l.Contains("start failed") || l.Contains("could not be made"));
    }

    [Fact]
    public void The_sliders_are_where_the_user_left_them_when_the_preview_comes_back()
    {
        var c = SettingController.instance!;
        c._BeatSlider!.Value = 13f;
        c._SmoothnessSlider!.Value = 4f;
        _app.Engine.Host.Send("SettingController", "Export", "360");
        RunUntil(() => ReplayCam.instance is { IsRecording: true }, "the recording");
        // Read during the recording, to show that the slider values reached the export itself.
        Assert.Equal((13f, 4f), (ExportController.instance!.Beats, ExportController.instance.Smoothness));
        Host.Cancel.Cancel();
        AwaitPreviewPlaying();

        // Fetched again, since the instance may be another object once the preview has come back.
        c = SettingController.instance!;
        Assert.Equal((13f, 4f), (c._BeatSlider!.Value, c._SmoothnessSlider!.Value));
        // The next export takes the sliders' values again.
        Assert.Equal((13f, 4f), (ExportController.instance!.Beats, ExportController.instance.Smoothness));
    }

    [Fact]
    public void The_theme_the_user_picked_comes_back_after_an_export()
    {
        var themes = SingleImageManager.instance!;
        // The theme and its button share index 2, so the pair passed to the click belongs
        // together.
        themes.OnClickToTheme(themes._SingleImageTemplateList[2].Template, themes._SingleImageTemplateButtonList[2]);
        var picked = SettingController.instance!.CurrentEffectAndMultiImageTransition!.Name;
        _app.Engine.Host.Send("SettingController", "Export", "360");
        RunUntil(() => ReplayCam.instance is { IsRecording: true }, "the recording");
        Host.Cancel.Cancel();
        AwaitPreviewPlaying();

        Assert.Equal(picked, SettingController.instance!.CurrentEffectAndMultiImageTransition!.Name);
        // Guards the check above: if the picked theme had the first one's name, a reset to the
        // first theme would pass unnoticed.
        Assert.NotEqual(themes._SingleImageTemplateList[0].Template!.Name, picked);
    }

    [Fact]
    public void The_video_keeps_the_fit_darkening_and_grayscale_the_user_gave_it_after_an_export()
    {
        var clip = Path.Combine(_files.Folder, "clip.mp4");
        AudioFixtures.Ffmpeg(["-f", "lavfi", "-i", "testsrc2=s=192x108:r=30:d=1", "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", clip]);
        var session = ExportController.instance!;
        Host.Panel.Video.Open(clip, 0, 1000);
        // Selection and loading are separate states, and the sliders should be changed only when
        // both have settled.
        RunUntil(() => session.IsSelectedVideo && !LoadTemplate.instance!.IsDataLoading, "the video");
        var c = SettingController.instance!;
        c.FitToScreen(); // the "Fit to screen" button: on to fill
        c._OpacitySlider!.Value = 40f;
        c._GrayScaleSlider!.Value = 0.6f;
        var look = (SelectVideo.ScaleAndCrop, 40f, 0.6f);
        // Confirms that the session took the values before the export, so a later mismatch points
        // to the return from it.
        Assert.Equal(look, (session._ScaleMode, session.Transparensy, session.Grayscale));

        _app.Engine.Host.Send("SettingController", "Export", "360");
        RunUntil(() => ReplayCam.instance is { IsRecording: true }, "the recording");
        Host.Cancel.Cancel();
        AwaitPreviewPlaying();
        // AwaitPreviewPlaying only waits for the photo and the song, so the video needs a wait of
        // its own.
        RunUntil(() => session.IsSelectedVideo && !LoadTemplate.instance!.IsDataLoading, "the video again");

        c = SettingController.instance!;
        Assert.Equal(look, (session._ScaleMode, session.Transparensy, session.Grayscale));
        Assert.Equal((40f, 0.6f), (c._OpacitySlider!.Value, c._GrayScaleSlider!.Value));
        // ScaleAndCrop is the fill mode, so the fill buttons are the only ones of the three groups
        // left active.
        Assert.All(c._Fillbtn, b => Assert.True(b.ActiveSelf));
        Assert.All(c._FitToScreenbtn.Concat(c._Stretchbtn), b => Assert.False(b.ActiveSelf));
    }

    /// <summary>The project's template, photo and song are in the preview again, and it plays.</summary>
    private void AwaitPreviewPlaying()
    {
        // The patterns and null-conditional reads make a missing or destroyed object count as not
        // ready, so the wait goes on while screens change. The texture name is that of photo.jpg
        // without its extension.
        RunUntil(() => LoadTemplate.instance is { IsDestroyed: false, IsDataLoading: false, isBundleLoading: false }
                       && SettingController.instance?.CurrentTemplate is { IsDestroyed: false }
                       && SelectMusic.instance?._AudioSource is { isPlaying: true }
                       && ExportController.instance!._UserImage?.Texture?.Name == "photo", "the preview playing again");
        // Checked once after the wait, so a wrong song, lyric or template fails at once with its
        // value instead of as a timeout.
        var session = ExportController.instance!;
        Assert.Equal(_project.Song, session.AudioPath);
        Assert.Equal("first line", session._CurrentLyricalData!._LyricalContent.Single().Lyrics);
        Assert.Equal("Sunset Glow", SettingController.instance!.CurrentTemplate!.Name);
        Assert.False(SettingController.instance.LoadingPanel!.ActiveSelf);
    }

    /// <summary>
    /// Tests the condition before the first frame, so one that already holds returns without
    /// advancing the app. After 60 seconds it throws with the text in what, which tells which wait
    /// got stuck.
    /// </summary>
    private void RunUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException("still waiting for " + what);
            _app.Frames();
            // Gives work on other threads, such as encoding, some time between frames.
            Thread.Sleep(1);
        }
    }
}
