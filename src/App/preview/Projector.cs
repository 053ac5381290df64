using Versefold.Platform.Core;

namespace Versefold.Preview;

/// <summary>The preview's render targets.</summary>
public sealed class Projector : Component
{
    public static Projector? instance;
    public override void Awake() => instance = this;
}
