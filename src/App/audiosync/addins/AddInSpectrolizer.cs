using Versefold.Platform.Core;

namespace AudioSynchronizer.AddIns;

/// <summary>Adds the spectrum sampler to its object, once before its first frame, with its gain.</summary>
public sealed class AddInSpectrolizer : Component
{
    public float speed;

    public override void Start() => AddComponent<Spectrolizer>().speed = speed;
}
