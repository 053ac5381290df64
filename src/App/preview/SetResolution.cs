using Versefold.Platform.Core;

namespace Versefold.Preview;

/// <summary>Frame sizes of the preview and the placement of its side controls.</summary>
public sealed class SetResolution : Component
{
}
