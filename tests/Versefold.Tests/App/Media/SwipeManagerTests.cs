/*
 * Checks how vertical drags over the preview open and close the lyric style controls. Pointer
 * events are queued and then consumed by running frames, so a gesture is a press, a few moves and
 * a release; the swipe manager updates its static direction and open flag, and the host receives a
 * show or hide call. Once a swipe has acted, another needs a release and the return of a
 * permission that comes back on a countdown. The tests count the host calls to see how often a
 * gesture took effect.
 */
using System.Numerics;
using Versefold.Media;
using Versefold.Tests.App.Preview;
using PointerInput = Versefold.Platform.Input.Input;

namespace Versefold.Tests.App.Media;

public class SwipeManagerTests : IDisposable
{
    private static readonly Vector2 Start = new(300, 600);
    private readonly PreviewApp _p = new();

    /// <summary>
    /// Inside this class the plain name Swipes means this property, so values of the enum with the
    /// same name are written with their namespace.
    /// </summary>
    private SwipeManager Swipes => SwipeManager.instance!;

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Open { Nothing, Controls, Filter, Transition }

    /// <summary>
    /// A drag of 150 is too short. One of (177, 177) is about 250 long, as long as an accepted
    /// drag, but runs diagonally and is refused, while (-60, -240) leans little enough to count as
    /// down. A direction can be recognised without a host call: swiping up with the controls open,
    /// or down with nothing open, changes nothing, and closing the filter or transition view sends
    /// no hide call.
    /// </summary>
    [Theory]
    [InlineData(0, 150, Open.Nothing, Versefold.Media.Swipes.None, false, "")]
    [InlineData(0, 250, Open.Nothing, Versefold.Media.Swipes.Up, true, "ShowLyricStyles")]
    [InlineData(177, 177, Open.Nothing, Versefold.Media.Swipes.None, false, "")]
    [InlineData(0, 250, Open.Controls, Versefold.Media.Swipes.Up, true, "")]
    [InlineData(0, -250, Open.Nothing, Versefold.Media.Swipes.Down, false, "")]
    [InlineData(0, -250, Open.Controls, Versefold.Media.Swipes.Down, false, "HideLyricStyles")]
    [InlineData(0, -250, Open.Filter, Versefold.Media.Swipes.Down, false, "")]
    [InlineData(0, -250, Open.Transition, Versefold.Media.Swipes.Down, false, "")]
    [InlineData(-60, -240, Open.Controls, Versefold.Media.Swipes.Down, false, "HideLyricStyles")]
    public void A_vertical_drag_opens_or_closes_the_views_around_the_preview(float dx, float dy, Open open, Swipes expected, bool controlsOpen, string hostCall)
    {
        OpenViews(open);
        Press(Start);
        Move(Start + new Vector2(dx, dy));
        // Read while the pointer is still held, because the release sets the direction back to
        // None.
        Assert.Equal(expected, SwipeManager.direction);
        Assert.Equal(controlsOpen, Swipes.IsAnimationSwipedUp);
        Assert.False(_p.Controller.IsFilterOpen || _p.Controller.IsTransitionOpen);
        Assert.Equal(hostCall == "" ? [] : [hostCall], LyricStyleCalls());
        if (open == Open.Filter)
            Assert.Contains("Filter Was Open", _p.LogLines);

        Release();
        Assert.Equal(Versefold.Media.Swipes.None, SwipeManager.direction);
        Assert.False(Swipes._SwipeUpCalledOnce || Swipes._SwipeDownCalledOnce);
    }

    [Fact]
    public void A_quick_swipe_whose_last_move_comes_with_its_release_still_counts()
    {
        Press(Start);
        // Both events are queued before one frame runs, so the manager must handle the move before
        // the release resets the gesture.
        PointerInput.QueuePointer(Start + new Vector2(0, 300), held: true); // one slow frame: moved and let go
        PointerInput.QueuePointer(Start + new Vector2(0, 300), held: false);
        _p.Frames();
        Assert.True(Swipes.IsAnimationSwipedUp);
        Assert.Equal(["ShowLyricStyles"], LyricStyleCalls());
        Assert.False(Swipes._SwipeUpCalledOnce || Swipes._SwipeDownCalledOnce);
    }

    [Fact]
    public void Each_direction_acts_once_per_press_and_again_after_a_release_once_permission_returns()
    {
        Press(Start);
        Move(Start + new Vector2(0, 250));
        // Still the same press: going further up must not send a second call.
        Move(Start + new Vector2(0, 400));
        Assert.Equal(["ShowLyricStyles"], LyricStyleCalls());
        Release();

        // A new press at once: the permission taken by the last swipe comes back at the countdown's next wrap.
        Press(Start);
        Move(Start + new Vector2(0, -250));
        Assert.False(Swipes.swiprPermission);
        Assert.True(Swipes.IsAnimationSwipedUp);
        // The pointer stays down and does not move again. The drag already made takes effect when
        // the permission returns, so no new gesture is needed.
        _p.Seconds(0.5f);
        Assert.False(Swipes.IsAnimationSwipedUp);
        Assert.Equal(["ShowLyricStyles", "HideLyricStyles"], LyricStyleCalls());
        Release();
    }

    [Fact]
    public void A_drag_that_starts_on_the_hosts_panel_beside_the_screen_is_no_swipe()
    {
        Versefold.Platform.Rendering.Display.ReservedRight = 300;
        try
        {
            // Halfway into the 300 reserved at the right edge.
            var onPanel = new Vector2(Versefold.Platform.Core.Screen.Width - 150, 600);
            Press(onPanel);
            Move(onPanel + new Vector2(0, 250));
            Release();
            Assert.Empty(LyricStyleCalls());
            _p.Seconds(0.5f);
            Press(Start);
            Move(Start + new Vector2(0, 250));
            Release();
            Assert.Equal(["ShowLyricStyles"], LyricStyleCalls());
        }
        finally
        {
            // The reserved width is static and would shift the screen for later tests, so it is
            // reset even when an assert fails.
            Versefold.Platform.Rendering.Display.ReservedRight = 0;
        }
    }

    [Fact]
    public void Swipes_work_while_the_preview_is_stopped()
    {
        _p.App.Engine.TimeScale = 0f;
        Press(Start);
        Move(Start + new Vector2(0, 250));
        Release();
        // Enough frames for the permission to return although the time scale is 0, so the
        // countdown cannot depend on scaled time.
        _p.Frames(31);
        Press(Start);
        Move(Start + new Vector2(0, -250));
        Release();
        Assert.Equal(["ShowLyricStyles", "HideLyricStyles"], LyricStyleCalls());
    }

    private void OpenViews(Open open)
    {
        var method = open switch
        {
            Open.Controls => "ShowAndHidePreview",
            Open.Filter => "ShowAndHidePreviewWithFilterPanel",
            Open.Transition => "ShowAndHidePreviewWithTransitionPanel",
            _ => null,
        };
        if (method != null)
            _p.Send("SettingController", method, "0");
        // The three views share one open flag, so it is true for the filter and transition views
        // as well as for the controls.
        Assert.Equal(open != Open.Nothing, Swipes.IsAnimationSwipedUp);
    }

    private string[] LyricStyleCalls() =>
        _p.App.Session.Host.Calls.Calls.Where(c => c.Call is "ShowLyricStyles" or "HideLyricStyles").Select(c => c.Call).ToArray();

    private void Press(Vector2 at)
    {
        PointerInput.QueuePointer(at, held: true);
        _p.Frames();
    }

    /// <summary>Moves the held pointer there over a few frames.</summary>
    private void Move(Vector2 to)
    {
        // Read once before the loop, since every queued step changes it. A drag of 250 goes in
        // four steps of 62.5, and the last lands on the target.
        var from = PointerInput.PointerPosition;
        for (var i = 1; i <= 4; i++)
        {
            PointerInput.QueuePointer(Vector2.Lerp(from, to, i / 4f), held: true);
            _p.Frames();
        }
    }

    private void Release()
    {
        // Lets go where the pointer already is, so the release adds no movement of its own.
        PointerInput.QueuePointer(PointerInput.PointerPosition, held: false);
        _p.Frames();
    }
}
