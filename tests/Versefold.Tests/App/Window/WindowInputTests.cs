namespace Versefold.Tests.App.Window;

/// <summary>
/// The back key, quick clicks and the close button in the real window, pressed with xdotool as a
/// user presses them (the default window is 576 × 1024 for the phone screen plus the host's panel).
/// </summary>
[Trait("Category", "Window")]
public class WindowInputTests
{
    /// <summary>On the phone screen (576 × 1024 in the window): 360p of the quality panel, and the close button of an open sheet.</summary>
    private static readonly (int X, int Y) Quality360 = (288, 623), SheetClose = (528, 792);

    internal static List<string> SampleProject()
    {
        var sample = Versefold.Host.SampleProject.Create()!;
        return ["preview", "--template", sample.Template, "--blueprint", sample.Blueprint, "--song", sample.Song,
            "--lyrics", sample.Lyrics, "--photo", sample.Photos[0]];
    }

    [Fact]
    public void Escape_and_the_close_button_ask_before_leaving_and_a_quick_click_answers()
    {
        using var window = new RealWindow(SampleProject());
        Assert.True(window.WaitForLog("host call GoToMainAct"), window.Log);

        window.Key("Escape");
        Assert.True(window.WaitForLog("host call backToMain"), window.Log);
        Thread.Sleep(500);
        Assert.True(window.Running, "Escape closed the window\n" + window.Log);

        var at = window.Log.Length;
        window.ClickControl("stay");
        Assert.True(window.WaitForLog("host: the user stays", at, 10), window.Log);

        at = window.Log.Length;
        window.Close();
        Assert.True(window.WaitForLog("host: closing the window: asking whether to leave", at, 10), window.Log);
        Thread.Sleep(300);
        Assert.True(window.Running);

        window.ClickControl("leave");
        Assert.Equal(0, window.WaitForExit(20));
    }

    [Fact]
    public void During_an_export_Escape_and_the_close_button_ask_to_cancel_and_a_cancel_leaves_nothing_behind()
    {
        using var window = new RealWindow(SampleProject());
        Assert.True(window.WaitForLog("host call MannageImageFilterAndTransitionButton"), window.Log);
        Thread.Sleep(1500);
        window.ClickControl("export");
        Thread.Sleep(800);
        window.Click(Quality360.X, Quality360.Y); // the first click on a quality starts the export
        Assert.True(window.WaitForLog("Start Recording", seconds: 15), window.Log);
        Thread.Sleep(1000);

        var at = window.Log.Length;
        window.Key("Escape");
        Assert.True(window.WaitForLog("host call BackClickFromExport", at, 10), window.Log);
        Thread.Sleep(300);
        Assert.True(window.Running, "Escape closed the window\n" + window.Log);
        window.ClickControl("keep-exporting");
        Assert.True(window.WaitForLog("host: the export goes on", at, 10), window.Log);

        at = window.Log.Length;
        window.Close();
        Assert.True(window.WaitForLog("asking whether to cancel the export", at, 10), window.Log);
        Thread.Sleep(300);
        window.ClickControl("cancel-export");
        Assert.True(window.WaitForLog("host: the user cancels the export", at, 10), window.Log);
        Assert.True(window.WaitForLog("asking whether to leave", at, 10), window.Log);
        Thread.Sleep(1000); // back on the preview, the window at its own size again
        Assert.False(Directory.Exists(window.Recordings) && Directory.EnumerateFileSystemEntries(window.Recordings).Any(),
            "left behind: " + string.Join(", ", Directory.Exists(window.Recordings) ? Directory.GetFiles(window.Recordings) : []));

        window.ClickControl("leave");
        Assert.Equal(0, window.WaitForExit(20));
    }

    [Fact]
    public void Taps_swipes_and_slider_drags_are_told_apart()
    {
        using var window = new RealWindow(SampleProject());
        Assert.True(window.WaitForLog("host call MannageImageFilterAndTransitionButton"), window.Log);
        Thread.Sleep(1500); // the template opens with the controls shown

        var at = window.Log.Length;
        window.Drag(48, 200, 60, 445); // the beat slider, pulled far down
        Thread.Sleep(300);
        Assert.DoesNotContain("Swipe Down Detected", window.Log[at..]);

        window.Drag(288, 300, 288, 600); // a swipe down over the preview closes the controls
        Assert.True(window.WaitForLog("ShowAndHidePreview 1", at, 5), window.Log[at..]);
        Thread.Sleep(800); // the tap area comes back as the controls finish closing

        at = window.Log.Length;
        window.Drag(288, 600, 288, 450); // 150 px: no swipe, and no tap either
        Thread.Sleep(600);
        window.Drag(288, 300, 288, 600); // a swipe down with the controls closed
        Thread.Sleep(600);
        Assert.False(window.Log[at..].Contains("ShowAndHidePreview 0"), window.Log);

        window.Click(288, 500); // a quick tap opens them
        Assert.True(window.WaitForLog("ShowAndHidePreview 0", at, 5), window.Log[at..]);
    }

    [Fact]
    public void The_panel_reads_as_the_phone_screen_whichever_side_is_clicked()
    {
        using var window = new RealWindow(SampleProject());
        Assert.True(window.WaitForLog("host call MannageImageFilterAndTransitionButton"), window.Log);
        Thread.Sleep(1500);

        window.ClickControl("themes");
        Thread.Sleep(1000);
        window.ClickControl("transitions"); // while the themes are open
        Thread.Sleep(1200);
        Assert.EndsWith("ReceivePreviewViews(1, 0, 1, 0)", LastViews(window.Log)); // transitions alone

        window.Click(SheetClose.X, SheetClose.Y); // the phone's own close button
        Thread.Sleep(1200);
        Assert.EndsWith("ReceivePreviewViews(0, 0, 0, 0)", LastViews(window.Log));
    }

    private static string LastViews(string log) =>
        log.Split('\n').Last(l => l.Contains("host call ReceivePreviewViews"));

    [Theory]
    [InlineData(640, 480)]
    [InlineData(3840, 2160)]
    public void The_window_never_opens_past_its_screen(int screenWidth, int screenHeight)
    {
        using var window = new RealWindow(SampleProject(), screenWidth, screenHeight);
        Assert.True(window.WaitForLog("host call GoToMainAct"), window.Log);
        var (w, h) = window.Size();
        Assert.True(w <= screenWidth && h <= screenHeight, $"{w} x {h} on a {screenWidth} x {screenHeight} screen");
    }

    [Fact]
    public void A_720_export_keeps_the_window_within_a_1080_screen()
    {
        using var window = new RealWindow(SampleProject());
        Assert.True(window.WaitForLog("host call MannageImageFilterAndTransitionButton"), window.Log);
        Thread.Sleep(1500);
        window.ClickControl("export");
        Thread.Sleep(800);
        window.Click(Quality360.X, Quality360.Y + 153); // 720p, two rows below 360p
        Assert.True(window.WaitForLog("the window holds the export screen", seconds: 15), window.Log);
        Thread.Sleep(500);
        var (w, h) = window.Size();
        Assert.True(w <= 1920 && h <= 1080, $"{w} x {h}");
        Assert.True(window.WaitForLog("Start Recording", seconds: 15), window.Log);
    }
}
