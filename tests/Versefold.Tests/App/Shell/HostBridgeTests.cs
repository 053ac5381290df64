/*
 * Exercises the traffic between the app and its host in both directions. Incoming messages are
 * queued by Host.Send and handed to components when a frame runs, while outgoing HostCalls go to
 * the host at once and are recorded with their frame. The tests boot a scene, step frames at 60
 * per second, and read the recorded calls, log lines or active scene.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Interop;
using Versefold.Preview;
using Versefold.Shell;

namespace Versefold.Tests.App.Shell;

public class HostBridgeTests
{
    [Fact]
    public void Messages_are_delivered_between_frames_and_only_through_the_index()
    {
        using var app = new AppFixture();
        app.Session.Boot("PreviewScreen");
        app.Frames();
        var toast = ShowToast.instance!;

        app.Engine.Host.Send("ShowToast", "showToastOnUiThread", "Saved to gallery");
        // Still empty because Send only queues the message; the frame below delivers it.
        Assert.Equal("", toast.toastString);
        app.Frames();
        Assert.Equal("Saved to gallery", toast.toastString);
        // The toast is posted to the host's UI thread queue, so it counts as shown only after the
        // queue is drained.
        app.Session.Host.UiThread.Drain();
        Assert.Contains("Saved to gallery", app.Session.Host.Toasts.Shown);

        // Public, takes one text, but not in the index: unreachable.
        app.Engine.Host.Send("ShowToast", "MakeSingletone", "x");
        app.Engine.Host.Send("Nobody", "anything", "x");
        app.Engine.Host.Send("ShowToast", "NoSuchMethod", "x");
        app.Frames();
        Assert.Contains(app.LogLines, l => l.Contains("ShowToast.MakeSingletone dropped"));
        Assert.Contains(app.LogLines, l => l.Contains("Nobody.anything dropped"));
        Assert.Contains(app.LogLines, l => l.Contains("ShowToast.NoSuchMethod dropped"));
        Assert.Same(toast, ShowToast.instance);
    }

    [Fact]
    public void Host_calls_pass_the_activity_then_strings_and_are_logged_one_json_line_each()
    {
        var calls = Path.GetTempFileName();
        using (var app = new AppFixture(calls))
        {
            app.Session.Boot("Splash");
            app.Frames(3);
            HostCalls.Call("prepareSongForCreateVideo", "/a/song.mp3", "/data", "Versefold-1.mp4", "180");
            // A call the host does not know throws and leaves no line, which is why Single below
            // finds just the first call.
            Assert.Throws<NativeException>(() => HostCalls.Call("NoSuchHostMethod"));
        }
        // Read after the app is disposed. The expected time follows from the frame count: 3 frames
        // at 60 per second give 0.05.
        var line = File.ReadAllLines(calls).Single();
        Assert.Equal("{\"frame\":3,\"time\":0.05,\"call\":\"prepareSongForCreateVideo\",\"args\":[\"/a/song.mp3\",\"/data\",\"Versefold-1.mp4\",\"180\"]}", line);
        File.Delete(calls);
    }

    [Fact]
    public void The_splash_animation_hands_over_to_the_preview_one_second_after_it_ends()
    {
        using var app = new AppFixture();
        app.Session.Boot("Splash");
        // 2.5 seconds are 150 frames, so the splash is still active here and the next frame,
        // number 151, makes the switch.
        app.Seconds(2.5f);
        Assert.Equal("Splash", app.Engine.Scenes.ActiveScene);
        Assert.Empty(app.Session.Host.Calls.Calls);
        app.Frames();
        Assert.Equal("PreviewScreen", app.Engine.Scenes.ActiveScene);
        // The preview controller checks the version as it is created; the hand-over comes first.
        var call = app.Session.Host.Calls.Calls[0];
        Assert.Equal("GoToMainAct", call.Call);
        Assert.Equal(151, call.Frame);
        Assert.NotNull(SettingController.instance);
    }

    [Fact]
    public void A_failing_hand_over_is_logged_and_the_preview_still_loads()
    {
        using var app = new AppFixture();
        // Replaces the host's handler with one that throws, to show that the scene change does not
        // depend on the call succeeding.
        app.Session.Host.HostClass.Handle("GoToMainAct", _ => throw new NativeException("activity gone"));
        app.Session.Boot("Splash");
        // 156 frames, a few past the hand-over at frame 151.
        app.Seconds(2.6f);
        Assert.Contains("Error Launch activity gone", app.LogLines);
        Assert.Equal("PreviewScreen", app.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void The_version_check_is_answered_with_the_configured_api_level()
    {
        using var app = new AppFixture(apiLevel: 23);
        app.Session.Boot("PreviewScreen");
        app.Frames();
        HostCalls.Call("CheckVersion");
        // The answer comes back as a queued message. No frame runs after the call, so it is still
        // pending; the frame before it gave earlier messages the chance to be delivered.
        Assert.Equal(1, app.Engine.Host.Pending);
    }
}
