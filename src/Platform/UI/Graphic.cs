using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI.Effects;

namespace Versefold.Platform.UI;

/// <summary>
/// A UI element that draws into its rectangle: image, raw image, text. Its colour multiplies
/// what it draws; a UI gradient or tone effect on the same object runs it through the UI
/// effect shader. Pointer hits are tested against its rectangle when it is a raycast target.
/// </summary>
public abstract class Graphic : Component, IDrawable, IOpaqueCover, ISignedDrawing
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by selectables (pressed, disabled); multiplied into <see cref="Color"/> when drawing.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times the selectable's tint.</summary>
    protected Color DrawColor => new(Color.R * StateTint.R, Color.G * StateTint.G, Color.B * StateTint.B, Color.A * StateTint.A);

    /// <summary>Whether what it draws holds colours multiplied by alpha (a render texture).</summary>
    protected virtual bool Premultiplied => false;

    public void Draw(RenderContext context)
    {
        if (!Draw2D.CanDraw || RectTransform is not { } rt)
            return;
        var draw = new GraphicDraw(context, rt.Rect, rt.WorldMatrix * context.WorldToTarget);
        var effects = Effects(draw);
        Draw2D.UseBlend(Premultiplied ? DrawBlend.Premultiplied : DrawBlend.Alpha);
        if (effects.Any && DrawnWithVertexEffects(draw, effects))
            return;
        var shaded = effects.Any && UiEffectShader.Begin(effects);
        try
        {
            OnDraw(draw);
        }
        finally
        {
            if (shaded)
                UiEffectShader.End();
        }
    }

    protected abstract void OnDraw(GraphicDraw draw);

    /// <summary>Draws with the effects carried by the vertex colours (<see cref="VertexEffects"/>); false when they need the shader.</summary>
    private protected virtual bool DrawnWithVertexEffects(GraphicDraw draw, in EffectParameters effects) => false;

    /// <summary>
    /// True when drawing now would paint every pixel of the target with an opaque colour: an
    /// unturned graphic over the whole target, fully opaque in colour, picture and effects.
    /// </summary>
    public bool HidesTarget(RenderContext context)
    {
        if (!Enabled || IsDestroyed || !SceneObject.ActiveInHierarchy || RectTransform is not { } rt ||
            Premultiplied || DrawColor.A < 1f || !OpaqueEffects())
            return false;
        var draw = new GraphicDraw(context, rt.Rect, rt.WorldMatrix * context.WorldToTarget);
        if (!draw.IsAxisAligned || OpaqueArea(draw) is not { } area)
            return false;
        var (a, b) = (draw.Point(area.X, area.Y), draw.Point(area.XMax, area.YMax));
        const float edge = 0.01f;
        return MathF.Min(a.X, b.X) <= edge && MathF.Min(a.Y, b.Y) <= edge &&
               MathF.Max(a.X, b.X) >= context.TargetWidth - edge && MathF.Max(a.Y, b.Y) >= context.TargetHeight - edge;
    }

    /// <summary>What drawing now depends on (see <see cref="ISignedDrawing"/>); null for graphics that cannot tell.</summary>
    public object? DrawSignature(RenderContext context)
    {
        if (!Draw2D.CanDraw || RectTransform is not { } rt)
            return null;
        var draw = new GraphicDraw(context, rt.Rect, rt.WorldMatrix * context.WorldToTarget);
        return OwnSignature(draw) is { } own ? new DrawnGraphic(draw.ToTarget, draw.Rect, DrawColor, Effects(draw), own) : null;
    }

    /// <summary>What the graphic's own drawing depends on besides its place, colour and effects; null when unknown.</summary>
    private protected virtual object? OwnSignature(GraphicDraw draw) => null;

    private sealed record DrawnGraphic(Matrix4x4 ToTarget, Rect Rect, Color Color, EffectParameters Effects, object Own);

    /// <summary>The part of its rectangle (its own space) it paints opaquely, when it is one rectangle; null when unknown.</summary>
    private protected virtual Rect? OpaqueArea(GraphicDraw draw) => null;

    /// <summary>Whether its effects keep an opaque picture opaque (tones do; a gradient only with opaque colours).</summary>
    private bool OpaqueEffects()
    {
        if (GetComponent<UIGradient>() is { Enabled: true } g &&
            (g.Color1.A < 1f || g.Color2.A < 1f || (g.Direction == UIGradientDirection.Diagonal && (g.Color3.A < 1f || g.Color4.A < 1f))))
            return false;
        var p = new EffectParameters();
        AddEffects(ref p);
        return p.RadialMode == 0;
    }

    /// <summary>Adds a graphic's own shader work (a radial fill) to the parameters.</summary>
    private protected virtual void AddEffects(ref EffectParameters parameters) { }

    /// <summary>Whether a point in target pixels of a surface mapped by <paramref name="worldToSurface"/> is inside.</summary>
    public bool Contains(Matrix4x4 worldToSurface, Vector2 surfacePoint)
    {
        if (RectTransform is not { } rt || !Matrix4x4.Invert(rt.WorldMatrix * worldToSurface, out var toLocal))
            return false;
        var local = Vector3.Transform(new Vector3(surfacePoint, 0), toLocal);
        return rt.Rect.Contains(local.X, local.Y);
    }

    private EffectParameters Effects(GraphicDraw draw)
    {
        var p = new EffectParameters { Premultiplied = Premultiplied };
        if (GetComponent<UIGradient>() is { Enabled: true } gradient)
        {
            p.GradientMode = gradient.Direction == UIGradientDirection.Diagonal ? 2 : 1;
            (p.Color1, p.Color2, p.Color3, p.Color4) = (gradient.Color1, gradient.Color2, gradient.Color3, gradient.Color4);
            p.GradientAngle = gradient.Rotation * (MathF.PI / 180f);
            p.GradientOffset = gradient.Offset2;
        }
        if (GetComponent<UIToneEffect>() is { Enabled: true } tone)
            (p.ToneMode, p.ToneLevel) = (tone.ToneMode, tone.ToneLevel);
        AddEffects(ref p);
        if (p.Any)
            MapRect(ref p, draw);
        return p;
    }

    /// <summary>gl_FragCoord → target pixels → the graphic's space → 0..1 across its rectangle.</summary>
    private static void MapRect(ref EffectParameters p, GraphicDraw draw)
    {
        var m = draw.ToTarget;
        var toTarget = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        if (!Matrix3x2.Invert(toTarget, out var toLocal))
            return;
        var r = draw.Rect;
        var toRect = Matrix3x2.CreateTranslation(-r.X, -r.Y) * Matrix3x2.CreateScale(1f / MathF.Max(r.Width, 1e-4f), 1f / MathF.Max(r.Height, 1e-4f));
        var map = draw.Context.FragmentToTarget * toLocal * toRect;
        p.MapX = new Vector3(map.M11, map.M21, map.M31);
        p.MapY = new Vector3(map.M12, map.M22, map.M32);
        p.RectUnits = new Vector2(r.Width, r.Height);
        p.RectPixels = p.RectUnits * draw.Scale;
    }
}
