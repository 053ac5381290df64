using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;

namespace Versefold.Platform.UI;

/// <summary>
/// One graphic's draw: its rectangle in its own space (pivot at the origin, y up), the map from
/// that space to target pixels, and quads through it.
/// </summary>
public readonly struct GraphicDraw
{
    public GraphicDraw(RenderContext context, Rect rect, Matrix4x4 toTarget)
    {
        Context = context;
        Rect = rect;
        ToTarget = toTarget;
    }

    public RenderContext Context { get; }
    public Rect Rect { get; }

    /// <summary>The graphic's own space (canvas units) to target pixels.</summary>
    public Matrix4x4 ToTarget { get; }

    /// <summary>Target pixels per unit along the graphic's x and y axes.</summary>
    public Vector2 Scale => new(new Vector2(ToTarget.M11, ToTarget.M12).Length(), new Vector2(ToTarget.M21, ToTarget.M22).Length());

    /// <summary>No rotation or shear: pixel snapping keeps edges crisp.</summary>
    public bool IsAxisAligned => MathF.Abs(ToTarget.M12) < 1e-4f && MathF.Abs(ToTarget.M21) < 1e-4f;

    public Vector2 Point(float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), ToTarget);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A quad over a rectangle of the graphic's space; uv from the picture's top-left to
    /// bottom-right. A turned graphic's edges are feathered so they do not show steps.
    /// </summary>
    public void Quad(Texture? texture, Rect local, Vector4 uv, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0 || color.A <= 0f)
            return;
        var (p0, p1, p2, p3) = (Point(local.X, local.YMax), Point(local.X, local.Y), Point(local.XMax, local.Y), Point(local.XMax, local.YMax));
        var (uv0, uv1, uv2, uv3) = (new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y));
        if (IsAxisAligned)
            Draw2D.Quad(texture, p0, p1, p2, p3, uv0, uv1, uv2, uv3, color);
        else
            Draw2D.FeatheredQuad(texture, p0, p1, p2, p3, uv0, uv1, uv2, uv3, color);
    }

    /// <summary>A quad with its four corners given in the graphic's space (top-left, bottom-left, bottom-right, top-right).</summary>
    public void Quad(Texture? texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector4 uv, Color color)
    {
        if (color.A <= 0f)
            return;
        Draw2D.Quad(texture, Point(topLeft.X, topLeft.Y), Point(bottomLeft.X, bottomLeft.Y), Point(bottomRight.X, bottomRight.Y),
            Point(topRight.X, topRight.Y), uv, color);
    }
}
