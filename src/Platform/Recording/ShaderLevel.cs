using Raylib_cs;

namespace Versefold.Platform.Recording;

/// <summary>
/// A graphics capability level in the phone engines' scale (30 = shader model 3, 35 = GLES 3.0,
/// 40 = shader model 4, 50 = shader model 5), taken from the GL version the renderer runs on.
/// </summary>
public static class ShaderLevel
{
    /// <summary>
    /// With no window (headless) there is no GL to ask; the level is that of the GL 3.3 core
    /// context the window runner always opens, so headless and window exports match.
    /// </summary>
    public const int Headless = 40;

    /// <summary>The level of the open window's GL, or <see cref="Headless"/>. Frame thread only.</summary>
    public static int Current => Raylib.IsWindowReady() ? For(Rlgl.GetVersion()) : Headless;

    public static int For(GlVersion version) => version switch
    {
        GlVersion.OpenGl11 => 20,
        GlVersion.OpenGl21 => 30,
        GlVersion.OpenGlEs20 => 30,
        GlVersion.OpenGl33 => 40,
        GlVersion.OpenGl43 => 50,
        _ => 35,
    };
}
