using Versefold.Platform.Core;

namespace Versefold.Media;

/// <summary>The video selector and video geometry.</summary>
public sealed class SelectVideo : Component
{
    public static SelectVideo? instance;
    public override void Awake() => instance = this;
}
