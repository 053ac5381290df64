/*
 * Checks which state outlives a scene change, a duplicate component, a restart and a memory
 * clean-up. ExportController, DatabaseManagement and ShowToast keep their first instance, whereas
 * LoadTemplate is rebuilt with its scene. The tests hold on to a reference, cause the event, and
 * compare it with the static instance afterwards.
 */
using Versefold.Platform.Core;
using Versefold.Shell;

namespace Versefold.Tests.App.Shell;

public class SessionStateTests
{
    [Fact]
    public void A_scene_change_keeps_the_persistent_components_and_rebuilds_the_rest()
    {
        using var app = new AppFixture();
        app.Session.Boot("PreviewScreen");
        var session = ExportController.instance!;
        var loader = Versefold.Templates.LoadTemplate.instance!;
        session.AudioPath = "/music/song.mp3";
        session.Beats = 15;

        // Loading the same scene again brings in its objects a second time, so this covers both
        // the survivors and the removal of their duplicates.
        app.Engine.Scenes.Load("PreviewScreen");
        app.Frames();

        Assert.Same(session, ExportController.instance);
        Assert.False(session.IsDestroyed);
        Assert.Equal("/music/song.mp3", session.AudioPath);
        Assert.Equal(15f, session.Beats);
        // The loader belongs to the scene: the old one is destroyed and instance points to a new
        // one.
        Assert.True(loader.IsDestroyed);
        Assert.NotSame(loader, Versefold.Templates.LoadTemplate.instance);
        // Exactly one root of each name, so the reloaded scene has left no second copy next to the
        // persistent one.
        Assert.Single(app.Engine.World.Roots, r => r.Name == "ExportController");
        Assert.Single(app.Engine.World.Roots, r => r.Name == "DatabaseManagement");
    }

    [Fact]
    public void A_second_session_state_is_destroyed_at_once_and_a_second_toast_at_the_end_of_its_frame()
    {
        using var app = new AppFixture();
        app.Session.Boot("Splash");
        var first = ExportController.instance!;
        first.Beats = 12;
        var firstToast = ShowToast.instance!;
        var activity = firstToast.currentActivity;

        var duplicate = new SceneObject("ExportController").AddComponent<ExportController>();
        // Checked before any frame runs: the duplicate is already gone when AddComponent returns,
        // and the first keeps both its place and its Beats of 12.
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(first, ExportController.instance);
        Assert.Equal(12, first.Beats);

        var seenDuringFrame = false;
        ShowToast? secondToast = null;
        // The second toast is created inside an update, so the test can look at it within the same
        // frame, before the end-of-frame destruction.
        var creator = new SceneObject("creator").AddComponent<Versefold.Tests.Platform.ActionComponent>();
        creator.OnUpdate = () =>
        {
            // Creates the toast once only, however many updates run.
            if (secondToast != null)
                return;
            secondToast = new SceneObject("ShowToast").AddComponent<ShowToast>();
            seenDuringFrame = !secondToast.IsDestroyed;
        };
        app.Frames();
        Assert.True(seenDuringFrame);
        Assert.True(secondToast!.IsDestroyed);
        Assert.Same(firstToast, ShowToast.instance);
        Assert.Same(activity, firstToast.currentActivity);
        Assert.NotNull(firstToast.context);
    }

    [Fact]
    public void Screen_settings_read_zero_until_stored_and_survive_a_restart()
    {
        string folder;
        using (var app = new AppFixture())
        {
            folder = app.ConfigFolder;
            app.Session.Boot("Splash");
            var db = DatabaseManagement.instance!;
            // Keys that were never stored read as zero, so a width of 0 means "not stored yet".
            Assert.Equal(0, db.GetWidth());
            Assert.Equal(0, db.IsStoredResolution());
            Assert.Equal(0f, db.GetLeftPosition());
            Screen.Width = 1080;
            Screen.Height = 1920;
            db.StoreScreenSize();
            db.StoreObjectPosition(-12.5f, 340.25f);
            // A second store opened on the same file sees only what has reached the disk, which
            // stands in for a restart while the app is still open.
            var reopened = new Versefold.Platform.Storage.KeyValueStore(Path.Combine(folder, "settings.json"));
            Assert.Equal(1080, reopened.GetInt("Width"));
            Assert.Equal(1920, reopened.GetInt("Height"));
            Assert.Equal(1, reopened.GetInt("ResolutionStored"));
            // The first argument of StoreObjectPosition is stored as LeftPos and the second as
            // RightPos; ObjectPosition is set to 1 to mark them as stored.
            Assert.Equal(-12.5f, reopened.GetFloat("LeftPos"));
            Assert.Equal(340.25f, reopened.GetFloat("RightPos"));
            Assert.Equal(1, reopened.GetInt("ObjectPosition"));
        }
        // Screen is static, so the 1080 by 1920 set above would outlive this app and reach later
        // tests.
        Screen.Width = 720;
        Screen.Height = 1280;
    }

    [Fact]
    public void Memory_clean_up_puts_the_collector_back_in_its_normal_mode_and_frees_what_is_unreachable()
    {
        // The latency mode belongs to the whole process, so it is saved here and put back even
        // when an assertion fails.
        var before = System.Runtime.GCSettings.LatencyMode;
        try
        {
            // Starts from a different mode, so that Interactive below can only come from the
            // clean-up.
            System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
            var garbage = Unreachable();

            MemoryOptimize.CleanMomory();

            Assert.Equal(System.Runtime.GCLatencyMode.Interactive, System.Runtime.GCSettings.LatencyMode);
            Assert.False(garbage.IsAlive);
        }
        finally
        {
            System.Runtime.GCSettings.LatencyMode = before;
        }
    }

    /// <summary>
    /// Inlining is forbidden so that no reference to the array lingers in the calling test's stack
    /// frame, which would keep it alive. At 1,048,576 bytes the array lands on the large object
    /// heap, which only a full collection clears.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Unreachable() => new(new byte[1 << 20]);
}
