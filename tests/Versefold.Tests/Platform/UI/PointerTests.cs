/*
 * Drives buttons, toggles and sliders through queued pointer events and checks which of them react
 * and what they report. The constructor sets up a screen, an engine and a canvas for each test,
 * Element places a control on that canvas, and Press, Drag, Release and Tap queue an event and
 * then run frames so that it is handled before the next assertion. Tests that need two events
 * handled together queue them directly and call Frames themselves. Element positions count from
 * the canvas centre while pointer positions are screen pixels, so an element at (0, 300) is tapped
 * at (360, 940).
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.UI;
using Versefold.Tests.Platform.Rendering;
using PlatformInput = Versefold.Platform.Input.Input;

namespace Versefold.Tests.Platform.UI;

/// <summary>Pointer input through a 720 × 1280 screen canvas: its centre is screen (360, 640), y up.</summary>
public class PointerTests : IDisposable
{
    private readonly ScreenScope _screen = new(720, 1280);
    private readonly EngineFixture _f = new();
    private readonly SceneObject _canvas;

    public PointerTests()
    {
        _canvas = new SceneObject("Canvas", rect: true);
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<CanvasScaler>();
    }

    /// <summary>
    /// xUnit disposes the instance after its test. The engine goes before the screen, the reverse
    /// of the order in which the field initialisers made them.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
        _screen.Dispose();
    }

    [Fact]
    public void A_button_clicks_only_when_released_over_it_and_when_interactable()
    {
        var button = Element<Button>("Button", 0, 300, 200, 80);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Tap(360, 940);
        Assert.Equal(1, clicks);

        // The button spans y 900 to 980, so the press lands on it and the release at y 100 is far
        // outside: it was pressed, yet the count stays at 1.
        Press(360, 940);
        Assert.True(button.IsPressed);
        Release(360, 100);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap(360, 940);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(0f, 1)]   // down and up within one frame: a quick tap
    [InlineData(8f, 1)]   // a finger's wobble is still a tap
    [InlineData(150f, 0)] // a drag that ends over the button is no click
    public void A_press_is_a_click_unless_it_moved_past_a_tap(float moved, int expected)
    {
        var button = Element<Button>("Button", 0, 300, 200, 60);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The pointer goes down 60 left of the centre of a button spanning x 260 to 460. With no
        // movement the release is queued too, before any frame runs.
        PlatformInput.QueuePointer(new Vector2(300, 940), true);
        if (moved == 0)
            PlatformInput.QueuePointer(new Vector2(300, 940), false);
        _f.Frames();
        if (moved > 0)
        {
            // At 150 the pointer reaches x 450, still over the button, and then returns to where
            // it went down. The travel during the press must therefore cancel the click, not the
            // place of release or its distance from the start.
            Drag(300 + moved, 940);
            Release(300, 940);
        }
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_release_and_a_new_press_within_one_frame_stay_two_presses()
    {
        // The buttons are centred at screen x 160 and 560, with a gap between them, so each event
        // can belong to one button only.
        var (left, right) = (Element<Button>("Left", -200, 300, 200, 60), Element<Button>("Right", 200, 300, 200, 60));
        var clicks = new List<string>();
        left.OnClick.AddListener(() => clicks.Add("left"));
        right.OnClick.AddListener(() => clicks.Add("right"));

        Press(160, 940);
        PlatformInput.QueuePointer(new Vector2(160, 940), false);
        PlatformInput.QueuePointer(new Vector2(560, 940), true); // the next press, already down
        _f.Frames();
        // The first Frames call delivers the release but leaves the new press for the second,
        // after which the right button counts as pressed. Were the two events merged, the pointer
        // would seem to have been held from left to right and neither click would come.
        Assert.Equal(["left"], clicks);
        _f.Frames();
        Assert.True(right.IsPressed);
        Release(560, 940);
        Assert.Equal(["left", "right"], clicks);
    }

    [Fact]
    public void The_topmost_graphic_takes_the_press_even_without_a_handler()
    {
        var button = Element<Button>("Button", 0, 0, 200, 200);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Made after the button, the cover lies above it and hides x 310 to 410. A tap at 360 hits
        // the cover, while one at 440 hits the uncovered part of the button.
        Element<Image>("Cover", 0, 0, 100, 100);

        Tap(360, 640);
        Assert.Equal(0, clicks);
        Tap(360 + 80, 640);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_slider_follows_a_press_and_drag_within_its_range_and_reports_each_change()
    {
        // The slider is 400 wide around x 360, so its track runs from 160 to 560. A press 100
        // along it gives 100 / 400 × 255 = 63.75, and a drag to 300 along gives 191.25.
        var slider = Element<Slider>("Slider", 0, 0, 400, 40);
        var area = Child(slider.SceneObject, "Handle Slide Area");
        var handle = Child(area.SceneObject, "Handle");
        handle.SizeDelta = new Vector2(30, 0);
        var fill = Child(Child(slider.SceneObject, "Fill Area").SceneObject, "Fill");
        (slider.HandleRect, slider.FillRect) = (handle, fill);
        (slider.MinValue, slider.MaxValue) = (0, 255);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        Press(160 + 100, 640);
        Assert.Equal(63.75f, slider.Value, 3);
        Drag(160 + 300, 640);
        Assert.Equal(191.25f, slider.Value, 3);
        // Beyond the right end and above the slider: the drag still belongs to it, and the value
        // stops at the maximum. The release at the same point changes nothing, so the listener has
        // seen three values.
        Drag(900, 700);
        Release(900, 700);
        Assert.Equal(255f, slider.Value);
        Assert.Equal([63.75f, 191.25f, 255f], seen);
        // Value shows in the anchors: at the maximum the fill reaches from 0 to 1 across its
        // parent and the handle's anchor sits at x = 1.
        Assert.Equal(new Vector2(0, 0), fill.AnchorMin);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        Assert.Equal(new Vector2(1, 0), handle.AnchorMin);

        slider.WholeNumbers = true;
        slider.Value = 100.6f;
        Assert.Equal(101f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_a_click_and_shows_its_check_mark_while_on()
    {
        var toggle = Element<Toggle>("Toggle", 0, 0, 60, 60);
        var check = new SceneObject("Check", rect: true, parent: toggle.SceneObject).AddComponent<Image>();
        toggle.Graphic = check;
        // The toggle starts off, so the first tap reports true and the second false.
        toggle.SetIsOnWithoutNotify(false);
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);

        Tap(360, 640);
        Tap(360, 640);
        Assert.Equal([true, false], states);
        Assert.False(check.Enabled);
        Tap(360, 640);
        Assert.True(check.Enabled);
    }

    [Fact]
    public void Authored_calls_reach_methods_by_name_with_the_events_value()
    {
        var receiver = new SceneObject("Receiver").AddComponent<Receiver>();
        var slider = Element<Slider>("Slider", 0, 0, 400, 40);
        slider.OnValueChanged.Calls.Add(new MethodCall { Target = receiver.SceneObject, Method = nameof(Receiver.Changed) });
        var button = Element<Button>("Button", 0, 300, 200, 80);
        // The argument is authored as text and has to arrive as the int that Clicked takes.
        button.OnClick.Calls.Add(new MethodCall { Target = receiver.SceneObject, Method = nameof(Receiver.Clicked), Argument = "7" });
        // Receiver declares no method of this name itself; the call must leave the log with just
        // its two entries.
        button.OnClick.Calls.Add(new MethodCall { Target = receiver.SceneObject, Method = "StopAllRoutines" });

        slider.Value = 0.25f;
        Tap(360, 940);
        Assert.Equal(["changed 0.25", "clicked 7"], receiver.Log);
    }

    private sealed class Receiver : Component
    {
        public List<string> Log { get; } = new();
        /// <summary>
        /// Invariant formatting keeps the decimal point whatever the machine's culture, so the
        /// expected text holds.
        /// </summary>
        public void Changed(float value) => Log.Add(FormattableString.Invariant($"changed {value}"));
        public void Clicked(int times) => Log.Add($"clicked {times}");
    }

    /// <summary>
    /// Makes a control of the given size centred at (x, y) from the canvas centre. An Image goes on
    /// first because presses land on graphics; for T = Image that step is skipped so that the
    /// object does not get two.
    /// </summary>
    private T Element<T>(string name, float x, float y, float w, float h) where T : Component, new()
    {
        var obj = new SceneObject(name, rect: true, parent: _canvas);
        (obj.RectTransform!.AnchoredPosition, obj.RectTransform.SizeDelta) = (new Vector2(x, y), new Vector2(w, h));
        if (typeof(T) != typeof(Image))
            obj.AddComponent<Image>();
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    private static RectTransform Child(SceneObject parent, string name)
    {
        var rt = new SceneObject(name, rect: true, parent: parent).RectTransform!;
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// Press and Drag queue the same held event. What makes it a drag is that the pointer was
    /// already down.
    /// </summary>
    private void Press(float x, float y) => Pointer(x, y, true);
    private void Drag(float x, float y) => Pointer(x, y, true);
    private void Release(float x, float y) => Pointer(x, y, false);

    private void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    private void Pointer(float x, float y, bool held)
    {
        PlatformInput.QueuePointer(new Vector2(x, y), held);
        _f.Frames();
    }
}
