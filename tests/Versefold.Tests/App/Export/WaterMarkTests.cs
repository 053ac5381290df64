/*
 * Checks which watermark corner shows and how screenshots are numbered, named and scaled. Each
 * test has its own engine fixture, an ExportController and a key-value store on a temporary file.
 * The watermark tests set the controller or seed the random source and then run marks through
 * their first frame. The screenshot tests queue keys or call TakeShot and then drain
 * ScreenCapture. The default store, the screen size and the pending captures are static, so
 * Dispose resets them for the next test.
 */
using Versefold.Export;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;
using Versefold.Platform.Storage;
using Versefold.Platform.Rendering;
using Versefold.Shell;
using Versefold.Tests.Platform;

namespace Versefold.Tests.App.Export;

public sealed class WaterMarkTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the kinds are registered before the
    /// first AddComponent needs them.
    /// </summary>
    private readonly EngineFixture _f = new(kinds =>
    {
        ShellKinds.Register(kinds);
        ExportKinds.Register(kinds);
    });

    private readonly ExportController _session;
    /// <summary>
    /// The new GUID gives each test a file that does not exist yet, so shot numbers start at 0.
    /// </summary>
    private readonly string _store = Path.Combine(Path.GetTempPath(), $"vf-shots-{Guid.NewGuid():N}.json");

    public WaterMarkTests()
    {
        _session = new SceneObject("Session").AddComponent<ExportController>();
        KeyValueStore.Default = new KeyValueStore(_store);
    }

    public void Dispose()
    {
        _f.Dispose();
        KeyValueStore.Default = null!;
        File.Delete(_store);
        (Screen.Width, Screen.Height) = (720, 1280);
        // Drops captures left by a failed test, which would otherwise turn up in the next test's
        // list.
        ScreenCapture.TakePending(_ => { });
    }

    /// <summary>A watermark with both corners shown, through its first frame: which corners show then.</summary>
    private (bool Left, bool Right) Export()
    {
        var root = new SceneObject("Mark", rect: true);
        var mark = root.AddComponent<WaterMark>();
        mark.TopLeft = new SceneObject("TopLeft", rect: true, root);
        mark.TopRight = new SceneObject("TopRight", rect: true, root);
        _f.Frames();
        var shown = (mark.TopLeft.ActiveSelf, mark.TopRight.ActiveSelf);
        // Removes the mark at once, so 400 calls in one test do not pile up live marks.
        SceneObject.DestroyImmediate(root);
        return shown;
    }

    [Fact]
    public void A_removed_watermark_shows_in_no_corner_whatever_the_draw()
    {
        _session.IsWatermarkRemoved = true;
        for (var seed = 0; seed < 20; seed++)
        {
            RandomSource.Seed(seed);
            Assert.Equal((false, false), Export());
        }
    }

    [Fact]
    public void Otherwise_exactly_one_corner_shows_each_about_half_the_time()
    {
        RandomSource.Seed(2024);
        var shown = Enumerable.Range(0, 400).Select(_ => Export()).ToList();
        Assert.All(shown, s => Assert.True(s.Left != s.Right));
        // 400 even draws give 200 on average with a standard deviation of 10, so the range allows
        // four deviations; the fixed seed makes the result repeatable.
        Assert.InRange(shown.Count(s => s.Right), 160, 240);
    }

    [Fact]
    public void Shots_are_numbered_from_the_store_and_named_with_the_reported_size_and_factor()
    {
        var shooter = new SceneObject("Shooter").AddComponent<takeScreenShot>();
        _f.Frames();
        (Screen.Width, Screen.Height) = (640, 1136);
        var shots = new List<(string Path, int SuperSize)>();

        Versefold.Platform.Input.Input.QueueKey("G");
        _f.Frames();
        Versefold.Platform.Input.Input.QueueKey("G");
        _f.Frames();
        (shooter.currentSize, shooter.scale) = (takeScreenShot.size.doubleD, 2);
        Versefold.Platform.Input.Input.QueueKey("G");
        _f.Frames();
        Versefold.Platform.Input.Input.QueueKey("H");
        _f.Frames();
        ScreenCapture.TakePending(shots.Add);

        Assert.Equal(["ScreenShot-640X1136-0size_1_.png", "ScreenShot-640X1136-1size_1_.png", "ScreenShot-1280X2272-2size_2_.png"],
            shots.Select(s => Path.GetFileName(s.Path)));
        // The double size and a scale of 2 multiply to 4, while the file name carries only the
        // doubled size, 1280X2272, and the scale.
        Assert.Equal([1, 1, 4], shots.Select(s => s.SuperSize));
        Assert.Equal(3, KeyValueStore.Default.GetInt("number"));
        Assert.Equal("1280X2272", shooter.resolution);
    }

    [Fact]
    public void A_shot_asks_for_a_640_by_1136_screen_first()
    {
        new SceneObject("Shooter").AddComponent<takeScreenShot>().TakeShot();
        Assert.Equal((640, 1136, false), (Screen.Width, Screen.Height, Screen.FullScreen));
        ScreenCapture.TakePending(_ => { });
    }
}
