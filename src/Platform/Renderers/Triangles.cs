using System.Numerics;
using Raylib_cs;

namespace Versefold.Platform.Renderers;

/// <summary>Untextured, vertex-coloured triangles straight into Raylib's batch.</summary>
internal static class Triangles
{
    public static void Begin(int vertexCount)
    {
        Rlgl.CheckRenderBatchLimit(vertexCount);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A quad given clockwise on the target (y down); it is emitted the other way round, as
    /// Raylib culls clockwise triangles.
    /// </summary>
    public static void Quad(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, Vector2 d, Color cd)
    {
        Vertex(a, ca);
        Vertex(c, cc);
        Vertex(b, cb);
        Vertex(a, ca);
        Vertex(d, cd);
        Vertex(c, cc);
    }

    public static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
