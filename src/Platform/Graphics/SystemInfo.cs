using System.Runtime.InteropServices;
using Raylib_cs;

namespace Versefold.Platform.Graphics;

/// <summary>What the graphics device can do: render-target formats, shader level, device kind.</summary>
public static partial class SystemInfo
{
    private const uint GlRenderer = 0x1F01;
    private static readonly Dictionary<RenderTextureFormat, bool> Probed = new();
    private static bool? _softwareRendering;

    /// <summary>
    /// The GL driver fills pixels on the CPU (Mesa's llvmpipe or softpipe): every pixel drawn costs
    /// CPU time, while copying pixels into a texture costs no more than the copy. False with no GL
    /// context.
    /// </summary>
    internal static bool SoftwareRendering
    {
        get
        {
            if (!GraphicsDevice.IsAvailable)
                return false;
            return _softwareRendering ??= IsSoftwareRenderer(Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? "");
        }
    }

    private static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Whether a render texture of this format can be drawn into. With a GL context the driver is
    /// asked (a tiny target is made and checked once per format); headless the answer is what every
    /// OpenGL 3.3 driver must support. Depth and shadow-map formats are not colour targets.
    /// </summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format)
    {
        if (ToPixelFormat(format) is not { } pixelFormat)
            return false;
        if (!GraphicsDevice.IsAvailable)
            return true;
        lock (Probed)
        {
            if (!Probed.TryGetValue(format, out var ok))
                Probed[format] = ok = Probe(pixelFormat);
            return ok;
        }
    }

    /// <summary>Unity-style shader level: 45 for OpenGL 3.3, 50 for 4.3, 0 with no GL context.</summary>
    public static int GraphicsShaderLevel => !GraphicsDevice.IsAvailable ? 0 : Rlgl.GetVersion() switch
    {
        GlVersion.OpenGl43 => 50,
        GlVersion.OpenGl33 => 45,
        GlVersion.OpenGlEs20 => 30,
        _ => 20,
    };

    public static string GraphicsDeviceType => GraphicsDevice.IsAvailable ? "OpenGLCore" : "Null";

    internal static PixelFormat? ToPixelFormat(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.ARGB32 or RenderTextureFormat.RGBA32 or RenderTextureFormat.BGRA32 or RenderTextureFormat.Default
            => PixelFormat.UncompressedR8G8B8A8,
        RenderTextureFormat.RGB565 => PixelFormat.UncompressedR5G6B5,
        RenderTextureFormat.ARGB4444 => PixelFormat.UncompressedR4G4B4A4,
        RenderTextureFormat.ARGB1555 => PixelFormat.UncompressedR5G5B5A1,
        RenderTextureFormat.ARGBHalf => PixelFormat.UncompressedR16G16B16A16,
        RenderTextureFormat.ARGBFloat => PixelFormat.UncompressedR32G32B32A32,
        _ => null,
    };

    /// <summary>A framebuffer with one colour texture of the format; Id 0 when incomplete.</summary>
    internal static unsafe RenderTexture2D MakeTarget(int width, int height, PixelFormat format)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            return default;
        Rlgl.EnableFramebuffer(framebuffer);
        var texture = Rlgl.LoadTexture(null, width, height, format, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = texture != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            if (texture != 0)
                Rlgl.UnloadTexture(texture);
            return default;
        }
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Raylib_cs.Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = format },
        };
    }

    private static bool Probe(PixelFormat format)
    {
        var target = MakeTarget(4, 4, format);
        if (target.Id == 0)
            return false;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Texture.Id);
        return true;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);
}
