namespace Versefold.Platform.Animation;

/// <summary>A named state: its tracks, its length, its events and the transitions out of it.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    /// <summary>Seconds; 0 means the time of the last key of any track.</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }
    public float Speed { get; set; } = 1f;
    public List<AnimationTrack> Tracks { get; set; } = new();
    public List<AnimationEvent> Events { get; set; } = new();
    public List<AnimatorTransition> Transitions { get; set; } = new();

    public float EffectiveLength
    {
        get
        {
            if (Length > 0)
                return Length;
            var last = Tracks.Count == 0 ? 0f : Tracks.Max(t => t.Duration);
            return Events.Count == 0 ? last : MathF.Max(last, Events.Max(e => e.Time));
        }
    }
}
