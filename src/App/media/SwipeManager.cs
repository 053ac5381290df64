using Versefold.Platform.Core;

namespace Versefold.Media;

/// <summary>The swipe recogniser over the preview.</summary>
public sealed class SwipeManager : Component
{
    public static SwipeManager? instance;

    public bool IsAnimationSwipedUp;

    public override void Awake() => instance = this;
}
