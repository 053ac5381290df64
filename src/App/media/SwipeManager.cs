using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Versefold.Preview;
using Versefold.Shell;
using PointerInput = Versefold.Platform.Input.Input;

namespace Versefold.Media;

/// <summary>
/// Vertical swipes over the preview: up opens the controls and the host's lyric styles, down
/// closes the open panel, or the controls and the lyric styles. Each direction acts at most once
/// per press, and after a swipe the next one waits for the permission countdown to wrap.
/// </summary>
public sealed class SwipeManager : Component
{
    private const float Pi = 3.1415927f;

    public static SwipeManager? instance;
    public static Swipes direction;

    /// <summary>Shortest drag that counts, in screen pixels.</summary>
    public float minSwipeLength = 200f;
    public Vector2 currentSwipe;
    public Vector2 fingerStart;
    public Vector2 fingerEnd;
    public bool _SwipeUpCalledOnce;
    public bool _SwipeDownCalledOnce;
    /// <summary>The controls view is open (the preview controller's view operations keep it in step).</summary>
    public bool IsAnimationSwipedUp;
    /// <summary>Seconds to the next swipe permission.</summary>
    public float wait = 0.5f;
    public bool startDeducting;
    public bool swiprPermission = true;

    private bool _pressOffPreview;

    public override void Awake() => instance = this;

    /// <summary>
    /// Swipes act on the preview's views, so they are read while the preview is shown, from
    /// presses on the app's screen (not on a desktop host's panel beside it) that do not drag a
    /// control: a long slider drag drifting downwards is still the slider's.
    /// </summary>
    public override void Update()
    {
        if (PointerInput.PointerPressed)
        {
            _pressOffPreview = !OnScreen(PointerInput.PointerPosition);
            fingerStart = fingerEnd = PointerInput.PointerPosition;
        }
        var offPreview = (_pressOffPreview || Platform.UI.PointerPress.OnDragControl) && (PointerInput.PointerHeld || PointerInput.PointerReleased);
        if (SettingController.instance is { IsActiveAndEnabled: true } && !offPreview)
            SwipeDetection();
    }

    private static bool OnScreen(Vector2 pointer)
    {
        var p = Display.ScreenToViewport(pointer);
        return p.X >= 0 && p.Y >= 0 && p.X < Display.Width && p.Y < Display.Height;
    }

    public void SwipeDetection()
    {
        if (PointerInput.PointerPressed)
            fingerStart = fingerEnd = PointerInput.PointerPosition;
        CountDown();
        // The release frame is read too: on a slow frame the last move of a quick swipe comes with its release.
        if ((PointerInput.PointerHeld || PointerInput.PointerReleased) && !Recognise() && !PointerInput.PointerReleased)
            return;
        if (PointerInput.PointerReleased)
        {
            direction = Swipes.None;
            _SwipeUpCalledOnce = false;
            _SwipeDownCalledOnce = false;
        }
    }

    /// <summary>
    /// Runs all the time, not restarted by a swipe. Unscaled time: a stopped preview (time scale 0)
    /// must still let a swipe close what the previous one opened.
    /// </summary>
    private void CountDown()
    {
        startDeducting = true;
        wait -= SceneObject.Engine.UnscaledDeltaTime;
        if (wait <= 0f)
        {
            startDeducting = false;
            swiprPermission = true;
            wait = 0.5f;
        }
    }

    /// <returns>False when the drag is too short to be a swipe (the rest of the step is skipped).</returns>
    private bool Recognise()
    {
        fingerEnd = PointerInput.PointerPosition;
        currentSwipe = fingerEnd - fingerStart;
        if (currentSwipe.Length() < minSwipeLength)
        {
            direction = Swipes.None;
            return false;
        }
        var a = MathF.Atan2(currentSwipe.Y, currentSwipe.X) / Pi;
        if (!swiprPermission)
            return true;
        if (a > 0.375f && a < 0.625f && !_SwipeUpCalledOnce)
            SwipedUp();
        else if (a > -0.625f && a < -0.375f && !_SwipeDownCalledOnce)
            SwipedDown();
        return true;
    }

    /// <summary>A swipe takes the permission until the countdown's next wrap.</summary>
    private void Detected(Swipes swipe)
    {
        Log.Info(swipe == Swipes.Up ? "Swipe Up Detected" : "Swipe Down Detected");
        direction = swipe;
        startDeducting = true;
        swiprPermission = false;
    }

    private void SwipedUp()
    {
        Detected(Swipes.Up);
        _SwipeUpCalledOnce = true;
        if (IsAnimationSwipedUp)
            return;
        IsAnimationSwipedUp = true;
        SettingController.instance?.ShowAndHidePreview("0");
        CallHost("ShowLyricStyles");
    }

    private void SwipedDown()
    {
        Detected(Swipes.Down);
        _SwipeDownCalledOnce = true;
        if (!IsAnimationSwipedUp)
            return;
        Log.Info("Swipe Permission Granted");
        IsAnimationSwipedUp = false;
        var controller = SettingController.instance;
        if (controller is { IsFilterOpen: true })
        {
            Log.Info("Filter Was Open");
            controller.ShowAndHidePreviewWithFilterPanel("1");
        }
        else if (controller is { IsTransitionOpen: true })
        {
            Log.Info("Transition Was Open");
            controller.ShowAndHidePreviewWithTransitionPanel("1");
        }
        else
        {
            Log.Info("Only Preview Was Open");
            controller?.ShowAndHidePreview("1");
            CallHost("HideLyricStyles");
        }
    }

    private static void CallHost(string method)
    {
        try
        {
            HostCalls.Call(method);
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
        }
    }
}
