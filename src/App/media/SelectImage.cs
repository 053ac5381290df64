using Versefold.Platform.Core;

namespace Versefold.Media;

/// <summary>The photo loader.</summary>
public sealed class SelectImage : Component
{
    public static SelectImage? instance;
    public override void Awake() => instance = this;
}
