using Versefold.Platform.Core;

namespace Versefold.Media;

/// <summary>The video player controller.</summary>
public sealed class VCR : Component
{
    public static VCR? instance;
    public override void Awake() => instance = this;
}
