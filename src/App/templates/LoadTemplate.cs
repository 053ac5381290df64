using Versefold.Platform.Core;

namespace Versefold.Templates;

/// <summary>The template loader.</summary>
public sealed class LoadTemplate : Component
{
    public static LoadTemplate? instance;

    public bool IsDataLoading;

    public override void Awake() => instance = this;
}
