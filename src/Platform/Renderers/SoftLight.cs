using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Rendering;
using Color = Raylib_cs.Color;

namespace Versefold.Platform.Renderers;

/// <summary>
/// The soft light's falloff (<see cref="SpriteShape.Soft"/>) worked out per pixel by a fragment
/// shader that samples nothing, over an octagon around the light. Software GL fills a light by
/// its area this way; drawn as rings of vertex colours (a thousand thin triangles a light), or
/// from the atlas's sprite, a small light cost several times its area.
/// </summary>
internal static class SoftLight
{
    private const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float core;
        out vec4 finalColor;
        void main()
        {
            // fragTexCoord: the offset from the centre in units of the falloff's width.
            float t = max(length(fragTexCoord) - core, 0.0);
            float s = max(1.0 - t * t, 0.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * s * s);
        }
        """;

    private const int Sides = 8;
    /// <summary>The octagon's corners around a unit circle it holds.</summary>
    private static readonly Vector2[] Octagon = UnitCircle.Of(Sides).Select(p => p / MathF.Cos(MathF.PI / Sides)).ToArray();
    private static readonly LazyShader Compiled = new(Source,
        "the soft light shader could not be compiled; soft lights are drawn from the sprite atlas");
    private static int _coreLocation = -1;

    /// <summary>Lights drawn by the shader so far.</summary>
    internal static long Drawn { get; private set; }

    /// <summary>
    /// A full-strength core out to <paramref name="inner"/>, then the falloff out to
    /// <paramref name="outer"/>, <paramref name="passes"/> times over; false (nothing drawn) when
    /// the shader cannot be used here.
    /// </summary>
    public static unsafe bool Draw(Vector2 centre, float inner, float outer, Color colour, int passes)
    {
        if (!FlatShader.Switchable || Compiled.Get() is not { } shader)
            return false;
        if (_coreLocation < 0)
            _coreLocation = Raylib.GetShaderLocation(shader, "core");
        var width = MathF.Max(outer - inner, 1e-3f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(shader.Id, shader.Locs);
        var core = inner / width;
        Raylib.SetShaderValue(shader, _coreLocation, core, ShaderUniformDataType.Float);
        Rlgl.CheckRenderBatchLimit(passes * Sides * 3);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (var pass = 0; pass < passes; pass++)
            for (var s = 0; s < Sides; s++)
            {
                // Emitted the other way round: Raylib culls clockwise faces.
                Corner(centre, Vector2.Zero, width);
                Corner(centre, Octagon[s + 1] * outer, width);
                Corner(centre, Octagon[s] * outer, width);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Drawn++;
        return true;
    }

    /// <summary>A corner <paramref name="offset"/> pixels from the centre; the shader gets the offset in units of the falloff's width.</summary>
    private static void Corner(Vector2 centre, Vector2 offset, float width)
    {
        Rlgl.TexCoord2f(offset.X / width, offset.Y / width);
        Rlgl.Vertex2f(centre.X + offset.X, centre.Y + offset.Y);
    }
}
