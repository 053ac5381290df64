using System.Numerics;
using Raylib_cs;

namespace Versefold.Platform.Renderers;

/// <summary>
/// Vertex-coloured quads straight into Raylib's batch, on the sprite atlas and in the same quad
/// mode its sprites use, so shapes and sprites share one draw call.
/// </summary>
internal static class Quads
{
    private static Vector2 _white;

    public static void Begin(int quadCount)
    {
        Rlgl.CheckRenderBatchLimit(quadCount * 4);
        Rlgl.Begin(DrawMode.Quads);
        // After Begin: a change of mode resets the batch's texture.
        Rlgl.SetTexture(SpriteTextures.Atlas.Id);
        _white = SpriteTextures.White;
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad in one colour on the atlas's white texel; corners go clockwise on the target (y down).</summary>
    public static void Solid(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, Vector2 d, Color cd)
    {
        // Emitted the other way round: Raylib culls clockwise faces.
        Vertex(a, ca, _white);
        Vertex(d, cd, _white);
        Vertex(c, cc, _white);
        Vertex(b, cb, _white);
    }

    /// <summary>A textured quad; corners go clockwise on the target (y down).</summary>
    public static void Textured(Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Vector2 d, Vector2 uvD, Color colour)
    {
        Vertex(a, colour, uvA);
        Vertex(d, colour, uvD);
        Vertex(c, colour, uvC);
        Vertex(b, colour, uvB);
    }

    private static void Vertex(Vector2 p, Color c, Vector2 uv)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
