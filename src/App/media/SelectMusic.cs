using Versefold.Platform.Core;

namespace Versefold.Media;

/// <summary>The music selector; holder of the music source.</summary>
public sealed class SelectMusic : Component
{
    public static SelectMusic? instance;
    public override void Awake() => instance = this;
}
