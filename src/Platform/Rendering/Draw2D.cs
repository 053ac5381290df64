using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Graphics;
using Color = Versefold.Platform.Core.Color;
using Texture = Versefold.Platform.Graphics.Texture;

namespace Versefold.Platform.Rendering;

/// <summary>
/// Textured quads into the current target through Raylib's batch. Corners are target pixels;
/// texture coordinates run from the picture's top-left (0, 0) to its bottom-right (1, 1) for every
/// kind of texture (render targets, stored bottom-up, are flipped here).
/// </summary>
public static class Draw2D
{
    private const int Quads = 7;

    /// <summary>Target pixels up to which a plain quad borrows the current texture's white texel.</summary>
    private const float SharedSolidMaxArea = 32768f;

    private static GpuRegion _last;

    public static bool CanDraw => GraphicsDevice.IsAvailable;

    /// <summary>
    /// Sets the blend for what follows. Called before every group of quads: other drawing code may
    /// have changed Raylib's blend mode in between.
    /// </summary>
    public static void UseBlend(DrawBlend blend)
    {
        var (src, dst, srcAlpha, dstAlpha) = blend switch
        {
            DrawBlend.Premultiplied => (Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA),
            DrawBlend.Additive => (Rlgl.SRC_ALPHA, Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE),
            _ => (Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA),
        };
        Rlgl.SetBlendFactorsSeparate(src, dst, srcAlpha, dstAlpha, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The blend a texture is drawn with: render targets hold premultiplied colour.</summary>
    public static DrawBlend BlendFor(Texture? texture) => texture is { Premultiplied: true } ? DrawBlend.Premultiplied : DrawBlend.Alpha;

    /// <summary>The colour to tint with under <paramref name="blend"/>.</summary>
    public static Color TintFor(DrawBlend blend, Color color) => blend == DrawBlend.Premultiplied ? ColorBytes.Premultiply(color) : color;

    /// <summary>A quad over the picture rectangle uv = (u0, v0, u1, v1).</summary>
    public static void Quad(Texture? texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector4 uv, Color color) =>
        Quad(texture, topLeft, bottomLeft, bottomRight, topRight,
            new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y), color);

    /// <summary>A quad with its own texture coordinate at each corner. Null draws plain colour.</summary>
    public static void Quad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        if (!Prepare(texture, p0, p1, p2, p3, ref uv0, ref uv1, ref uv2, ref uv3, out var id))
            return;
        var c = ColorBytes.ToRaylib(color);
        var flat = BeginFlat(id);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(Quads);
        Rlgl.Normal3f(0, 0, 1);
        Vertex(p0, uv0, c);
        Vertex(p1, uv1, c);
        Vertex(p2, uv2, c);
        Vertex(p3, uv3, c);
        Rlgl.End();
        EndFlat(flat);
    }

    /// <summary>
    /// A parallelogram (top-left, bottom-left, bottom-right, top-right) cut into
    /// <paramref name="cells"/> × <paramref name="cells"/> quads, each corner of the grid in its own
    /// colour (<paramref name="colours"/> row by row from the top-left, (cells + 1)² of them);
    /// GL blends the colours across each quad. Null draws plain colour.
    /// </summary>
    public static void ShadedGrid(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector4 uv, int cells, Color[] colours)
    {
        var (uv0, uv1, uv2, uv3) = (new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.W), new Vector2(uv.Z, uv.Y));
        if (cells < 1 || colours.Length < (cells + 1) * (cells + 1) || !Prepare(texture, p0, p1, p2, p3, ref uv0, ref uv1, ref uv2, ref uv3, out var id))
            return;
        var (across, down, uvAcross, uvDown) = (p3 - p0, p1 - p0, uv3 - uv0, uv1 - uv0);
        var n = cells + 1;
        var flat = BeginFlat(id);
        Rlgl.CheckRenderBatchLimit(4 * cells * cells);
        Rlgl.SetTexture(id);
        Rlgl.Begin(Quads);
        Rlgl.Normal3f(0, 0, 1);
        for (var j = 0; j < cells; j++)
            for (var i = 0; i < cells; i++)
            {
                Corner(i, j);
                Corner(i, j + 1);
                Corner(i + 1, j + 1);
                Corner(i + 1, j);
            }
        Rlgl.End();
        EndFlat(flat);

        void Corner(int i, int j)
        {
            var (s, t) = ((float)i / cells, (float)j / cells);
            Vertex(p0 + s * across + t * down, uv0 + s * uvAcross + t * uvDown, ColorBytes.ToRaylib(colours[j * n + i]));
        }
    }

    /// <summary>
    /// A parallelogram (top-left, bottom-left, bottom-right, top-right) with anti-aliased edges:
    /// the quad is drawn half a pixel smaller and ringed by a one-pixel fringe that fades out, so
    /// turned pictures and shapes get smooth edges without multisampling.
    /// </summary>
    public static void FeatheredQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        var (across, down) = (p3 - p0, p1 - p0);
        var cross = MathF.Abs(across.X * down.Y - across.Y * down.X);
        if (across.Length() < 2f || down.Length() < 2f || cross < 1e-3f)
        {
            Quad(texture, p0, p1, p2, p3, uv0, uv1, uv2, uv3, color);
            return;
        }
        if (!Prepare(texture, p0, p1, p2, p3, ref uv0, ref uv1, ref uv2, ref uv3, out var id))
            return;
        // Half a pixel measured across each pair of edges, in the quad's own 0..1 parameters.
        var (ds, dt) = (0.5f * down.Length() / cross, 0.5f * across.Length() / cross);
        var (uvAcross, uvDown) = (uv3 - uv0, uv1 - uv0);
        Vector2 P(float s, float t) => p0 + s * across + t * down;
        Vector2 T(float s, float t) => uv0 + s * uvAcross + t * uvDown;
        var c = ColorBytes.ToRaylib(color);
        var clear = c with { A = 0 };
        var (i0, i1, o0, o1) = (ds, 1f - ds, -ds, 1f + ds);
        var (j0, j1, q0, q1) = (dt, 1f - dt, -dt, 1f + dt);
        var flat = BeginFlat(id);
        Rlgl.CheckRenderBatchLimit(20);
        Rlgl.SetTexture(id);
        Rlgl.Begin(Quads);
        Rlgl.Normal3f(0, 0, 1);
        Band((i0, j0, c), (i0, j1, c), (i1, j1, c), (i1, j0, c));
        Band((o0, q0, clear), (i0, j0, c), (i1, j0, c), (o1, q0, clear));
        Band((i0, j1, c), (o0, q1, clear), (o1, q1, clear), (i1, j1, c));
        Band((o0, q0, clear), (o0, q1, clear), (i0, j1, c), (i0, j0, c));
        Band((i1, j0, c), (i1, j1, c), (o1, q1, clear), (o1, q0, clear));
        Rlgl.End();
        EndFlat(flat);

        void Band((float S, float T, Raylib_cs.Color C) a, (float S, float T, Raylib_cs.Color C) b,
            (float S, float T, Raylib_cs.Color C) d, (float S, float T, Raylib_cs.Color C) e)
        {
            Vertex(P(a.S, a.T), T(a.S, a.T), a.C);
            Vertex(P(b.S, b.T), T(b.S, b.T), b.C);
            Vertex(P(d.S, d.T), T(d.S, d.T), d.C);
            Vertex(P(e.S, e.T), T(e.S, e.T), e.C);
        }
    }

    /// <summary>Binds the texture (or a white texel for plain colour) and maps the coordinates into it.</summary>
    private static bool Prepare(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        ref Vector2 uv0, ref Vector2 uv1, ref Vector2 uv2, ref Vector2 uv3, out uint id)
    {
        var region = texture == null ? SolidRegion(p0, p1, p2, p3) : texture.BindRegion();
        id = region.Id;
        if (id == 0)
            return false;
        if (texture == null)
            uv0 = uv1 = uv2 = uv3 = region.Solid ?? Vector2.Zero;
        else
        {
            var flip = texture.BottomUp;
            (uv0, uv1, uv2, uv3) = (Map(uv0, region, flip), Map(uv1, region, flip), Map(uv2, region, flip), Map(uv3, region, flip));
        }
        _last = region;
        return true;
    }

    /// <summary>Plain colour through Raylib's white texture is drawn with the flat shader, which samples nothing.</summary>
    private static bool BeginFlat(uint id) => id == Rlgl.GetTextureIdDefault() && FlatShader.Begin();

    private static void EndFlat(bool flat)
    {
        if (flat)
            FlatShader.End();
    }

    /// <summary>Forgets the texture last drawn (its GL name may not outlive the surface).</summary>
    internal static void ResetState() => _last = default;

    /// <summary>
    /// Plain colour comes from a white texel of the texture just drawn when it has one, so shapes
    /// between pictures and text add no draw call; large shapes use Raylib's 1 × 1 white texture,
    /// which software GL fills faster than it samples a real one.
    /// </summary>
    private static GpuRegion SolidRegion(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var area = MathF.Abs((p2.X - p0.X) * (p3.Y - p1.Y) - (p3.X - p1.X) * (p2.Y - p0.Y)) / 2f;
        return _last is { Id: not 0, Solid: not null } && area < SharedSolidMaxArea
            ? _last
            : new GpuRegion(Rlgl.GetTextureIdDefault(), Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
    }

    private static Vector2 Map(Vector2 uv, GpuRegion region, bool flip) =>
        region.Offset + new Vector2(uv.X, flip ? 1f - uv.Y : uv.Y) * region.Scale;

    /// <summary>Draws what is queued now (before reading pixels or changing GL state by hand).</summary>
    public static void Flush()
    {
        if (CanDraw)
            Rlgl.DrawRenderBatchActive();
    }

    private static void Vertex(Vector2 p, Vector2 uv, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
