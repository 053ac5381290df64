/*
 * Follows several chosen photos from their paths to a timed slideshow. A selection becomes six
 * loads, whose sprites fill the slots of the shown transition and of the thumbnails; half a second
 * later slideshow mode turns on. A clock then divides the song among the photos and raises one
 * animator flag per change until it stops. The tests run this path through a shared rig with a 30
 * second song, then cut into it with restarts, taps on other transitions and a single photo,
 * checking that no wait of the earlier state takes effect afterwards.
 */
using Versefold.Media;
using Versefold.Templates;
using static Versefold.Tests.App.Media.PhotoRig;

namespace Versefold.Tests.App.Media;

public class SlideshowTests : IDisposable
{
    /// <summary>
    /// Six photos over 30 seconds give the 5 second interval the timings below rest on.
    /// </summary>
    private readonly PhotoRig _r = new(songSeconds: 30f);

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// The paths are repeated or cut to six before loading, and failures are not made up for. So
    /// "a?-?b" becomes a, -, b, a, -, b and leaves four sprites, while eight photos lose the last
    /// two.
    /// </summary>
    [Theory]
    [InlineData("a?b", "a b a b a b")]
    [InlineData("a", "a a a a a a")]
    [InlineData("a?b?c?d?e?f?g?h", "a b c d e f")]
    [InlineData("a?-?b", "a b a b")]
    public void Every_selection_is_six_loads_in_the_order_chosen_and_a_photo_that_fails_is_left_out(string fields, string photos)
    {
        var paths = fields.Split('?').Select(f => f == "-" ? _r.Missing("gone.png") : _r.Photo(f));
        _r.Slideshow(paths.ToArray());

        Assert.Equal(photos.Split(' '), _r.Selector._Sprites.Select(PhotoName));
        // The session holds the selector's own list and not a copy, so a change to one shows in
        // the other.
        Assert.Same(_r.Selector._Sprites, _r.P.Session._UserImages);
    }

    [Fact]
    public void The_first_selection_shows_the_first_transition_and_turns_the_slideshow_on_half_a_second_later()
    {
        var p = _r.P;
        p.Send("SelectImage", "ReceiveSelectedMultipleImagePath", string.Join("?", Enumerable.Range(0, 6).Select(i => _r.Photo("p" + i))));
        p.RunUntil(() => _r.ShownClock != null, "the first transition");

        Assert.Equal("Crossfade", _r.Shown!.Name);
        Assert.True(IsSelected(_r.Transitions._myButtonList[0]));
        Assert.False(p.Session._IsMultiTransaction);
        Assert.Same(_r.Transitions._myTransitions[0].Transition, p.Session._CurrentSingleMultipleTransaction);
        // Stops two steps short of the half second; the three frames that follow end one step
        // beyond it. The mode must turn on inside that gap.
        p.Seconds(0.5f - 2 * AppFixture.Step);
        Assert.False(p.Session._IsMultiTransaction);
        p.Frames(3);
        Assert.True(p.Session._IsMultiTransaction);

        // Photo k in slot k of the shown transition and of every thumbnail.
        var names = Enumerable.Range(0, 6).Select(i => "p" + i);
        Assert.Equal(names, _r.ShownClock!._ImageData.Select(d => PhotoName(d._Image.Single().Sprite)));
        Assert.All(_r.Transitions._multiImageManagerForPreview, c => Assert.Equal(names, c._ImageData.Select(d => PhotoName(d._Image.Single().Sprite))));
        Assert.True(p.Music.isPlaying);
        Assert.False(p.Controller.LoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void Placement_stops_at_the_first_slot_without_a_photo()
    {
        // The six loads alternate between the photo and the missing file, which leaves three
        // sprites. They move up into the first three slots, and the other three stay without a
        // photo.
        _r.Slideshow(_r.Photo("only"), _r.Missing("gone.png"));

        Assert.Equal(["only", "only", "only", "none", "none", "none"], _r.ShownClock!._ImageData.Select(d => PhotoName(d._Image.Single().Sprite)));
    }

    [Fact]
    public void Six_photos_over_a_30_second_song_change_every_5_seconds_and_then_the_clock_stops()
    {
        var p = _r.P;
        _r.Slideshow(Enumerable.Range(0, 6).Select(i => _r.Photo("p" + i)).ToArray());
        // Starts the clock afresh, so that the seconds counted below begin at zero.
        p.Controller.OnReplayButtonClick();
        var clock = _r.ShownClock!;
        Assert.Equal(5f, clock._imageManager.distance, 3);

        // Null means not raised yet, so the time kept for a flag is that of its first frame and
        // later frames do not overwrite it.
        var raisedAt = new float?[MultipleImageManager.Flags];
        var seconds = 0f;
        // The 40 second limit ends the loop if the clock never stops.
        while (!clock.stop && seconds < 40f)
        {
            p.Frames();
            seconds += AppFixture.Step;
            var flags = Flags(clock._Animator!);
            for (var k = 0; k < flags.Length; k++)
                if (flags[k] && raisedAt[k] == null)
                    raisedAt[k] = seconds;
        }

        // Flag k ends photo k: flag 0 comes at 5 s and flag 4 at 25 s. The last photo has no flag
        // and runs until the clock stops at 30 s.
        for (var k = 0; k < MultipleImageManager.Flags; k++)
            Assert.InRange(raisedAt[k]!.Value, 5f * (k + 1), 5f * (k + 1) + 0.1f);
        Assert.True(clock.stop);
        Assert.InRange(seconds, 30f, 30.2f);
        Assert.Equal("Image5", clock._Animator!.CurrentState);
    }

    [Fact]
    public void A_paused_preview_runs_the_slideshow_through_a_flag_every_second_frame()
    {
        var clock = _r.Transitions._multiImageManagerForPreview[0];
        // The values are the number of photos, the song's length and the seconds per photo.
        clock.setup([6f, 30f, 5f]);
        _r.P.App.Engine.TimeScale = 0f;

        var raisedAtFrame = new List<int>();
        for (var frame = 1; frame <= 12; frame++)
        {
            _r.P.Frames();
            // Counts raised flags, so a frame is noted when the number grows. Two flags in one
            // frame would add one entry and shift the later ones, which fails the comparison.
            if (Flags(clock._Animator!).Count(f => f) > raisedAtFrame.Count)
                raisedAtFrame.Add(frame);
        }
        Assert.Equal([2, 4, 6, 8, 10], raisedAtFrame);
        Assert.True(clock.stop);
    }

    /// <summary>
    /// The count is cut down, not rounded: 5.9 gives 5 and 0.5 gives 0. The interval still follows
    /// the uncut number, 30 / 5.9 = about 5.08 and not 30 / 5 = 6.
    /// </summary>
    [Theory]
    [InlineData(5.9f, 5)]
    [InlineData(6f, 6)]
    [InlineData(0.5f, 0)]
    public void Setup_takes_the_whole_number_of_photos(float photos, int total)
    {
        var clock = _r.Transitions._multiImageManagerForPreview[0];
        // Stopped first, so that the last assert proves setup starts the clock again.
        clock.stop = true;
        clock.setup([photos, 30f, 30f / photos]);

        Assert.Equal(total, clock._imageManager._TotalImages);
        Assert.Equal(30f / photos, clock._imageManager.calculateDistance);
        Assert.True(clock.DataReceived);
        Assert.False(clock.stop);
    }

    [Fact]
    public void A_restart_in_the_middle_of_the_slideshow_goes_back_to_the_first_photo()
    {
        var p = _r.P;
        _r.Slideshow(Enumerable.Range(0, 6).Select(i => _r.Photo("p" + i)).ToArray());
        p.Seconds(12f);
        var animator = _r.ShownClock!._Animator!;
        // Twelve seconds in, the changes at 5 s and 10 s have happened and the one at 15 s has
        // not.
        Assert.Equal([true, true, false, false, false], Flags(animator));

        _r.Transitions.ReStartTemplateInPreviewScreen();
        Assert.Equal([false, false, false, false, false], Flags(animator));
        Assert.Equal("Image0", animator.CurrentState);
        Assert.Equal(0f, _r.ShownClock._imageManager.CurrentImage);
        Assert.Equal(5f, _r.ShownClock._imageManager.calculateDistance, 3);
    }

    [Fact]
    public void Tapping_a_transition_in_slideshow_mode_covers_the_preview_then_restarts_it_half_a_second_later()
    {
        var p = _r.P;
        _r.Slideshow(_r.Photo("a"), _r.Photo("b"));
        p.Seconds(2f);
        var zoom = _r.Transitions._myButtonList[2];

        zoom.GetComponent<TemplateContainer>()!.OnClick!.OnClick.Invoke();
        Assert.Equal("Zoom", _r.Shown!.Name);
        Assert.True(IsSelected(zoom) && !IsSelected(_r.Transitions._myButtonList[0]));
        Assert.True(p.Controller.LoadingPanel!.ActiveSelf);
        Assert.True(p.Music.mute);
        // The photos are in the new transition's slots at once, before the half second behind the
        // panel has passed.
        Assert.Equal(["a", "b", "a", "b", "a", "b"], _r.ShownClock!._ImageData.Select(d => PhotoName(d._Image.Single().Sprite)));

        p.Seconds(0.5f + AppFixture.Step);
        Assert.False(p.Controller.LoadingPanel.ActiveSelf);
        Assert.False(p.Music.mute);
        Assert.InRange(p.Music.time, 0f, 0.1f);
        Assert.True(_r.ShownClock.DataReceived);
    }

    [Fact]
    public void A_transition_tapped_once_the_song_has_ended_starts_the_preview_again()
    {
        var p = _r.P;
        _r.Slideshow(_r.Photo("a"), _r.Photo("b"));
        p.Music.Stop(); // the song is over: the preview stops and freezes
        p.Frames(2);
        Assert.Equal(0f, p.App.Engine.TimeScale);

        _r.Transitions._myButtonList[1].GetComponent<TemplateContainer>()!.OnClick!.OnClick.Invoke();
        // A second's worth of frames. The time scale is 0 at the tap, so a restart that waited on
        // scaled time would never come.
        p.Frames((int)(1f / AppFixture.Step));

        Assert.Equal("Wipe", _r.Shown!.Name);
        Assert.False(p.Controller.LoadingPanel!.ActiveSelf);
        Assert.True(p.Music.isPlaying && !p.Music.mute);
        Assert.Equal(1f, p.App.Engine.TimeScale);
    }

    [Fact]
    public void Photos_from_the_project_loader_are_placed_without_a_restart()
    {
        var p = _r.P;
        // Set by hand because the selector is called directly here, in place of the project
        // loader.
        p.Loader.IsDataLoading = true; // the project's load runs: its template start restarts the preview
        _r.Selector.GetSelectedMultipleImagePath(_r.Photo("a") + "?" + _r.Photo("b"), false);
        p.RunUntil(() => p.Session._IsMultiTransaction, "the slideshow");

        Assert.Equal(["a", "b", "a", "b", "a", "b"], _r.ShownClock!._ImageData.Select(d => PhotoName(d._Image.Single().Sprite)));
        Assert.False(p.Music.isPlaying);
        // Photos are in the slots but no clock has been set up, and the music is silent: starting
        // them is left to the project's load.
        Assert.False(_r.ShownClock.DataReceived);
        Assert.All(_r.Transitions._multiImageManagerForPreview, c => Assert.False(c.DataReceived));
    }

    [Fact]
    public void A_single_photo_after_a_slideshow_returns_to_the_first_theme()
    {
        var p = _r.P;
        _r.Slideshow(_r.Photo("a"), _r.Photo("b"));
        var transition = _r.Shown!;

        _r.SinglePhoto(_r.Photo("single"));
        Assert.True(transition.IsDestroyed);
        Assert.Equal("Full Bleed", _r.Shown!.Name);
        Assert.True(IsSelected(_r.Themes._SingleImageTemplateButtonList[0]));
        Assert.False(IsSelected(_r.Transitions._myButtonList[0]));
        Assert.False(p.Session._IsMultiTransaction);
    }

    /// <summary>
    /// The delays place the single photo at three stages of the earlier selection, each with
    /// different work still pending.
    /// </summary>
    [Theory]
    [InlineData(0f)]    // the photos of the selection still loading
    [InlineData(0.4f)]  // the first transition shown, the slideshow mode not on yet
    [InlineData(1.5f)]  // the slideshow playing
    public void A_single_photo_chosen_shortly_after_several_wins(float after)
    {
        var p = _r.P;
        p.Send("SelectImage", "ReceiveSelectedMultipleImagePath", string.Join("?", _r.Photo("a"), _r.Photo("b"), _r.Photo("c")));
        p.Seconds(after);

        var single = _r.SinglePhoto(_r.Photo("single"));
        p.Seconds(2f); // every wait of the earlier selection is over

        Assert.False(p.Session._IsMultiTransaction);
        // A theme is shown instead of a transition, so there is no slideshow clock left to find.
        Assert.Null(_r.ShownClock);
        var theme = _r.Shown!.GetComponent<ThemeData>()!;
        Assert.All(Slots(theme), slot => Assert.Same(single, slot.Sprite));
        Assert.True(IsSelected(_r.Themes._SingleImageTemplateButtonList[0]));
        Assert.False(p.Controller.LoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void Nothing_changed_in_slideshow_mode_starts_every_slideshow_again()
    {
        var p = _r.P;
        _r.Slideshow(_r.Photo("a"), _r.Photo("b"));
        p.Seconds(6f);
        // Two photos still fill six slots, so the first change comes at 5 s and has happened after
        // 6. Image0 names both a state and the flag that leads out of it, which is why the reset
        // below expects the state Image0 with its flag down.
        Assert.True(_r.ShownClock!._Animator!.GetBool("Image0"));
        p.Controller.LoadingPanel!.SetActive(true);

        p.Send("SelectImage", "NothingIsChanged", "");
        Assert.All(_r.Transitions._multiImageManagerForPreview.Append(_r.ShownClock),
            c => Assert.Equal((0f, "Image0", false), (c._imageManager.CurrentImage, c._Animator!.CurrentState, c._Animator.GetBool("Image0"))));
        Assert.False(p.Controller.LoadingPanel.ActiveSelf);
        Assert.True(p.Music.isPlaying);
    }
}
