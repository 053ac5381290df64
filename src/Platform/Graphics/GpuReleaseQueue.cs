using System.Collections.Concurrent;
using Raylib_cs;

namespace Versefold.Platform.Graphics;

/// <summary>
/// GL objects whose owners were disposed or collected. GL calls are only legal on the frame
/// thread with the context current, so finalizers queue names here and the frame drains them.
/// </summary>
internal static class GpuReleaseQueue
{
    private static readonly ConcurrentQueue<(uint Texture, uint Framebuffer)> Pending = new();

    public static void Enqueue(uint texture, uint framebuffer = 0)
    {
        if (texture != 0 || framebuffer != 0)
            Pending.Enqueue((texture, framebuffer));
    }

    public static void Drain()
    {
        if (!GraphicsDevice.IsAvailable)
            return;
        while (Pending.TryDequeue(out var item))
        {
            if (item.Framebuffer != 0)
                Rlgl.UnloadFramebuffer(item.Framebuffer);
            if (item.Texture != 0)
                Rlgl.UnloadTexture(item.Texture);
        }
    }
}
