/*
 * Checks that the panel's own flags follow the phone screen when a video comes, is trimmed or
 * goes. Each test acts through the panel, waits with RunUntil for the session and the loader to
 * reach the wanted state, lets frames pass and then compares. The clips are shared by the class,
 * while each test gets a new VideoPreview.
 */
using Versefold.Preview;
using Versefold.Tests.App.Media;
using Versefold.Tests.Platform.Video;

namespace Versefold.Tests.App.Host;

/// <summary>The host's panel with a video behind the template: its buttons read as the phone screen shows.</summary>
public class PanelVideoTests : IClassFixture<VideoClips>, IDisposable
{
    private readonly VideoClips _clips;
    private readonly VideoPreview _v = new();

    public PanelVideoTests(VideoClips clips) => _clips = clips;

    public void Dispose() => _v.Dispose();

    [Fact]
    public void After_a_trim_from_the_open_video_settings_the_panel_reads_as_the_screen()
    {
        var panel = _v.P.App.Session.Host.Panel;
        panel.Video.Open(_clips.Pattern(192, 108, 2.0), 0, 2000);
        // IsDataLoading can also be false before the load begins, so IsSelectedVideo is needed to
        // tell finished from not yet started.
        _v.RunUntil(() => _v.P.Session.IsSelectedVideo && !_v.P.Loader.IsDataLoading);
        panel.ToggleVideoSettings();
        _v.P.Seconds(1);
        // Makes sure the settings were open; otherwise finding them closed after the trim would
        // prove nothing.
        Assert.True(panel.VideoSettingsOpen && panel.ControlsShown);

        panel.Video.Trim(500, 1500); // the app reloads the video and puts its settings away
        _v.RunUntil(() => !_v.P.Loader.IsDataLoading);
        _v.P.Seconds(1);

        var screen = PreviewViews.Read(_v.P.Controller._PreviewController);
        Assert.False(screen.VideoSetting);
        // VideoSetting is known to be false by now; ControlsShown only has to match the screen,
        // whichever value that has.
        Assert.Equal((screen.Controls, screen.VideoSetting), (panel.ControlsShown, panel.VideoSettingsOpen));
    }

    [Fact]
    public void Themes_and_transitions_are_offered_only_while_no_video_shows_as_on_the_phone_screen()
    {
        var panel = _v.P.App.Session.Host.Panel;
        _v.P.Frames();
        Assert.True(panel.ThemesOffered);

        panel.Video.Open(_clips.Pattern(192, 108, 2.0), 0, 2000);
        _v.RunUntil(() => _v.P.Session.IsSelectedVideo && !_v.P.Loader.IsDataLoading);
        _v.P.Frames();
        Assert.False(_v.P.Controller._ThemeButton!.ActiveSelf);
        Assert.False(panel.ThemesOffered);

        panel.RemoveVideo();
        // Removal takes effect in later frames, so the button and the panel are read only after
        // the session has let go of the video.
        _v.RunUntil(() => !_v.P.Session.IsSelectedVideo);
        _v.P.Frames();
        Assert.True(_v.P.Controller._ThemeButton!.ActiveSelf);
        Assert.True(panel.ThemesOffered);
    }
}
