/*
 * Runs an export inside an ExportApp and checks the state it reaches: render targets, template,
 * start times, progress text, video surfaces and photo slots. A test shapes the session in the
 * fill callback, steps the engine with Frames or Seconds, then reads x.Export for the scene and
 * x.Driver for the recording. How far it steps decides what can be asserted: the template stands
 * after the first step, is tuned at 0.1 s and is recorded from 0.2 s. The progress test does
 * without the app and drives a lone component by hand.
 */
using AudioSynchronizer;
using Versefold.Export;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Scenes;

namespace Versefold.Tests.App.Export;

public class ExportSetUpTests
{
    /// <summary>
    /// The heights keep 9:16. For 480 the exact height is 480 × 16 / 9 = 853.3, and the expected
    /// one is the even 854.
    /// </summary>
    [Theory]
    [InlineData(360, 360, 640)]
    [InlineData(480, 480, 854)]
    [InlineData(720, 720, 1280)]
    public void A_width_sets_the_screen_the_recording_size_and_the_one_target_everything_draws_into(int width, int w, int h)
    {
        using var x = new ExportApp(width);
        x.Frames();
        var e = x.Export;
        var target = e.TargetFor(width)!;
        Assert.Equal((w, h), (target.Width, target.Height));
        Assert.Equal((w, h), (Screen.Width, Screen.Height));
        Assert.Equal((w, h), (x.Driver.videoWidth, x.Driver.videoHeight));
        var camera = e._TemplateData!._Cameras.Single();
        // Compares references, not sizes: a second texture of the same width and height would
        // fail. Whatever a camera or surface drew into such a copy would be missing from the
        // recorded picture.
        Assert.All(new object?[] { e.MainCamera!.TargetTexture, e.FinalOutPut!.Texture, e.Projector!.Texture, camera.TargetTexture, e.OverlayCamera!.TargetTexture },
            t => Assert.Same(target, t));
        // All three targets exist whatever the width: 720 × 1280, 480 × 854, 360 × 640.
        Assert.Equal("720x1280 480x854 360x640",
            string.Join(" ", new[] { e._Portrait_720, e._Portrait_480, e._Portrait_360 }.Select(t => $"{t!.Width}x{t.Height}")));
        Assert.True(x.Session.IsExport);
    }

    [Fact]
    public void At_1080_the_screen_and_the_template_cameras_keep_their_own_and_the_authored_target_is_recorded()
    {
        using var x = new ExportApp(1080);
        x.Frames();
        var e = x.Export;
        // At this width the screen and the recording differ in size, 720 × 1280 against 1080 ×
        // 1920, so neither can be used in place of the other.
        Assert.Equal((720, 1280), (Screen.Width, Screen.Height));
        Assert.Equal((1080, 1920), (x.Driver.videoWidth, x.Driver.videoHeight));
        Assert.Same(e._Portrait_1080, e.MainCamera!.TargetTexture);
        Assert.Same(e._Portrait_1080, e.FinalOutPut!.Texture);
        Assert.Equal((1080, 1920), (e._Portrait_1080!.Width, e._Portrait_1080.Height));
        // The template's camera has no target texture here, unlike at the smaller widths, where it
        // shares the one recorded target.
        Assert.Null(e._TemplateData!._Cameras.Single().TargetTexture);
    }

    [Fact]
    public void The_template_is_rebuilt_tuned_a_tenth_later_and_recorded_from_a_fifth_of_a_second_after_the_music_is_handed_over()
    {
        // The 2 s song is what TotalLength is checked against below.
        using var x = new ExportApp(360, songSeconds: 2f);
        x.Frames();
        var e = x.Export;
        var template = e.CurrentTemplate!;
        Assert.Same(e.TemplateParent, template.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, template.Transform.LocalPosition);
        Assert.True(e.ImageEffectParent!.ActiveSelf);
        Assert.False(e.BlackScreenTemplate!.ActiveSelf);
        Assert.True(CaptureController.instance!.IsCapturing);
        Assert.Same(x.Session.audioClip, e._Audio!.clip);
        Assert.Equal((2f, true), (e.TotalLength, e.startCalculate));
        var colour = template.GetComponentsInChildren<SynchronizeColor>().Single();
        var scale = template.GetComponentsInChildren<SynchronizeScale>().Single();
        // These are the values before tuning, and they have to be read before time moves on: a
        // tenth of a second later the same component holds 15 and 3.
        Assert.Equal((12f, 7f), (colour.Beats, colour.restSmoothTime));

        x.Seconds(0.1f);
        Assert.Equal((15f, 3f), (colour.Beats, colour.restSmoothTime));
        Assert.Equal((9f, 3f), (scale.Beats, scale.restSmoothTime));
        // At 0.1 s only the tuning has happened. Sound and recorder must both still be idle, so
        // that no frame is recorded with the untuned beats.
        Assert.False(x.Driver.IsRecording);
        Assert.False(e._Audio.isPlaying);

        // The second tenth brings the total to 0.2 s, where recording and both audio sources are
        // expected to be running.
        x.Seconds(0.1f);
        Assert.True(x.Driver.IsRecording);
        Assert.True(e._Audio.isPlaying);
        // Two sources play at once, but this one is muted and the driver's microphoneSource is
        // not, so the song sounds from one of them only.
        Assert.True(e._Audio.mute);
        Assert.True(x.Driver.microphoneSource!.isPlaying);
        Assert.False(x.Driver.microphoneSource.mute);
    }

    [Fact]
    public void A_black_template_shows_the_black_backdrop_instead_of_the_image_effect()
    {
        using var x = new ExportApp(template: ExportApp.Template(black: true));
        x.Frames();
        Assert.False(x.Export.ImageEffectParent!.ActiveSelf);
        Assert.True(x.Export.BlackScreenTemplate!.ActiveSelf);
    }

    [Fact]
    public void Without_a_template_nothing_plays_or_records_but_the_photo_layout_is_still_tried()
    {
        using var x = new ExportApp(fill: s => s._LyricsStyle = null);
        // A full second is far past the 0.2 s at which a recording would start, so the checks
        // below cannot pass merely because it is too early.
        x.Seconds(1f);
        Assert.Null(x.Export.CurrentTemplate);
        Assert.False(x.Driver.IsRecording);
        Assert.False(x.Export._Audio!.isPlaying);
        // The log line shows that the layout step was reached and that its exception was caught
        // and logged, although no template exists.
        Assert.Contains(x.LogLines, l => l.StartsWith("Exception In Generate Single Image Or Multiple Image Transition === "));
    }

    /// <summary>
    /// The two cases fail at different points: with false there is no blueprint at all, with true
    /// there is one but it can no longer be instantiated. Each must give its own reason.
    /// </summary>
    [Theory]
    [InlineData(false, "there is no template to record")]
    [InlineData(true, "the template could not be built again")]
    public void A_template_that_cannot_be_built_again_ends_the_export_with_the_reason_instead_of_waiting(bool closedArchive, string reason)
    {
        using var x = new ExportApp(fill: s =>
        {
            s._LyricsStyle = null;
            if (!closedArchive)
                return;
            // The preview's archive closed under the template's blueprint, as after a first export.
            using var archive = Versefold.Platform.Archives.AssetArchive.Open(Templates.SampleTemplates.ArchiveOf("Sunset Glow"));
            // The using declaration disposes the archive when this callback returns. The session
            // therefore keeps a blueprint that is not null but whose archive is closed by the time
            // the export builds from it.
            s._LyricsStyle = archive.LoadBlueprint("Sunset Glow", s.SceneObject.Engine.Kinds);
        });
        x.Seconds(0.5f);
        Assert.False(x.Driver.IsRecording);
        // The reason is checked on the driver and again in the toast, so the failure is both
        // recorded and shown to the user.
        Assert.StartsWith("The video could not be made: " + reason, x.Driver.FailureMessage);
        Assert.Contains(x.Host.Toasts.Shown, t => t.StartsWith("The video could not be made: " + reason));
        Assert.Equal("PreviewScreen", x.App.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void The_progress_counts_the_song_down_and_then_says_the_video_is_almost_ready()
    {
        // Only the component under test is registered and no app runs, so UpdateProgress is called
        // by this test alone and the frame numbers below are exact.
        using var f = new Tests.Platform.EngineFixture(k => k.Register<ApplyExportSettings>());
        var export = new SceneObject("Export").AddComponent<ApplyExportSettings>();
        export.PercentageView = new SceneObject("Text", rect: true).AddComponent<Versefold.Platform.UI.Text>();
        (export.TotalLength, export.CurrentTime, export.startCalculate) = (180f, 180f, true);
        var seen = new List<(int Frame, string Text)>();
        // 180 s at 60 steps a second makes 10800 steps, so the last step is the one that uses up
        // the song.
        for (var frame = 1; frame <= 180 * 60; frame++)
        {
            export.UpdateProgress(1f / 60f);
            // Samples both sides of two borders: the middle of the song and its end.
            if (frame is 60 * 90 or 60 * 90 + 1 or 180 * 60 - 1 or 180 * 60)
                seen.Add((frame, export.PercentageView.Value));
        }
        // The number moves in whole percents, rounded down, in spite of its two decimals: step
        // 10799 is 99.99 % of the song and still shows 99.00 %. The closing text has to come on
        // step 10800 itself, so rounding in the summed 1/60 s steps must not delay it.
        Assert.Equal([(5400, "50.00 %"), (5401, "50.00 %"), (10799, "99.00 %"), (10800, ApplyExportSettings.AlmostReady)], seen);
        Assert.False(export.startCalculate);
        Assert.Equal(100, export.FinalPercentage);
    }

    [Fact]
    public void The_back_key_only_tells_the_host_and_the_recording_goes_on()
    {
        using var x = new ExportApp(songSeconds: 2f);
        x.Seconds(0.5f);
        // The key is only queued here; the step that follows lets the app read it.
        Versefold.Platform.Input.Input.QueueKey("Escape");
        x.Frames();
        Assert.Single(x.Calls("BackClickFromExport"));
        Assert.True(x.Driver.IsRecording);
    }

    /// <summary>
    /// Seconds per photo is the song's length divided by the count: 90 / 3 = 30, 30 / 6 = 5, and a
    /// single photo keeps the whole 2.5 s.
    /// </summary>
    [Theory]
    [InlineData(3, 90f, new[] { 3f, 90f, 30f })]
    [InlineData(6, 30f, new[] { 6f, 30f, 5f })]
    [InlineData(1, 2.5f, new[] { 1f, 2.5f, 2.5f })]
    public void The_photo_timing_is_count_length_and_seconds_per_photo(int photos, float seconds, float[] expected)
    {
        using var x = new ExportApp();
        var clip = ExportApp.Song(seconds);
        Assert.Equal(expected, x.Export.ManageTransaction(photos, clip).ToArray(), new FloatNear(1e-3f));
    }

    /// <summary>
    /// Compares floats within a tolerance, for checking lists pair by pair. The constant hash keeps
    /// the rule that equal values have equal hashes, since two floats that count as equal here may
    /// differ in their bits.
    /// </summary>
    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;
        public int GetHashCode(float f) => 0;
    }
}

/// <summary>An export over the user's video: the surfaces, fit and filters, and the rebuild once the first frame is there.</summary>
public sealed class VideoExportTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and disposes it afterwards, so the clips last for
    /// one test.
    /// </summary>
    private readonly Tests.Platform.Video.VideoClips _clips = new();

    public void Dispose() => _clips.Dispose();

    [Fact]
    public void The_video_surfaces_take_the_users_fit_and_filters_and_the_template_is_built_once_its_first_frame_is_there()
    {
        var video = _clips.Pattern(160, 90, 2);
        using var x = new ExportApp(360, songSeconds: 2f, fill: s =>
        {
            s.IsSelectedVideo = true;
            s.OriginalVidePath = video;
            (s.videoStartTime, s.videoEndTime) = (200f, 1500f);
            s._ScaleMode = "ScaleAndCrop";
            // The two sizes are the reverse of each other, so a mix-up between the front surface
            // and the back one shows up in the size checks below.
            s._VideoRendererHeightWight = new(1280, 720);
            s._VideoRendererBackHeightWight = new(720, 1280);
            s._VideoRendererBackScale = new(1.2f, 1.2f, 1f);
            (s.Transparensy, s.Grayscale) = (300f, 0.6f);
        });
        x.Frames();
        var e = x.Export;
        // On the fixed step the player waits for its first frame, so it is there in the first frame.
        var ready = x.LogLines.ToList().IndexOf("FirstFrameReady");
        // IndexOf gives -1 for a missing line. The lower bound 0 thus demands that the first frame
        // was reported, and the upper bound that the template was instantiated after it.
        Assert.InRange(ready, 0, x.LogLines.ToList().IndexOf("Template Instantiated : Tiny"));
        Assert.NotNull(e.CurrentTemplate);
        Assert.False(e._ImageObject!.ActiveSelf);
        Assert.True(e._VideoObject!.ActiveSelf && e.VCR!.ActiveSelf && e.mediaPlayer!.ActiveSelf);
        // ScaleAndCrop turns on _SetFitTOScale alone of the three fit surfaces; two active at once
        // would draw the video twice.
        Assert.Equal((false, true, false), (e._SetOriginal!.SceneObject.ActiveSelf, e._SetFitTOScale!.SceneObject.ActiveSelf, e._SetStretch!.SceneObject.ActiveSelf));
        Assert.Equal(new System.Numerics.Vector2(1280, 720), e._SetFitTOScale.RectTransform!.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(720, 1280), e._VideoRendererBack!.RectTransform!.SizeDelta);
        Assert.Equal(new System.Numerics.Vector3(1.2f, 1.2f, 1f), e._VideoRendererBack.RectTransform.LocalScale);
        // 300 does not fit in a byte, and 300 − 256 = 44: the expected alpha is the wrapped value,
        // about 0.17, not one clamped to 255.
        Assert.Equal(44 / 255f, e.BlackImage!.Color.A, 1e-4f);
        // The grey level must reach all four surfaces, including the two that this fit leaves
        // inactive.
        Assert.All(new[] { e._VideoRendererBack, e._SetOriginal, e._SetFitTOScale, e._SetStretch },
            s => Assert.Equal(0.6f, s.GetComponent<Versefold.Platform.UI.Effects.UIToneEffect>()!.ToneLevel));
        var vcr = e.VCR.GetComponent<Versefold.Media.VCR>()!;
        Assert.Equal((200f, 1500f), (vcr.videoStartTime, vcr.videoEndTime));
        Assert.NotNull(e._SetFitTOScale.Texture);
        // Front and back show the same texture, so one decoded picture serves both and they cannot
        // drift apart.
        Assert.Same(e._SetFitTOScale.Texture, e._VideoRendererBack.Texture);
        x.Seconds(0.25f);
        Assert.True(x.Driver.IsRecording);
        // With a video chosen, no photo layout may be built under this parent.
        Assert.Empty(e.SingleOrMultiImageTransition!.Children);
    }
}

/// <summary>The user's photos in the rebuilt export: one photo in its theme, several in their transition.</summary>
public class PhotoLayoutTests
{
    /// <summary>
    /// Three slots in two lists, a and b in the first and c in the second, so filling only the
    /// first list or only the first slot of each would be noticed. The refs point to the Image ids
    /// among the children.
    /// </summary>
    private const string Theme = """
        {"name": "Card", "root": {"name": "Card", "rect": "stretch", "components": [
          {"kind": "ThemeData", "_ImageLists": [{"_Images": [{"ref": "a"}, {"ref": "b"}]}, {"_Images": [{"ref": "c"}]}]}],
         "children": [
          {"name": "A", "rect": "stretch", "components": [{"kind": "Image", "id": "a"}]},
          {"name": "B", "rect": "stretch", "components": [{"kind": "Image", "id": "b"}]},
          {"name": "C", "rect": "stretch", "components": [{"kind": "Image", "id": "c"}]}]}}
        """;

    /// <summary>
    /// Three entries, the middle one with two images, p1 and p1b. It tells photos handed out by
    /// entry from photos handed out by image.
    /// </summary>
    private const string Transition = """
        {"name": "Slides", "root": {"name": "Slides", "rect": "stretch", "components": [
          {"kind": "MultipleImageManager", "_ImageData": [{"_Image": [{"ref": "p0"}]}, {"_Image": [{"ref": "p1"}, {"ref": "p1b"}]}, {"_Image": [{"ref": "p2"}]}]}],
         "children": [
          {"name": "P0", "rect": "stretch", "components": [{"kind": "Image", "id": "p0"}]},
          {"name": "P1", "rect": "stretch", "components": [{"kind": "Image", "id": "p1"}]},
          {"name": "P1b", "rect": "stretch", "components": [{"kind": "Image", "id": "p1b"}]},
          {"name": "P2", "rect": "stretch", "components": [{"kind": "Image", "id": "p2"}]}]}}
        """;

    private static Sprite Photo(int size) => Sprite.Whole(new Texture2D(size, size));

    [Fact]
    public void One_photo_fills_every_slot_of_its_theme()
    {
        var photo = Photo(8);
        using var x = new ExportApp(fill: s =>
        {
            // Parsed inside the callback because the component kinds come from the engine, which
            // exists only once the app is being built.
            s._CurrentSingleMultipleTransaction = BlueprintReader.Parse(Theme, s.SceneObject.Engine.Kinds, "theme", reachesScene: false);
            s._UserImage = photo;
        });
        x.Frames();
        var theme = x.Export.SingleOrMultiImageTransition!.Children.Single();
        Assert.True(x.Export._ImageObject!.ActiveSelf);
        Assert.All(theme.GetComponentsInChildren<Versefold.Platform.UI.Image>(), i => Assert.Same(photo, i.Sprite));
    }

    [Fact]
    public void Three_photos_over_a_90_second_song_go_slot_by_slot_and_set_the_slideshow_to_30_seconds_each()
    {
        var photos = new[] { Photo(4), Photo(5), Photo(6) };
        using var x = new ExportApp(songSeconds: 90f, fill: s =>
        {
            s._CurrentSingleMultipleTransaction = BlueprintReader.Parse(Transition, s.SceneObject.Engine.Kinds, "transition", reachesScene: false);
            s._IsMultiTransaction = true;
            s._UserImages = photos.ToList();
        });
        x.Frames();
        var slides = x.Export.SingleOrMultiImageTransition!.Children.Single().GetComponent<Versefold.Media.MultipleImageManager>()!;
        // Photo n goes to every image of entry n: the second photo appears twice and the third
        // still lands in the third entry.
        Assert.Equal([[photos[0]], [photos[1], photos[1]], [photos[2]]], slides._ImageData.Select(d => d._Image.Select(i => i.Sprite).ToArray()));
        Assert.True(slides.DataReceived);
        // Three photos over 90 s give a distance of 90 / 3 = 30.
        Assert.Equal((3, 90f, 30f), (slides._imageManager._TotalImages, slides._imageManager.clipLength, slides._imageManager.distance));
        x.Driver.CancelRecording();
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void With_fewer_photos_than_slots_the_slideshow_cycles_the_photos_that_loaded(int loaded)
    {
        // Six paths were chosen and one photo could not be read: fewer photos than the transition's slots.
        var photos = Enumerable.Range(4, loaded).Select(Photo).ToList();
        using var x = new ExportApp(songSeconds: 90f, fill: s =>
        {
            s._CurrentSingleMultipleTransaction = BlueprintReader.Parse(Transition, s.SceneObject.Engine.Kinds, "transition", reachesScene: false);
            s._IsMultiTransaction = true;
            s._UserImages = photos;
        });
        x.Frames();
        var slides = x.Export.SingleOrMultiImageTransition!.Children.Single().GetComponent<Versefold.Media.MultipleImageManager>()!;
        var shown = slides._ImageData.Select(d => d._Image[0].Sprite).ToArray();
        // The loaded photos fill the first entries in order. With two loaded, entries 0 and 1 have
        // a sprite and entry 2 has none.
        Assert.Equal(photos, shown.Take(loaded));
        Assert.All(shown.Skip(loaded), Assert.Null);
        // The timing counts loaded photos, not entries: 90 / 2 = 45 s each, or 90 s for a single
        // one. Counting three would give the empty entries a turn.
        Assert.Equal((loaded, 90f / loaded), (slides._imageManager._TotalImages, slides._imageManager.distance));
        Assert.DoesNotContain(x.LogLines, l => l.StartsWith("Exception In Generate"));
        x.Driver.CancelRecording();
    }
}
