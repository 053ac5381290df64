using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;

namespace Versefold.Platform.UI.Effects;

/// <summary>
/// Draws a gradient or tone in the corners' colours instead of through the UI effect shader,
/// where the two give the same picture: a gradient is linear across its rectangle (two colours)
/// or bilinear (four; drawn as a grid fine enough to stay within half a colour step), and a tone
/// is linear in the colour it tones. Software GL fills a plain coloured quad two to three times
/// faster than the effect shader, and full-screen washes are the largest layers of a template.
/// </summary>
/// <remarks>
/// The shader stays for what the corners cannot carry: a gradient that an offset or a turn clamps
/// inside the rectangle (its colour bends there), a tone over a picture (it mixes the picture's
/// channels), radial fills, turned graphics and premultiplied pictures.
/// </remarks>
internal static class VertexEffects
{
    /// <summary>
    /// Cells along each side where the colour bends: a turned four-colour gradient (the grid is
    /// within 1/(4·16²) of its range), or a gradient under sepia that the shader caps at white
    /// (along the cap the grid rounds the bend off by a few colour steps at most).
    /// </summary>
    private const int GridCells = 16;

    /// <summary>How far past its ends a gradient may reach at a corner and still count as unclamped (rounding).</summary>
    private const float Reach = 1e-4f;

    /// <summary>Cleared only by tests that compare the two ways of drawing.</summary>
    internal static bool Enabled { get; set; } = true;

    /// <summary>Graphics drawn with their effects at the vertices so far.</summary>
    internal static long Drawn { get; private set; }

    /// <summary>
    /// Draws <paramref name="local"/> (the graphic's own space) of the graphic's rectangle with its
    /// effects in the vertex colours; false when the effects need the shader (nothing is drawn).
    /// </summary>
    public static bool TryDraw(GraphicDraw draw, Texture? texture, Rect local, Vector4 uv, Color color, in EffectParameters p)
    {
        if (!Enabled || p.RadialMode != 0 || p.Premultiplied || !draw.IsAxisAligned ||
            (texture != null && p.ToneMode != ToneMode.None && p.ToneLevel > 0f))
            return false;
        if (local.Width <= 0 || local.Height <= 0 || color.A <= 0f)
            return true;
        var whole = draw.Rect;
        Vector2 RectUv(float s, float t) => new(
            (local.X + s * local.Width - whole.X) / MathF.Max(whole.Width, 1e-4f),
            (local.YMax - t * local.Height - whole.Y) / MathF.Max(whole.Height, 1e-4f));
        if (CellsFor(p, color, RectUv) is not { } cells)
            return false;
        var colours = new Color[(cells + 1) * (cells + 1)];
        for (var j = 0; j <= cells; j++)
            for (var i = 0; i <= cells; i++)
            {
                if (Shade(p, RectUv((float)i / cells, (float)j / cells), color) is not { } shaded)
                    return false;
                colours[j * (cells + 1) + i] = shaded;
            }
        var (p0, p1, p2, p3) = (draw.Point(local.X, local.YMax), draw.Point(local.X, local.Y), draw.Point(local.XMax, local.Y), draw.Point(local.XMax, local.YMax));
        Draw2D.ShadedGrid(texture, p0, p1, p2, p3, uv, cells, colours);
        Drawn++;
        return true;
    }

    /// <summary>
    /// Cells along each side for the colours to stay within half a step of the shader's: one where
    /// the colour is linear across the drawn part; for four corners as many as their twist needs
    /// (the error of a cell is a quarter of the twist over the cells squared); the full grid where
    /// a turned four-colour gradient or sepia reaching white bends the colour. Null where the
    /// shader is needed.
    /// </summary>
    private static int? CellsFor(in EffectParameters p, Color color, Func<float, float, Vector2> rectUv)
    {
        var corners = new Vector4[4];
        for (var c = 0; c < 4; c++)
        {
            var uv = rectUv(c % 2, c / 2);
            if (Shade(p, uv, color) is not { } shaded)
                return null;
            if (SepiaBends(p, uv, color))
                return GridCells;
            corners[c] = new Vector4(shaded.R, shaded.G, shaded.B, shaded.A);
        }
        if (p.GradientMode != 2)
            return 1;
        var (sa, ca) = MathF.SinCos(p.GradientAngle);
        if (MathF.Abs(sa * ca) > 1e-6f)
            return GridCells;
        var twist = Vector4.Abs(corners[0] - corners[1] - corners[2] + corners[3]);
        var worst = MathF.Max(MathF.Max(twist.X, twist.Y), MathF.Max(twist.Z, twist.W)) * 255f;
        return Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(worst / (4f * 0.5f))), 1, GridCells);
    }

    /// <summary>Whether the sepia tone caps a channel at white at this point (the colour then bends).</summary>
    private static bool SepiaBends(in EffectParameters p, Vector2 rectUv, Color color)
    {
        if (p.ToneMode != ToneMode.Sepia || p.ToneLevel <= 0f)
            return false;
        var c = new Vector4(color.R, color.G, color.B, color.A);
        if (p.GradientMode != 0 && Gradient(p, rectUv) is { } g)
            c *= g;
        var sepia = Sepia(new Vector3(c.X, c.Y, c.Z));
        return MathF.Max(sepia.X, MathF.Max(sepia.Y, sepia.Z)) > 1f;
    }

    /// <summary>The colour at a point of the rectangle (0..1, y up) as the shader computes it; null where the shader's clamps bend it.</summary>
    private static Color? Shade(in EffectParameters p, Vector2 rectUv, Color color)
    {
        var c = new Vector4(color.R, color.G, color.B, color.A);
        if (p.GradientMode != 0)
        {
            if (Gradient(p, rectUv) is not { } g)
                return null;
            c *= g;
        }
        var toned = Tone(p, new Vector3(c.X, c.Y, c.Z));
        return new Color(Math.Clamp(toned.X, 0f, 1f), Math.Clamp(toned.Y, 0f, 1f), Math.Clamp(toned.Z, 0f, 1f), Math.Clamp(c.W, 0f, 1f));
    }

    private static Vector4? Gradient(in EffectParameters p, Vector2 uv)
    {
        var units = p.RectUnits;
        var at = (uv - new Vector2(0.5f)) * units;
        var (sa, ca) = MathF.SinCos(p.GradientAngle);
        if (p.GradientMode == 1)
        {
            var d = new Vector2(-sa, -ca);
            var extent = MathF.Abs(d.X) * units.X + MathF.Abs(d.Y) * units.Y;
            var t = Vector2.Dot(at, d) / MathF.Max(extent, 1e-4f) + 0.5f - p.GradientOffset.Y;
            return Unclamped(t) ? Vector4.Lerp(Of(p.Color1), Of(p.Color2), Math.Clamp(t, 0f, 1f)) : null;
        }
        var q = new Vector2(at.X * ca - at.Y * sa, at.X * sa + at.Y * ca) / Vector2.Max(units, new Vector2(1e-4f)) + new Vector2(0.5f);
        var (u, v) = (q.X - p.GradientOffset.X, q.Y - p.GradientOffset.Y);
        if (!Unclamped(u) || !Unclamped(v))
            return null;
        (u, v) = (Math.Clamp(u, 0f, 1f), Math.Clamp(v, 0f, 1f));
        return Vector4.Lerp(Vector4.Lerp(Of(p.Color3), Of(p.Color4), u), Vector4.Lerp(Of(p.Color1), Of(p.Color2), u), v);
    }

    private static bool Unclamped(float t) => t >= -Reach && t <= 1f + Reach;

    private static Vector3 Tone(in EffectParameters p, Vector3 rgb)
    {
        var level = Math.Clamp(p.ToneLevel, 0f, 1f);
        if (level <= 0f)
            return rgb;
        switch (p.ToneMode)
        {
            case ToneMode.Grayscale:
                return Vector3.Lerp(rgb, new Vector3(Vector3.Dot(rgb, new Vector3(0.299f, 0.587f, 0.114f))), level);
            case ToneMode.Sepia:
                return Vector3.Lerp(rgb, Vector3.Min(Sepia(rgb), Vector3.One), level);
            case ToneMode.Negative:
                return Vector3.Lerp(rgb, Vector3.One - rgb, level);
            default:
                return rgb;
        }
    }

    private static Vector3 Sepia(Vector3 rgb) => new(Vector3.Dot(rgb, new Vector3(0.393f, 0.769f, 0.189f)),
        Vector3.Dot(rgb, new Vector3(0.349f, 0.686f, 0.168f)), Vector3.Dot(rgb, new Vector3(0.272f, 0.534f, 0.131f)));

    private static Vector4 Of(Color c) => new(c.R, c.G, c.B, c.A);
}
