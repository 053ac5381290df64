using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.UI.Effects;

namespace Versefold.Platform.UI;

/// <summary>
/// A sprite (or plain colour without one) stretched over its rectangle, revealed by
/// <see cref="FillAmount"/>: straight fills cut the quad, radial fills are masked per pixel with
/// smooth edges.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; what each value means depends on <see cref="FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>0 shows nothing, 1 everything; kept within 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Fits the sprite inside the rectangle keeping its shape.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Covers the whole rectangle keeping the sprite's shape: what does not fit is cut off evenly
    /// on both sides (a photo filling a frame of another shape).
    /// </summary>
    public bool CropToFill { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null && RectTransform is { } rt)
        {
            rt.SetSizeWithCurrentAnchors(0, Sprite.Rect.Width);
            rt.SetSizeWithCurrentAnchors(1, Sprite.Rect.Height);
        }
    }

    protected override void OnDraw(GraphicDraw draw)
    {
        if (FillAmount <= 0f)
            return;
        var (local, uv) = Placed(draw);
        draw.Quad(Sprite?.Texture, local, uv, DrawColor);
    }

    private protected override bool DrawnWithVertexEffects(GraphicDraw draw, in EffectParameters effects)
    {
        if (FillAmount <= 0f)
            return true;
        var (local, uv) = Placed(draw);
        return VertexEffects.TryDraw(draw, Sprite?.Texture, local, uv, DrawColor, effects);
    }

    /// <summary>The part of its rectangle it draws (fitted, cut by a straight fill) and the picture coordinates there.</summary>
    private (Rect Local, Vector4 Uv) Placed(GraphicDraw draw)
    {
        var rect = PreserveAspect ? Fitted(draw.Rect) : draw.Rect;
        var uv = Sprite is { } s ? s.Uv : (0f, 0f, 1f, 1f);
        if (CropToFill && !PreserveAspect)
            uv = Cropped(uv, rect);
        var (local, cut) = FillAmount < 1f ? StraightFill(rect, uv) : (rect, uv);
        return (local, new Vector4(cut.Item1, cut.Item2, cut.Item3, cut.Item4));
    }

    /// <summary>The picture and how it is cut and filled; a texture whose pixels change underneath (a render target) has none.</summary>
    private protected override object? OwnSignature(GraphicDraw draw) => Sprite?.Texture switch
    {
        null => new Drawn(null, 0, default, FillAmount, FillMethod, FillOrigin, FillClockwise, PreserveAspect, CropToFill),
        { } texture => new Drawn(texture, texture.Version, Sprite.Uv, FillAmount, FillMethod, FillOrigin, FillClockwise, PreserveAspect, CropToFill),
    };

    private sealed record Drawn(Texture2D? Texture, int Version, (float, float, float, float) Uv, float FillAmount, FillMethod FillMethod,
        int FillOrigin, bool FillClockwise, bool PreserveAspect, bool CropToFill);

    private protected override Rect? OpaqueArea(GraphicDraw draw) =>
        FillAmount >= 1f && !PreserveAspect && (Sprite == null || Sprite.Texture is { IsOpaque: true }) ? draw.Rect : null;

    private protected override void AddEffects(ref EffectParameters p)
    {
        if (FillAmount >= 1f || FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
            return;
        var sweep = FillMethod switch
        {
            FillMethod.Radial90 => MathF.PI / 2f,
            FillMethod.Radial180 => MathF.PI,
            _ => MathF.PI * 2f,
        };
        var (centre, start) = RadialStart(FillMethod, FillOrigin & 3);
        var angle = sweep * FillAmount;
        if (FillClockwise)
            (p.RadialStart, p.RadialEnd) = (start, Turn(start, -angle));
        else
        {
            // The same wedge read clockwise: from where a counter-clockwise fill ends back to where it began.
            var begin = FillMethod == FillMethod.Radial360 ? start : Turn(start, -sweep);
            (p.RadialStart, p.RadialEnd) = (Turn(begin, angle), begin);
        }
        p.RadialCentre = centre;
        p.RadialMode = angle <= MathF.PI ? 1 : 2;
    }

    private (Rect Rect, (float, float, float, float) Uv) StraightFill(Rect r, (float U0, float V0, float U1, float V1) uv)
    {
        var f = FillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * f;
            var du = (uv.U1 - uv.U0) * f;
            return FillOrigin == 1
                ? (new Rect(r.XMax - w, r.Y, w, r.Height), (uv.U1 - du, uv.V0, uv.U1, uv.V1))
                : (new Rect(r.X, r.Y, w, r.Height), (uv.U0, uv.V0, uv.U0 + du, uv.V1));
        }
        if (FillMethod == FillMethod.Vertical)
        {
            var h = r.Height * f;
            var dv = (uv.V1 - uv.V0) * f;
            return FillOrigin == 1
                ? (new Rect(r.X, r.YMax - h, r.Width, h), (uv.U0, uv.V0, uv.U1, uv.V0 + dv))
                : (new Rect(r.X, r.Y, r.Width, h), (uv.U0, uv.V1 - dv, uv.U1, uv.V1));
        }
        return (r, uv);
    }

    private (float, float, float, float) Cropped((float U0, float V0, float U1, float V1) uv, Rect r)
    {
        if (Sprite == null || Sprite.Rect.Width <= 0 || Sprite.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0)
            return uv;
        var spriteAspect = Sprite.Rect.Width / Sprite.Rect.Height;
        var rectAspect = r.Width / r.Height;
        if (spriteAspect > rectAspect)
        {
            var cut = (uv.U1 - uv.U0) * (1f - rectAspect / spriteAspect) / 2f;
            return (uv.U0 + cut, uv.V0, uv.U1 - cut, uv.V1);
        }
        var trim = (uv.V1 - uv.V0) * (1f - spriteAspect / rectAspect) / 2f;
        return (uv.U0, uv.V0 + trim, uv.U1, uv.V1 - trim);
    }

    private Rect Fitted(Rect r)
    {
        if (Sprite == null || Sprite.Rect.Width <= 0 || Sprite.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0)
            return r;
        var aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        var (w, h) = r.Width / r.Height > aspect ? (r.Height * aspect, r.Height) : (r.Width, r.Width / aspect);
        return new Rect(r.X + (r.Width - w) * RectTransform!.Pivot.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, w, h);
    }

    /// <summary>Centre and first edge of a clockwise radial fill, in rect coordinates (y up).</summary>
    private static (Vector2 Centre, Vector2 Start) RadialStart(FillMethod method, int origin) => (method, origin) switch
    {
        (FillMethod.Radial90, 0) => (new(0, 0), new(0, 1)),
        (FillMethod.Radial90, 1) => (new(0, 1), new(1, 0)),
        (FillMethod.Radial90, 2) => (new(1, 1), new(0, -1)),
        (FillMethod.Radial90, _) => (new(1, 0), new(-1, 0)),
        (FillMethod.Radial180, 0) => (new(0.5f, 0), new(-1, 0)),
        (FillMethod.Radial180, 1) => (new(0, 0.5f), new(0, 1)),
        (FillMethod.Radial180, 2) => (new(0.5f, 1), new(1, 0)),
        (FillMethod.Radial180, _) => (new(1, 0.5f), new(0, -1)),
        (_, 0) => (new(0.5f, 0.5f), new(0, -1)),
        (_, 1) => (new(0.5f, 0.5f), new(1, 0)),
        (_, 2) => (new(0.5f, 0.5f), new(0, 1)),
        _ => (new(0.5f, 0.5f), new(-1, 0)),
    };

    /// <summary>Turns a direction by an angle, counter-clockwise when positive (y up).</summary>
    private static Vector2 Turn(Vector2 d, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }
}
