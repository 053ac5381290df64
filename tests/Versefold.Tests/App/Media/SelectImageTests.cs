/*
 * Follows a single photo from the host's message, or from a direct call as the project loader
 * makes it, through decoding to the session, the current theme's slots and the thumbnails.
 * Decoding finishes some frames after the request, so tests run the app until the session's photo
 * changes or a failure is logged, and only then assert. The two routes differ in what else they
 * touch: the message also restarts the music and hides the loading panel. Failures, theme changes
 * and the return from video mode are covered too.
 */
using Versefold.Media;
using Versefold.Templates;
using static Versefold.Tests.App.Media.PhotoRig;

namespace Versefold.Tests.App.Media;

public class SelectImageTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so each one starts with its own rig and no
    /// photo chosen.
    /// </summary>
    private readonly PhotoRig _r = new();

    public void Dispose() => _r.Dispose();

    [Fact]
    public void The_first_photo_shows_in_the_first_theme_and_in_every_thumbnail_at_its_own_size()
    {
        var p = _r.P;
        // Raised by hand so that the last assertion can see the photo's arrival lower it.
        p.Controller.LoadingPanel!.SetActive(true);
        var sprite = _r.SinglePhoto(_r.Photo("portrait", 1080, 1920));

        Assert.Equal((0f, 0f, 1080f, 1920f), (sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height));
        Assert.Equal((0.5f, 0.5f, 100f), (sprite.Pivot.X, sprite.Pivot.Y, sprite.PixelsPerUnit));
        Assert.Equal("Full Bleed", _r.Shown!.Name);
        Assert.Same(_r.Themes._SingleImageTemplateList[0].Template, p.Session._CurrentSingleMultipleTransaction);
        Assert.True(IsSelected(_r.Themes._SingleImageTemplateButtonList[0]));
        Assert.All(_r.Themes._SingleImageTemplateButtonList.Skip(1), b => Assert.False(IsSelected(b)));
        Assert.All(Slots(_r.Shown.GetComponent<ThemeData>()!), s => Assert.Same(sprite, s.Sprite));
        Assert.Equal(3, _r.Themes._InstantiatedThemeInPreview.Count);
        Assert.All(_r.Themes._InstantiatedThemeInPreview.SelectMany(Slots), s => Assert.Same(sprite, s.Sprite));
        Assert.False(p.Session._IsMultiTransaction);
        // A photo from the host restarts the preview with it.
        Assert.True(p.Music.isPlaying);
        Assert.False(p.Controller.LoadingPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(null)]                                                          // a tiny photo, decoded at once
    [InlineData("/usr/share/backgrounds/mate/abstract/Elephants_5640x3172.jpg")] // 16 MB, 5640 × 3172: decoding takes many frames' time
    public void On_the_fixed_step_a_photo_arrives_in_the_same_frame_however_long_it_decodes(string? bigPhoto)
    {
        var path = bigPhoto ?? _r.Photo("tiny");
        // Taken before the message is sent, so the difference covers the whole route. Waiting on
        // the decoder by running more frames would give the large photo a higher count than the
        // tiny one.
        var sent = _r.P.App.Engine.FrameCount;

        _r.SinglePhoto(path);

        Assert.Equal(8, _r.P.App.Engine.FrameCount - sent); // the message, 0.1 s at 1/60 s, the decode, and the frame it lands in
    }

    [Fact]
    public void A_photo_chosen_while_a_theme_is_current_keeps_that_theme_and_only_changes_its_slots()
    {
        _r.SinglePhoto(_r.Photo("first"));
        // Invokes the button's click event directly, which stands for the user's tap on the third
        // theme.
        _r.Themes._SingleImageTemplateButtonList[2].GetComponent<TemplateContainer>()!.OnClick!.OnClick.Invoke();
        var circle = _r.Shown!;
        Assert.Equal("Circle Glow", circle.Name);

        var second = _r.SinglePhoto(_r.Photo("second"));
        // Same object, not merely the same theme name: the new photo must go into the slots of the
        // theme already shown without building it again.
        Assert.Same(circle, _r.Shown);
        Assert.True(IsSelected(_r.Themes._SingleImageTemplateButtonList[2]));
        Assert.All(Slots(circle.GetComponent<ThemeData>()!), s => Assert.Same(second, s.Sprite));
    }

    [Fact]
    public void A_theme_tapped_after_a_photo_shows_that_photo_at_once_and_the_preview_plays_on()
    {
        var p = _r.P;
        var photo = _r.SinglePhoto(_r.Photo("mine"));
        // Lets the song move away from zero; otherwise a restart could not be told from playing
        // on.
        p.Seconds(1f);
        var songTime = p.Music.time;
        var old = _r.Shown!;

        _r.Themes._SingleImageTemplateButtonList[1].GetComponent<TemplateContainer>()!.OnClick!.OnClick.Invoke();
        Assert.True(old.IsDestroyed);
        Assert.Equal("Framed Card", _r.Shown!.Name);
        Assert.All(Slots(_r.Shown.GetComponent<ThemeData>()!), s => Assert.Same(photo, s.Sprite));
        Assert.True(IsSelected(_r.Themes._SingleImageTemplateButtonList[1]));
        Assert.False(IsSelected(_r.Themes._SingleImageTemplateButtonList[0]));
        // The comparison is strict, so the song needs to advance past the time noted before the
        // tap.
        p.Frames();
        Assert.True(p.Music.time > songTime, "the song went back to its start");
    }

    [Fact]
    public void A_photo_from_the_project_loader_is_placed_without_touching_the_music_or_the_loading_panel()
    {
        var p = _r.P;
        p.Controller.LoadingPanel!.SetActive(true);
        // The false argument marks the call as not coming from the host's picker, which leaves
        // music and panel as they were; the panel is raised above to make that visible.
        _r.Selector.GetSelectedImgPath(_r.Photo("project"), false);
        p.RunUntil(() => p.Session._UserImage != null);

        Assert.All(Slots(_r.Shown!.GetComponent<ThemeData>()!), s => Assert.Same(p.Session._UserImage, s.Sprite));
        Assert.False(p.Music.isPlaying);
        Assert.True(p.Controller.LoadingPanel.ActiveSelf);
    }

    [Fact]
    public void Nothing_changed_in_single_photo_mode_hides_the_loading_panel_and_resumes_the_music()
    {
        var p = _r.P;
        _r.SinglePhoto(_r.Photo("kept"));
        var theme = _r.Shown;
        // Panel, mute and playback are each set to the opposite of what the message must bring
        // about, so none of the assertions passes by default.
        p.Controller.LoadingPanel!.SetActive(true);
        p.Music.mute = true;
        p.Music.Stop();

        p.Send("SelectImage", "NothingIsChanged", "");
        Assert.False(p.Controller.LoadingPanel.ActiveSelf);
        Assert.True(p.Music.isPlaying);
        Assert.False(p.Music.mute);
        Assert.Same(theme, _r.Shown);
        // In single photo mode the message must not set any slideshow clock going.
        Assert.All(_r.Transitions._multiImageManagerForPreview, c => Assert.False(c.DataReceived));
    }

    [Theory]
    [InlineData("text", new[] { "Err 2 : " })]
    [InlineData("missing", new[] { "Err 1 : ", "Err 2 : " })]
    public void A_photo_that_cannot_be_read_changes_nothing_and_the_user_is_told(string kind, string[] reports)
    {
        var p = _r.P;
        var kept = _r.SinglePhoto(_r.Photo("kept"));
        p.Controller.LoadingPanel!.SetActive(true);
        // The text file exists and fails only in decoding (Err 2). The missing file fails first in
        // reading (Err 1) and then in decoding as well, hence two reports.
        var path = kind == "missing" ? _r.Missing("gone.jpg") : _r.File("notes.jpg", "not a picture"u8.ToArray());

        p.Send("SelectImage", "ReceiveSelectedSingleImagePath", path);
        p.RunUntil(() => p.LogLines.Any(l => l.StartsWith(PhotoLoader.DecodeFailure)), "the failure");
        // Half a second more gives a late change to the photo, the slots or the panel time to show
        // up before the assertions.
        p.Seconds(0.5f);

        // The first eight characters, as in "Err 2 : ", are the fixed part; the detail behind them
        // is not compared.
        Assert.Equal(reports, p.LogLines.Where(l => l.StartsWith("Err ")).Select(l => l[..8]));
        Assert.Same(kept, p.Session._UserImage);
        Assert.All(Slots(_r.Shown!.GetComponent<ThemeData>()!), s => Assert.Same(kept, s.Sprite));
        Assert.True(p.Controller.LoadingPanel.ActiveSelf);
        // The toast is queued for the UI thread, so the queue has to be run before it can be seen.
        p.App.Session.Host.UiThread.Drain();
        Assert.StartsWith("This photo cannot be shown (" + Path.GetFileName(path) + "): ", p.App.Session.Host.Toasts.Shown.Single());
    }

    [Fact]
    public void A_photo_delivered_before_the_pickers_first_frame_still_gets_the_first_theme()
    {
        using var app = new AppFixture();
        app.Session.Boot("PreviewScreen");
        // Sent between Boot and the first Frames call, before the picker has had a frame to set
        // itself up. The rig serves only to make the photo file here; the app under test is the
        // separate fixture.
        app.Engine.Host.Send("SelectImage", "ReceiveSelectedSingleImagePath", _r.Photo("early"));
        app.Frames();

        var themes = SingleImageManager.instance!;
        Assert.Equal(3, themes._SingleImageTemplateButtonList.Count);
        Assert.Equal("Full Bleed", Versefold.Preview.SettingController.instance!.CurrentEffectAndMultiImageTransition!.Name);
        Assert.True(IsSelected(themes._SingleImageTemplateButtonList[0]));
    }

    [Theory]
    [InlineData("ReceiveSelectedSingleImagePath")]
    [InlineData("ReceiveSelectedMultipleImagePath")]
    public void Photos_chosen_while_a_video_shows_put_the_photo_layer_back(string message)
    {
        var p = _r.P;
        // Sets up video mode by hand: the session flag and both layers have to agree, as the
        // message must turn back all three.
        p.Session.IsSelectedVideo = true;
        p.Controller._ImageParent!.SetActive(false);
        p.Controller._VideoParent!.SetActive(true);

        p.Send("SelectImage", message, _r.Photo("after-video"));
        // No wait for the decoded photo comes before these assertions, so the layers must switch
        // on the message itself. A single path is also a valid list for the slideshow message,
        // whose paths are joined by "?".
        Assert.False(p.Session.IsSelectedVideo);
        Assert.True(p.Controller._ImageParent.ActiveSelf);
        Assert.False(p.Controller._VideoParent.ActiveSelf);
    }
}
