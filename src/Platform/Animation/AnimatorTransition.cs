namespace Versefold.Platform.Animation;

/// <summary>
/// A move to state <see cref="To"/> once every condition holds and, with <see cref="ExitTime"/>,
/// once the state has played that fraction of its length. Without conditions the exit time is
/// required (1 when not given). <see cref="Duration"/> blends from the pose at that moment.
/// </summary>
public sealed class AnimatorTransition
{
    public string To { get; set; } = "";
    public List<AnimatorCondition> Conditions { get; set; } = new();
    public float? ExitTime { get; set; }
    public float Duration { get; set; }
}
