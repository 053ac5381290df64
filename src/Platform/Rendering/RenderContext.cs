using System.Numerics;

namespace Versefold.Platform.Rendering;

/// <summary>
/// What a drawable needs to know while a camera draws: how world units (canvas pixels, y up,
/// the camera's view centred on it) map to the pixels of the target being drawn (y down).
/// </summary>
public sealed class RenderContext
{
    /// <summary>World (canvas units, y up) to target pixels (origin top-left, y down).</summary>
    public Matrix4x4 WorldToTarget { get; set; } = Matrix4x4.Identity;
    public int TargetWidth { get; set; }
    public int TargetHeight { get; set; }

    /// <summary>Target pixels per world unit (uniform scale of <see cref="WorldToTarget"/>).</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    /// <summary>The camera drawing, or null while the screen's canvases are drawn.</summary>
    public Camera? Camera { get; set; }

    /// <summary>GL window coordinates (a fragment shader's gl_FragCoord) to target pixels.</summary>
    public Matrix3x2 FragmentToTarget { get; set; } = Matrix3x2.Identity;

    public Vector2 ToTarget(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToTarget);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A copy to change for a subtree (a canvas maps its own units to the target).</summary>
    public RenderContext With(Matrix4x4 worldToTarget, float pixelsPerUnit) => new()
    {
        WorldToTarget = worldToTarget,
        TargetWidth = TargetWidth,
        TargetHeight = TargetHeight,
        PixelsPerUnit = pixelsPerUnit,
        Camera = Camera,
        FragmentToTarget = FragmentToTarget,
    };

    internal static RenderContext For(Surface surface, Camera? camera, Matrix4x4 worldToTarget, float pixelsPerUnit) => new()
    {
        WorldToTarget = worldToTarget,
        TargetWidth = surface.Width,
        TargetHeight = surface.Height,
        PixelsPerUnit = pixelsPerUnit,
        Camera = camera,
        FragmentToTarget = surface.FragmentToTarget,
    };
}
