/*
 * Covers what ShowToast and AddAudioLoding do across scene changes and towards the host. Text
 * reaches the desktop clipboard or the toast list through the host's UI thread queue, so the tests
 * drain that queue before they look. The video hand-off runs on frame time instead, and the test
 * steps the clock to see it happen.
 */
using Versefold.Shell;

namespace Versefold.Tests.App.Shell;

/// <summary>Toasts, the clipboard and the older video hand-off of the notices component.</summary>
public class NoticesTests
{
    [Fact]
    public void Entering_the_export_screen_keeps_the_first_notices_and_hand_off_and_drops_the_scenes_own_at_the_frame_end()
    {
        using var app = new AppFixture();
        app.Session.Boot("Splash");
        var (toast, handOff) = (ShowToast.instance!, AddAudioLoding.instance!);
        var (activity, context) = (toast.currentActivity, toast.context);
        app.Session.Boot("ExportScreen");
        // The export scene brings its own ShowToast. It stays alive until the frame ends, so both
        // exist at this point and the one already in place must be filtered out.
        var duplicates = app.Engine.World.Components.OfType<ShowToast>().Where(t => t != toast).ToList();
        Assert.Single(duplicates);
        Assert.False(duplicates[0].IsDestroyed);
        app.Frames();
        Assert.True(duplicates[0].IsDestroyed);
        Assert.Same(toast, ShowToast.instance);
        Assert.Same(handOff, AddAudioLoding.instance);
        // The surviving component must keep the host objects it held before the duplicate
        // appeared.
        Assert.Equal((activity, context), (toast.currentActivity, toast.context));
        Assert.NotNull(activity);
    }

    [Fact]
    public void A_clipboard_text_reaches_the_desktop_clipboard_and_the_clipboard_routine_also_shows_it()
    {
        using var app = new AppFixture();
        app.Session.Boot("Splash");
        app.Engine.Host.Send("ShowToast", "ToAndroidClipBoard", "Err 2 : not a picture");
        app.Frames();
        app.Session.Host.UiThread.Drain();
        Assert.Equal("Err 2 : not a picture", app.Session.Host.Clipboard.Text);
        // The clipboard message copies without showing a toast; CopyToClipboard below does both
        // with the text in input.
        Assert.Empty(app.Session.Host.Toasts.Shown);

        ShowToast.instance!.input = "copied";
        ShowToast.instance.CopyToClipboard();
        app.Session.Host.UiThread.Drain();
        Assert.Equal("copied", app.Session.Host.Clipboard.Text);
        Assert.Equal(["copied"], app.Session.Host.Toasts.Shown);
    }

    [Fact]
    public void The_older_hand_off_calls_the_host_a_tenth_of_a_second_later_with_the_four_texts()
    {
        using var app = new AppFixture();
        app.Session.Boot("Splash");
        ShowToast.instance!.AddAudio("/music/song.mp3", "/data", "Versefold-171224-010509.mp4", "1");
        // Three frames, half of the delay, so nothing may have been called yet. The next 0.1
        // seconds bring the total to 0.15, past the tenth.
        app.Seconds(0.05f);
        Assert.DoesNotContain(app.Session.Host.Calls.Calls, c => c.Call == "createVideo");
        app.Seconds(0.1f);
        Assert.Equal(["/music/song.mp3", "/data", "Versefold-171224-010509.mp4", "1"],
            app.Session.Host.Calls.Calls.Single(c => c.Call == "createVideo").Args);
    }
}
