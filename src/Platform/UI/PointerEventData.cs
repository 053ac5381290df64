using System.Numerics;

namespace Versefold.Platform.UI;

/// <summary>The pointer as a UI handler sees it: screen pixels with y up, and the canvas it is over.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(Vector2 position, Vector2 pressPosition, Vector2 delta, Canvas canvas, Matrix4x4 worldToSurface, Vector2 surfacePoint)
    {
        Position = position;
        PressPosition = pressPosition;
        Delta = delta;
        Canvas = canvas;
        WorldToSurface = worldToSurface;
        SurfacePoint = surfacePoint;
    }

    public Vector2 Position { get; }
    public Vector2 PressPosition { get; }
    public Vector2 Delta { get; }
    public Canvas Canvas { get; }
    internal Matrix4x4 WorldToSurface { get; }
    internal Vector2 SurfacePoint { get; }

    /// <summary>The pointer in a rect transform's own space (pivot at the origin, y up).</summary>
    public bool TryGetLocalPoint(Core.RectTransform rect, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(rect.WorldMatrix * WorldToSurface, out var toLocal))
            return false;
        var p = Vector3.Transform(new Vector3(SurfacePoint, 0), toLocal);
        local = new Vector2(p.X, p.Y);
        return true;
    }
}
