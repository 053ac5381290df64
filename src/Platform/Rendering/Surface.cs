using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Graphics;

namespace Versefold.Platform.Rendering;

/// <summary>
/// Where drawing goes: a render texture, or a rectangle of the window (x, y from its top-left).
/// Target pixels of a surface start at its own top-left.
/// </summary>
internal readonly record struct Surface(RenderTexture? Texture, int X, int Y, int Width, int Height)
{
    public static Surface Of(RenderTexture texture) => new(texture, 0, 0, texture.Width, texture.Height);

    /// <summary>gl_FragCoord (origin at the framebuffer's bottom-left) to this surface's pixels (top-left, y down).</summary>
    public Matrix3x2 FragmentToTarget
    {
        get
        {
            var top = Texture != null ? Height : (GraphicsDevice.IsAvailable ? Raylib.GetRenderHeight() : Height) - Y;
            return new Matrix3x2(1, 0, 0, -1, -X, top);
        }
    }
}
