/*
 * Tests the animator by building small scene trees from JSON, stepping frames and reading the
 * values that land on texts, images and transforms. Build makes the fixture and the scene
 * together, and the calling test disposes the fixture. Slots drives the tests of states,
 * transitions, time and blending, while SplashJson drives the event test. Frame counts stand for
 * time: 15 frames are 0.25 s and 60 are one second.
 */
using System.Numerics;
using Versefold.Platform.Animation;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;
using Versefold.Platform.UI;

namespace Versefold.Tests.Platform.Animation;

/// <summary>Animators authored in blueprint JSON, stepped at 60 frames a second.</summary>
public class AnimatorTests
{
    /// <summary>
    /// State "0" brings Slot0 in, "1" grows Slot1 and switches Slot0 off at 0.25 s, and "2" fills
    /// the image. A condition without a Value asks for true. "Final Out" can be entered from any
    /// state, but only while Lyric 1 is false and Lyric 2 is true, so the order in which a test
    /// sets the two decides where it goes.
    /// </summary>
    private const string Slots = """
        {"name": "Slots", "root": {"name": "Lyrics", "components": [
          {"kind": "Animator", "Controller": {
            "DefaultState": "0",
            "Parameters": ["Lyric 1", "Lyric 2"],
            "States": [
              {"Name": "0", "Length": 0.5, "Tracks": [
                {"Path": "Slot0", "Property": "Alpha", "Keys": [[0, 0], [0.5, 1]]},
                {"Path": "Slot0", "Property": "AnchoredPosition", "Keys": [[0, 0, -100], [0.5, 0, 0]]}],
               "Transitions": [{"To": "1", "Conditions": [{"Parameter": "Lyric 1"}]}]},
              {"Name": "1", "Length": 1, "Tracks": [
                {"Path": "Slot1", "Property": "Scale", "Ease": "EaseInOut", "Keys": [[0, 0], [1, 1]]},
                {"Path": "Slot0", "Property": "Active", "Keys": [[0, 1], [0.25, 0]]}],
               "Transitions": [{"To": "2", "Conditions": [{"Parameter": "Lyric 2"}], "ExitTime": 0.5}]},
              {"Name": "2", "Tracks": [{"Path": "Slot1/Fill", "Property": "FillAmount", "Keys": [[0, 0], [2, 1]]}]},
              {"Name": "Final Out", "Length": 0.5, "Tracks": [{"Path": "Slot1", "Property": "Color", "Keys": [[0, 1, 1, 1, 1], [0.5, 1, 0, 0, 0.5]]}]}
            ],
            "AnyState": [{"To": "Final Out", "Conditions": [{"Parameter": "Lyric 1", "Value": false}, {"Parameter": "Lyric 2"}]}]
          }}],
          "children": [
            {"name": "Slot0", "rect": {}, "components": [{"kind": "Text"}]},
            {"name": "Slot1", "rect": {}, "components": [{"kind": "Text"}],
             "children": [{"name": "Fill", "rect": {}, "components": [{"kind": "Image"}]}]}
          ]}}
        """;

    private static (EngineFixture F, Animator Animator, SceneObject Root) Build(string json)
    {
        var f = new EngineFixture(kinds =>
        {
            // Splash is registered beside the platform's own kinds because a blueprint can name
            // only registered components.
            PlatformKinds.RegisterAll(kinds);
            kinds.Register<Splash>();
        });
        var root = BlueprintReader.Parse(json, f.Kinds, "test").Instantiate();
        return (f, root.GetComponent<Animator>()!, root);
    }

    [Fact]
    public void The_default_state_plays_its_keys_from_the_first_frame()
    {
        var (f, animator, root) = Build(Slots);
        using var _ = f;
        var slot0 = root.FindChild("Slot0")!;
        Assert.Equal("0", animator.CurrentState);
        // 0.25 s is half of the 0.5 s between the keys, so alpha is 0.5 and Y is halfway from -100
        // to 0.
        f.Frames(15);
        Assert.Equal(0.5f, slot0.GetComponent<Text>()!.Color.A, 0.02f);
        Assert.Equal(-50f, slot0.RectTransform!.AnchoredPosition.Y, 2f);
        // Now at 0.75 s, past the last key. The state does not loop and no condition is met, so
        // the end values hold exactly.
        f.Frames(30);
        Assert.Equal(1f, slot0.GetComponent<Text>()!.Color.A);
        Assert.Equal(Vector2.Zero, slot0.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Bool_parameters_move_between_states_and_exit_times_hold_a_transition_back()
    {
        var (f, animator, root) = Build(Slots);
        using var _ = f;
        var slot0 = root.FindChild("Slot0")!;
        var slot1 = root.FindChild("Slot1")!;
        f.Frames(5);
        Assert.Equal("0", animator.CurrentState);
        animator.SetBool("Lyric 1", true);
        f.Frames();
        Assert.Equal("1", animator.CurrentState);
        // Lyric 1 stays true, which keeps the any-state transition to "Final Out" from matching
        // here.
        animator.SetBool("Lyric 2", true);
        f.Frames(15);
        // Eased in and out: a quarter of the way through, smoothstep(0.25) of the way there.
        Assert.Equal(0.15625f, slot1.Transform.LocalScale.X, 3);
        // The track gives one number per key, and it scales the axes alike.
        Assert.Equal(slot1.Transform.LocalScale.X, slot1.Transform.LocalScale.Z);
        // One more frame passes the 0.25 s key that switches Slot0 off.
        f.Frames();
        Assert.False(slot0.ActiveSelf);
        // This makes 29 frames in state "1", about 0.483 s, just short of the exit time of 0.5.
        // The next two make 31, about 0.517 s, and the transition that was waiting is taken.
        f.Frames(13);
        Assert.Equal("1", animator.CurrentState);
        f.Frames(2);
        Assert.Equal("2", animator.CurrentState);
        // One second into keys that run from 0 to 1 over two seconds gives a fill of 0.5.
        f.Frames(60);
        Assert.Equal(0.5f, root.FindChild("Slot1/Fill")!.GetComponent<Image>()!.FillAmount, 0.02f);
    }

    [Fact]
    public void Any_state_transitions_leave_whatever_plays_and_play_jumps_to_a_named_state()
    {
        var (f, animator, root) = Build(Slots);
        using var _ = f;
        // Lyric 1 was never set and counts as false, so this one call meets both conditions.
        animator.SetBool("Lyric 2", true);
        f.Frames();
        Assert.Equal("Final Out", animator.CurrentState);
        // The conditions hold during all 40 frames, so reaching the last key also shows that the
        // transition does not keep restarting the state it leads to.
        f.Frames(40);
        Assert.Equal(new Color(1, 0, 0, 0.5f), root.FindChild("Slot1")!.GetComponent<Text>()!.Color);
        Assert.Equal("Final Out", animator.CurrentState);

        animator.SetBool("Lyric 2", false);
        // No frame is stepped after this, so Play itself must switch the state, reset its time and
        // apply the first keys.
        animator.Play("0");
        Assert.Equal("0", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        Assert.Equal(0f, root.FindChild("Slot0")!.GetComponent<Text>()!.Color.A);
        // An unknown name is ignored: no exception, and the present state goes on.
        animator.Play("no such state");
        Assert.Equal("0", animator.CurrentState);
    }

    [Fact]
    public void Time_scale_zero_freezes_an_animator_unless_it_runs_on_real_time()
    {
        var (f, animator, root) = Build(Slots);
        using var _ = f;
        f.Engine.TimeScale = 0f;
        f.Frames(10);
        Assert.Equal(0f, animator.StateTime);
        // The mode is changed on a running animator, which then counts 15 frames of real time from
        // zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        f.Frames(15);
        Assert.Equal(0.25f, animator.StateTime, 3);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_present_pose()
    {
        var (f, animator, root) = Build(Slots);
        using var _ = f;
        // State "0" has no track for Slot1, so its text is still white when the fade begins.
        f.Frames(30);
        animator.CrossFade("Final Out", 0.5f);
        var text = root.FindChild("Slot1")!.GetComponent<Text>()!;
        f.Frames(15);
        // Halfway through the blend the key value (1, 0.5, 0.5, 0.75) is only half reached from white.
        Assert.Equal(0.75f, text.Color.G, 0.05f);
    }

    /// <summary>
    /// Without a DefaultState the first state plays, and a track without a Path moves the
    /// animator's own object. Intro has events at its very start and its very end, the two edges
    /// where one could be missed or sent twice.
    /// </summary>
    private const string SplashJson = """
        {"name": "Splash", "root": {"name": "Splash", "components": [
          {"kind": "Splash"},
          {"kind": "Animator", "Controller": {"States": [
            {"Name": "Intro", "Length": 1.5,
             "Tracks": [{"Property": "Rotation", "Keys": [[0, 0], [1.5, 90]]}],
             "Events": [{"Time": 0, "Method": "Begun"}, {"Time": 1.5, "Method": "AnimCompleted"}]},
            {"Name": "Spin", "Loop": true, "Length": 0.5, "Events": [{"Time": 0.25, "Method": "Tick", "Argument": "spin"}]}
          ]}}]}}
        """;

    [Fact]
    public void Events_call_methods_on_the_objects_components_once_as_their_time_passes()
    {
        var (f, animator, root) = Build(SplashJson);
        using var _ = f;
        var splash = root.GetComponent<Splash>()!;
        // No frame has been stepped yet: the event at time 0 is sent as the state is entered.
        Assert.Equal(["Begun"], splash.Calls);
        // 89 frames are about 1.483 s, just before the event at 1.5 s. The next 30 pass it and
        // rest at the end, where it must not be sent again.
        f.Frames(89);
        Assert.Equal(["Begun"], splash.Calls);
        f.Frames(30);
        Assert.Equal(["Begun", "AnimCompleted"], splash.Calls);
        Assert.Equal(90f, root.Transform.LocalRotationZ);

        splash.Calls.Clear();
        animator.Play("Spin");
        // One second covers two loops of 0.5 s, with the event due at 0.25 s and 0.75 s.
        f.Frames(60);
        Assert.Equal(["Tick spin", "Tick spin"], splash.Calls);
    }

    [Fact]
    public void A_controller_given_in_code_to_a_live_animator_starts_at_its_default_state()
    {
        using var f = new EngineFixture();
        var obj = new SceneObject("spinner");
        var animator = obj.AddComponent<Animator>();
        var track = new AnimationTrack { Property = AnimatedProperty.Rotation, Keys = [[0f, 0f], [1f, 360f]] };
        // The animator is already on an object when it gets its controller, so the assignment
        // itself must enter the state. The keys turn 360 degrees in one second, hence 90 after 15
        // frames.
        animator.Controller = new AnimatorController { States = [new AnimatorState { Name = "Spin", Loop = true, Tracks = [track] }] };
        Assert.Equal("Spin", animator.CurrentState);
        f.Frames(15);
        Assert.Equal(90f, obj.Transform.LocalRotationZ, 1f);
    }

    [Fact]
    public void A_controller_reads_from_its_own_json_asset()
    {
        var controller = AnimatorController.FromJson("""{"DefaultState": "B", "States": [{"Name": "A"}, {"Name": "B", "Loop": true}]}""");
        Assert.Equal(["A", "B"], controller.States.Select(s => s.Name));
        Assert.True(controller.Find("B")!.Loop);
        // JSON of the wrong shape is reported as a BlueprintException, the same type a bad
        // blueprint gives.
        Assert.Throws<BlueprintException>(() => AnimatorController.FromJson("""{"States": 3}"""));
    }

    /// <summary>
    /// Animation events find these methods by name, so renaming one means changing SplashJson too.
    /// Tick takes the event's Argument.
    /// </summary>
    public sealed class Splash : Component
    {
        public List<string> Calls { get; } = new();
        public void Begun() => Calls.Add("Begun");
        public void AnimCompleted() => Calls.Add("AnimCompleted");
        public void Tick(string what) => Calls.Add("Tick " + what);
    }
}
