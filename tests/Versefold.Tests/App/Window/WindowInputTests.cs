using Versefold.Host;

namespace Versefold.Tests.App.Window;

/// <summary>
/// The back key, quick clicks and the close button in the real window, pressed with xdotool as a
/// user presses them (the default window is 576 × 1024 for the phone screen plus the host's panel).
/// </summary>
[Trait("Category", "Window")]
public class WindowInputTests
{
    private const int WindowWidth = 576 + HostPanelView.Width, WindowHeight = 1024;

    /// <summary>The answers of the host's questions, centred in the window.</summary>
    private static readonly (int X, int Y) Stay = (WindowWidth / 2 - 86, WindowHeight / 2 + 48);
    private static readonly (int X, int Y) Leave = (WindowWidth / 2 + 86, WindowHeight / 2 + 48);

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
        window.Click(Stay.X, Stay.Y);
        Assert.True(window.WaitForLog("host: the user stays", at, 10), window.Log);

        at = window.Log.Length;
        window.Close();
        Assert.True(window.WaitForLog("host: closing the window: asking whether to leave", at, 10), window.Log);
        Thread.Sleep(300);
        Assert.True(window.Running);

        window.Click(Leave.X, Leave.Y);
        Assert.Equal(0, window.WaitForExit(20));
    }
}
