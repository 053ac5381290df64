using System.Numerics;
using Raylib_cs;

namespace Versefold.Platform.Rendering;

/// <summary>
/// The surfaces being drawn, innermost last. Entering or leaving one flushes Raylib's batch and
/// points GL's framebuffer, viewport, scissor and projection at the new surface, so a camera may
/// render while another surface is open (a recorder drawing from a post-render hook).
/// </summary>
internal static class SurfaceStack
{
    private static readonly Stack<Surface> Open = new();

    public static void Push(Surface surface)
    {
        surface.Texture?.WaitForRead();
        Draw2D.Flush();
        Draw2D.ResetState();
        Open.Push(surface);
        Apply(surface);
    }

    public static void Pop()
    {
        Draw2D.Flush();
        Draw2D.ResetState();
        Open.Pop();
        if (Open.TryPeek(out var outer))
            Apply(outer);
        else
            RestoreWindow();
    }

    /// <summary>Fills the current surface with a colour (premultiplied, as targets store it).</summary>
    public static void Clear(Core.Color color)
    {
        var c = Graphics.ColorBytes.ToRaylib(Graphics.ColorBytes.Premultiply(color));
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        Rlgl.ClearScreenBuffers();
    }

    private static void Apply(Surface s)
    {
        if (s.Texture != null)
        {
            Rlgl.EnableFramebuffer(s.Texture.Target.Id);
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, s.Width, s.Height);
        }
        else
        {
            Rlgl.DisableFramebuffer();
            var fromBottom = Raylib.GetRenderHeight() - s.Y - s.Height;
            Rlgl.Viewport(s.X, fromBottom, s.Width, s.Height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(s.X, fromBottom, s.Width, s.Height);
        }
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, s.Width, s.Height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Mirrored transforms turn quads over; 2D drawing shows both faces.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    private static void RestoreWindow()
    {
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableFramebuffer();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }
}
