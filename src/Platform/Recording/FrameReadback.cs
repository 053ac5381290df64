using System.Runtime.InteropServices;
using Raylib_cs;

namespace Versefold.Platform.Recording;

/// <summary>
/// Reads the pixels of the framebuffer being drawn as GL holds them: 8-bit RGBA, rows bottom-up,
/// straight into the caller's buffer.
/// </summary>
/// <remarks>
/// Reading through two pixel buffer objects, a frame behind, measured no faster here (software
/// GL copies at once either way: 720 × 1280 at 44 against 46 fps, 1080 × 1920 at 22 against 25),
/// so the read is plain and synchronous.
/// </remarks>
internal static unsafe partial class FrameReadback
{
    private const uint Rgba = 0x1908, UnsignedByte = 0x1401;

    public static void Read(int width, int height, Span<byte> rgba)
    {
        if (rgba.Length < width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes cannot hold {width} × {height} RGBA pixels");
        Rlgl.DrawRenderBatchActive();
        fixed (byte* data = rgba)
            ReadPixels(0, 0, width, height, Rgba, UnsignedByte, data);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, byte* data);
}
