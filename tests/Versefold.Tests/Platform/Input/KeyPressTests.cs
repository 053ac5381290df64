/*
 * Queues key names in the shared input state, begins a frame and reads the presses counted per
 * key, which a further frame must clear.
 */
using InputState = Versefold.Platform.Input.Input;

namespace Versefold.Tests.Platform.Input;

/// <summary>Quick key taps between two frames each count, so three fast backspaces delete three characters.</summary>
public class KeyPressTests
{
    [Fact]
    public void Each_press_queued_before_a_frame_counts_and_the_next_frame_starts_from_none()
    {
        using var f = new EngineFixture();
        InputState.QueueKey("Backspace");
        InputState.QueueKey("Backspace");
        // The lower-case name must count towards the same key, which makes three.
        InputState.QueueKey("backspace");
        InputState.QueueKey("Enter");
        InputState.BeginFrame();
        Assert.Equal((3, 1, 0), (InputState.KeyPresses("Backspace"), InputState.KeyPresses("Enter"), InputState.KeyPresses("Escape")));
        Assert.True(InputState.KeyPressed("Backspace"));

        // Nothing was queued since the last frame, so the counts fall to zero.
        InputState.BeginFrame();
        Assert.Equal(0, InputState.KeyPresses("Backspace"));
        Assert.False(InputState.KeyPressed("Backspace"));
    }
}
