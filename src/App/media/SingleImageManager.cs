using Versefold.Platform.Core;

namespace Versefold.Media;

/// <summary>The theme list and theme switch.</summary>
public sealed class SingleImageManager : Component
{
    public static SingleImageManager? instance;
    public override void Awake() => instance = this;
}
