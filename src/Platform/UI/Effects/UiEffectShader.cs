/*
 * Draws a graphic with its effects between a call to Begin and a call to End. Begin reduces the
 * parameters to a Variant, gets the matching program from Load, which compiles it once and caches
 * it, then uploads the remaining values as uniforms through the Set overloads. The cache, the
 * current program and the failure flag are static and unlocked, and the raylib calls need the
 * thread that owns the GL context. When Begin returns false nothing has been switched, so End
 * belongs only after a Begin that returned true.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Color = Versefold.Platform.Core.Color;

namespace Versefold.Platform.UI.Effects;

/// <summary>
/// The fragment shader (GLSL 330) behind the UI effects: an anti-aliased radial fill mask, a
/// two- or four-colour gradient, and a grayscale, sepia or negative tone, each optional. Each
/// combination of effects in use is its own variant, compiled on first use with the choices as
/// constants: software GL runs every branch of a shader for every pixel, so one shader with the
/// choices as uniforms cost three times a plain draw even with every effect off. If the driver
/// refuses it, graphics draw without effects.
/// </summary>
internal static class UiEffectShader
{
    /// <summary>
    /// The upper-case words are placeholders that Variant.Source fills in before compiling. The
    /// gradient multiplies first, then the radial mask, and the tone comes last, so it also tones
    /// the gradient's colours. A mask edge is a signed distance in pixels plus 0.5: a pixel centre
    /// on the edge gets 0.5, one half a pixel inside gets 1. With premultiplied colour, white
    /// equals the alpha, so a full negative of 0.2 at alpha 0.5 gives 0.3 and never exceeds the
    /// alpha.
    /// </summary>
    private const string Source = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 mapX;
        uniform vec3 mapY;
        uniform vec2 rectPixels;
        uniform vec2 rectUnits;
        const int radialMode = RADIAL_MODE;
        uniform vec2 radialCentre;
        uniform vec2 radialStart;
        uniform vec2 radialEnd;
        const int gradientMode = GRADIENT_MODE;
        uniform vec4 color1;
        uniform vec4 color2;
        uniform vec4 color3;
        uniform vec4 color4;
        uniform vec2 gradientTurn;
        uniform vec2 gradientOffset;
        const int toneMode = TONE_MODE;
        uniform float toneLevel;
        const int premultiplied = PREMULTIPLIED;
        out vec4 finalColor;

        float side(vec2 a, vec2 b) { return a.x * b.y - a.y * b.x; }

        // Clockwise wedge from radialStart to radialEnd; each edge is smoothed over one pixel.
        float radialCoverage(vec2 uv) {
            vec2 p = (uv - radialCentre) * rectPixels;
            vec2 s = normalize(radialStart * rectPixels);
            vec2 e = normalize(radialEnd * rectPixels);
            float a = clamp(0.5 + side(p, s), 0.0, 1.0);
            float b = clamp(0.5 + side(e, p), 0.0, 1.0);
            return radialMode == 1 ? min(a, b) : max(a, b);
        }

        vec4 gradient(vec2 uv) {
            vec2 p = (uv - 0.5) * rectUnits;
            float ca = gradientTurn.x;
            float sa = gradientTurn.y;
            if (gradientMode == 1) {
                vec2 d = vec2(-sa, -ca);
                float extent = abs(d.x) * rectUnits.x + abs(d.y) * rectUnits.y;
                float t = clamp(dot(p, d) / max(extent, 1e-4) + 0.5 - gradientOffset.y, 0.0, 1.0);
                return mix(color1, color2, t);
            }
            vec2 q = vec2(p.x * ca - p.y * sa, p.x * sa + p.y * ca) / max(rectUnits, vec2(1e-4)) + 0.5;
            float u = clamp(q.x - gradientOffset.x, 0.0, 1.0);
            float v = clamp(q.y - gradientOffset.y, 0.0, 1.0);
            return mix(mix(color3, color4, u), mix(color1, color2, u), v);
        }

        vec3 tone(vec3 rgb, float white) {
            if (toneMode == 1) {
                float g = dot(rgb, vec3(0.299, 0.587, 0.114));
                return mix(rgb, vec3(g), toneLevel);
            }
            if (toneMode == 2) {
                vec3 s = vec3(dot(rgb, vec3(0.393, 0.769, 0.189)), dot(rgb, vec3(0.349, 0.686, 0.168)), dot(rgb, vec3(0.272, 0.534, 0.131)));
                return mix(rgb, min(s, vec3(white)), toneLevel);
            }
            if (toneMode == 3)
                return mix(rgb, vec3(white) - rgb, toneLevel);
            return rgb;
        }

        void main() {
            vec3 frag = vec3(gl_FragCoord.xy, 1.0);
            vec2 uv = vec2(dot(mapX, frag), dot(mapY, frag));
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (gradientMode != 0) {
                vec4 g = gradient(uv);
                c *= premultiplied == 1 ? vec4(g.rgb * g.a, g.a) : g;
            }
            if (radialMode != 0) {
                float cover = radialCoverage(uv);
                if (premultiplied == 1) c *= cover; else c.a *= cover;
            }
            c.rgb = tone(c.rgb, premultiplied == 1 ? c.a : 1.0);
            finalColor = c;
        }
        """;

    /// <summary>
    /// The position here is the index Begin passes to Set, so toneLevel must stay at 13; inserting
    /// or reordering a name means renumbering those calls.
    /// </summary>
    private static readonly string[] Names =
    [
        "mapX", "mapY", "rectPixels", "rectUnits", "radialCentre", "radialStart", "radialEnd",
        "color1", "color2", "color3", "color4", "gradientTurn", "gradientOffset", "toneLevel",
    ];

    /// <summary>The effects one variant is compiled for.</summary>
    private readonly record struct Variant(int RadialMode, int GradientMode, ToneMode ToneMode, bool Premultiplied)
    {
        /// <summary>
        /// A tone at level 0 or below changes nothing, so it maps to None and shares the cheaper
        /// variant: sepia at level 0 uses the same program as no tone. Colours, angles and offsets
        /// stay out of the key, so animating them compiles nothing new.
        /// </summary>
        public static Variant Of(in EffectParameters p) =>
            new(p.RadialMode, p.GradientMode, p.ToneLevel > 0f ? p.ToneMode : ToneMode.None, p.Premultiplied);

        /// <summary>
        /// Replace is case-sensitive, so RADIAL_MODE changes while radialMode stays. The tone goes
        /// in as its enum number, which ties the order of ToneMode to the shader's tests: Sepia
        /// becomes 2.
        /// </summary>
        public string Source() => UiEffectShader.Source
            .Replace("RADIAL_MODE", RadialMode.ToString(CultureInfo.InvariantCulture))
            .Replace("GRADIENT_MODE", GradientMode.ToString(CultureInfo.InvariantCulture))
            .Replace("TONE_MODE", ((int)ToneMode).ToString(CultureInfo.InvariantCulture))
            .Replace("PREMULTIPLIED", Premultiplied ? "1" : "0");
    }

    /// <summary>
    /// Locations runs parallel to Names; an entry is -1 where the program has no such uniform.
    /// </summary>
    private sealed record Compiled(Shader Shader, int[] Locations);

    private static readonly Dictionary<Variant, Compiled?> Variants = new();
    private static Compiled? _current;
    private static bool _failed;

    /// <summary>Switches drawing to the variant for these effects, with their uniforms; false when it cannot be used.</summary>
    public static bool Begin(in EffectParameters p)
    {
        if (Load(Variant.Of(p)) is not { } compiled)
            return false;
        // Must be set before the first Set call, which takes both the program and its locations
        // from here.
        _current = compiled;
        Raylib.BeginShaderMode(compiled.Shader);
        FlatShader.Yield();
        Set(0, p.MapX);
        Set(1, p.MapY);
        Set(2, p.RectPixels);
        Set(3, p.RectUnits);
        Set(4, p.RadialCentre);
        Set(5, p.RadialStart);
        Set(6, p.RadialEnd);
        Set(7, p.Color1);
        Set(8, p.Color2);
        Set(9, p.Color3);
        Set(10, p.Color4);
        // The angle is in radians. The shader's axis is (-sin, -cos) with y up: a quarter turn
        // negative gives (1, 0), left to right, and 0 gives (0, -1), top to bottom.
        var (sin, cos) = MathF.SinCos(p.GradientAngle);
        Set(11, new Vector2(cos, sin));
        Set(12, p.GradientOffset);
        // The level is stored unclamped, so 1.7 is drawn as 1; beyond 1 the shader's mix would
        // extrapolate past the full tone.
        Set(13, Math.Clamp(p.ToneLevel, 0f, 1f));
        return true;
    }

    public static void End()
    {
        Raylib.EndShaderMode();
        FlatShader.Resume();
    }

    private static Compiled? Load(Variant variant)
    {
        // Tested before the cache, so one failed compile also stops variants that compiled
        // earlier, and no later draw retries the compile.
        if (_failed)
            return null;
        if (Variants.TryGetValue(variant, out var known))
            return known;
        // A null vertex shader makes raylib use its default one, which supplies fragTexCoord and
        // fragColor.
        var shader = Raylib.LoadShaderFromMemory(null, variant.Source());
        // raylib falls back to its default shader when compiling fails, and that one passes the
        // validity check, so its id is compared as well.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            Log.Info("the UI effect shader could not be compiled; gradients, tones and radial fills are off");
            return null;
        }
        var compiled = new Compiled(shader, Names.Select(n => Raylib.GetShaderLocation(shader, n)).ToArray());
        Variants[variant] = compiled;
        return compiled;
    }

    // A variant's compiler drops the uniforms its effects do not read: those are left unset.
    private static void Set(int i, Vector2 v) => Set(i, v, ShaderUniformDataType.Vec2);
    private static void Set(int i, Vector3 v) => Set(i, v, ShaderUniformDataType.Vec3);
    private static void Set(int i, float v) => Set(i, v, ShaderUniformDataType.Float);
    private static void Set(int i, Color c) => Set(i, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);

    /// <summary>
    /// The type tells raylib how many floats to read from the value's memory, so it must match T;
    /// the overloads above keep each pair together.
    /// </summary>
    private static void Set<T>(int i, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (_current is { } c && c.Locations[i] >= 0)
            Raylib.SetShaderValue(c.Shader, c.Locations[i], value, type);
    }
}
