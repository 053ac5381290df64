using Raylib_cs;
using Versefold.Platform.Core;

namespace Versefold.Platform.Graphics;

/// <summary>
/// Whether GPU work can happen now: the running engine has a window runner and the GL context
/// is up. Headless, textures stay on the CPU and nothing draws.
/// </summary>
public static class GraphicsDevice
{
    public static bool IsAvailable => Engine.Current is { HasGraphics: true } && Raylib.IsWindowReady();
}
