using Raylib_cs;

namespace Versefold.Platform.Rendering;

/// <summary>
/// A fragment shader that paints the vertex colour and samples nothing, for plain colour. Raylib
/// draws plain colour through its 1 × 1 white texture; software GL still samples it for every
/// pixel, and a full 720 × 1280 blended quad costs 0.43 ms flat against 0.65 ms sampled.
/// While another shader is in use (<see cref="Yield"/>), plain colour is drawn through that one.
/// </summary>
internal static class FlatShader
{
    private const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private static readonly LazyShader Compiled = new(Source,
        "the flat colour shader could not be compiled; plain colour is drawn through the default shader");
    private static int _yielding;

    /// <summary>Whether plain colour is drawn flat at all (off to compare with the sampled way).</summary>
    internal static bool Enabled { get; set; } = true;

    /// <summary>
    /// Switches what is drawn next to the flat shader; false (nothing changed) when another shader
    /// is in use or it cannot be compiled. Pair with <see cref="End"/>.
    /// </summary>
    public static unsafe bool Begin()
    {
        if (!Switchable || Compiled.Get() is not { } shader)
            return false;
        Rlgl.SetShader(shader.Id, shader.Locs);
        return true;
    }

    /// <summary>
    /// Whether drawings that sample nothing may switch to a shader of their own now (the flat
    /// shader, or one like the soft light's): not while another shader is in use, nor when the
    /// sampled way is asked for.
    /// </summary>
    internal static bool Switchable => Enabled && _yielding == 0;

    /// <summary>Draws what the flat shader was given and goes back to Raylib's default shader.</summary>
    public static unsafe void End() => Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());

    /// <summary>Another shader is in use until <see cref="Resume"/>: plain colour goes through it.</summary>
    public static void Yield() => _yielding++;

    public static void Resume() => _yielding = Math.Max(0, _yielding - 1);
}
