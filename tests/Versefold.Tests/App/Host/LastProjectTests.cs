/*
 * Checks that the project open in one launch comes back in the next, and that a kept project with
 * something missing either does not load or loses only what is gone. The constructor makes real
 * media files and a Project naming them. The round-trip test calls Launch twice on one settings
 * file and disposes the first app before starting the second, because both use process-wide
 * statics such as SettingController.instance and KeyValueStore.Default. The fault test starts no
 * app: it puts a damaged file where LastProject keeps its own and looks at what Load returns.
 */
using System.Diagnostics;
using Versefold.Host;
using Versefold.Platform.Host;
using Versefold.Platform.Storage;
using Versefold.Preview;
using Versefold.Templates;
using Versefold.Tests.App.Templates;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.Host;

/// <summary>The project open in the window comes back on the next launch, sliders and all.</summary>
public sealed class LastProjectTests : IDisposable
{
    private readonly AudioFixtures _files = new();
    private readonly string _settings;
    private readonly Project _project;

    public LastProjectTests()
    {
        // The config folder is only named here, not created, so a test that writes into it before
        // an app has run must create it first.
        _settings = Path.Combine(_files.Folder, "config", "settings.json");
        var photos = new[] { "a", "b" }.Select(name =>
        {
            var path = Path.Combine(_files.Folder, name + ".jpg");
            AudioFixtures.Ffmpeg(["-f", "lavfi", "-i", "color=c=0x3366cc:s=108x192:d=1", "-frames:v", "1", path]);
            return path;
        }).ToArray();
        _project = new Project
        {
            Template = SampleTemplates.ArchiveOf("Sunset Glow"),
            Blueprint = "Sunset Glow",
            Song = _files.Tone("song.wav", 1),
            Lyrics = _files.Write("lyrics.json", """{"_LyricalContent":[{"Lyrics":"first line","LyricsTime":"0.2"}]}"""u8.ToArray()),
            Photos = photos,
        };
    }

    private LastProject Store => new(Path.Combine(Path.GetDirectoryName(_settings)!, LastProject.FileName));

    public void Dispose() => _files.Dispose();

    [Fact]
    public void The_next_launch_opens_the_last_project_with_its_sliders()
    {
        using (var first = Launch(_project))
        {
            var c = SettingController.instance!;
            // _project sets no slider values, so 14 and 3 can only come back if the first launch
            // stores them from the live sliders.
            c._BeatSlider!.Value = 14f;
            c._SmoothnessSlider!.Value = 3f;
            var clip = Path.Combine(_files.Folder, "clip.mp4");
            AudioFixtures.Ffmpeg(["-f", "lavfi", "-i", "testsrc2=s=96x160:r=30:d=1", "-c:v", "libx264", "-pix_fmt", "yuv420p", clip]);
            // The video is opened after the launch, so _project does not name it and the expected
            // project below adds it. Frames then steps the app before the using block disposes it.
            first.Session.Host.Panel.Video.Open(clip, 200f, 900f);
            first.Frames();
        }

        var sent = new List<HostMessage>();
        using var next = Launch(null, sent);
        // Single also checks that a project becomes exactly one message, and comparing whole
        // messages covers all it carries at once.
        var expected = _project with { Video = Path.Combine(_files.Folder, "clip.mp4"), TrimStartMs = 200f, TrimEndMs = 900f };
        Assert.Equal(expected.Messages().Single(), sent.First(m => m.Receiver == "LoadTemplate"));
        Assert.Equal(_project.Photos, next.Session.Host.Panel.Photos);
        Assert.Equal((200f, 900f), (next.Session.Host.Panel.Video.StartMs, next.Session.Host.Panel.Video.EndMs));
        var restored = SettingController.instance!;
        Assert.Equal((14f, 3f), (restored._BeatSlider!.Value, restored._SmoothnessSlider!.Value));
    }

    [Theory]
    [InlineData("no file", false, 0)]
    [InlineData("not JSON", false, 0)]
    [InlineData("a FIFO", false, 0)]
    [InlineData("the template gone", false, 0)]
    [InlineData("the song gone", false, 0)]
    [InlineData("a photo gone", true, 1)]
    [InlineData("the video gone", true, 2)]
    public void A_kept_project_that_cannot_open_as_it_was_gives_the_sample_or_drops_what_is_gone(string fault, bool opens, int photos)
    {
        var store = Store;
        Directory.CreateDirectory(Path.GetDirectoryName(store.FilePath)!);
        // One path that is never created stands in turn for the template, the song, a photo and
        // the video.
        var gone = Path.Combine(_files.Folder, "gone.mp3");
        // "no file" matches no case: the folder exists but the kept file does not.
        switch (fault)
        {
            case "not JSON": File.WriteAllText(store.FilePath, "{ not json"); break;
            // Opening a FIFO for reading blocks until a writer comes, so a Load that simply opened
            // it would hang instead of returning null.
            case "a FIFO": Process.Start("mkfifo", store.FilePath).WaitForExit(); break;
            case "the template gone": store.Save(_project with { Template = gone }); break;
            case "the song gone": store.Save(_project with { Song = gone }); break;
            case "a photo gone": store.Save(_project with { Photos = [_project.Photos[0], gone] }); break;
            case "the video gone": store.Save(_project with { Video = gone, TrimStartMs = 1, TrimEndMs = 2 }); break;
        }

        var loaded = store.Load();

        Assert.Equal(opens, loaded != null);
        // The photo count in the rows that expect no project is never looked at. For the others,
        // one missing photo of two leaves 1, and a missing video leaves both photos.
        if (loaded == null)
            return;
        Assert.Equal(photos, loaded.Photos.Count);
        Assert.Null(loaded.Video);
    }

    /// <summary>A window run as PreviewCommand starts it, on a settings folder shared across launches.</summary>
    private AppFixture Launch(Project? given, List<HostMessage>? sent = null)
    {
        var app = new AppFixture();
        // Replaced before RememberProjects and Boot, so that what they keep in the default store
        // goes to the file both launches share.
        KeyValueStore.Default = new KeyValueStore(_settings);
        sent ??= new List<HostMessage>();
        // Subscribed before Boot, so the message that opens the project cannot slip by unseen.
        app.Engine.Host.Handled += (m, _) => sent.Add(m);
        app.Session.Host.RememberProjects(given);
        app.Session.Boot("Splash");
        var clock = Stopwatch.StartNew();
        // The loaders of the previous launch are gone but still named by their statics: wait for this launch's.
        while (!sent.Any(m => m.Receiver == "LoadTemplate")
               || LoadTemplate.instance is not { IsDestroyed: false, IsDataLoading: false, isBundleLoading: false }
               || SettingController.instance is not { IsDestroyed: false, CurrentTemplate: not null })
        {
            // Loading needs real time as well as frames, so the limit is on the wall clock; a
            // project that never opens fails the test instead of hanging it.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the project did not open");
            app.Frames();
            Thread.Sleep(1);
        }
        return app;
    }
}
