namespace Versefold.Platform.Animation;

/// <summary>At <see cref="Time"/> seconds into a state, a named method is called on the animator object's components.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string Method { get; set; } = "";
    public string? Argument { get; set; }
}
