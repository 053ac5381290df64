using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using CoreColor = Versefold.Platform.Core.Color;
using RayColor = Raylib_cs.Color;
using Transform = Versefold.Platform.Core.Transform;

namespace Versefold.Platform.Renderers;

/// <summary>Shared drawing steps of the renderers: the graphics gate, colour conversion, sprites.</summary>
internal static class SpriteDrawing
{
    /// <summary>More passes than this add nothing visible: the core is white by then.</summary>
    private const int MaxGlowPasses = 4;

    /// <summary>Headless (no window, no GL) nothing may touch Raylib.</summary>
    public static bool CanDraw => Engine.Current is { HasGraphics: true };

    public static RayColor ToRay(CoreColor c, float alphaScale = 1f) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    public static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);

    /// <summary>Uniform scale of an object on the drawing plane.</summary>
    public static float PlaneScale(Transform transform)
    {
        var s = transform.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
    }

    /// <summary>True when a sprite of that half size around the centre misses the target entirely.</summary>
    public static bool OffTarget(RenderContext context, Vector2 centre, float halfSize) =>
        centre.X + halfSize < 0 || centre.Y + halfSize < 0 ||
        centre.X - halfSize > context.TargetWidth || centre.Y - halfSize > context.TargetHeight;

    /// <summary>A sprite centred on a target point, rotated by degrees (clockwise on the target).</summary>
    public static void Sprite(SpriteShape shape, Vector2 centre, float width, float height, float rotation, RayColor color)
    {
        var destination = new Rectangle(centre.X, centre.Y, width, height);
        Raylib.DrawTexturePro(SpriteTextures.Atlas, SpriteTextures.Source(shape), destination,
            new Vector2(width * 0.5f, height * 0.5f), rotation, color);
    }

    /// <summary>
    /// An additive glow whose strength scales its alpha linearly; strengths above 1 stack passes,
    /// so the core burns towards white while the edge keeps its colour.
    /// </summary>
    public static void Glow(SpriteShape shape, Vector2 centre, float width, float height, float rotation, CoreColor color, float strength)
    {
        if (strength <= 0f || width <= 0f || height <= 0f)
            return;
        var passes = Math.Clamp((int)MathF.Ceiling(strength), 1, MaxGlowPasses);
        var perPass = ToRay(color, MathF.Min(strength / passes, 1f));
        if (perPass.A == 0)
            return;
        for (var i = 0; i < passes; i++)
            Sprite(shape, centre, width, height, rotation, perPass);
    }
}
