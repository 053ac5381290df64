using Versefold.Platform.Core;
using Versefold.Platform.Renderers;

namespace Versefold.AudioSync;

/// <summary>
/// Keeps the points of the line renderer on its object at the world positions of
/// <see cref="Position"/>, every frame. A line with fewer points grows to hold them all.
/// </summary>
public class LineRendererPositionUpdater : Component
{
    public LineRenderer? lr;
    public Transform?[]? Position;

    public override void Start() => lr = GetComponent<LineRenderer>();

    public override void Update()
    {
        if (lr == null || Position == null)
            return;
        for (var i = 0; i < Position.Length; i++)
            if (Position[i] is { } t)
                lr.SetPosition(i, t.Position);
    }
}
