using Versefold.Platform.Core;

namespace Versefold.Media;

/// <summary>The transition list and slideshow restarts.</summary>
public sealed class TransitionList : Component
{
    public static TransitionList? instance;
    public override void Awake() => instance = this;
}
