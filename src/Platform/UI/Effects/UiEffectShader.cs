using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Core;
using Color = Versefold.Platform.Core.Color;

namespace Versefold.Platform.UI.Effects;

/// <summary>
/// The one fragment shader (GLSL 330) behind the UI effects: an anti-aliased radial fill mask, a
/// two- or four-colour gradient, and a grayscale, sepia or negative tone, each optional. Loaded
/// on first use; if the driver refuses it, graphics draw without effects.
/// </summary>
internal static class UiEffectShader
{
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
        uniform int radialMode;
        uniform vec2 radialCentre;
        uniform vec2 radialStart;
        uniform vec2 radialEnd;
        uniform int gradientMode;
        uniform vec4 color1;
        uniform vec4 color2;
        uniform vec4 color3;
        uniform vec4 color4;
        uniform float gradientAngle;
        uniform vec2 gradientOffset;
        uniform int toneMode;
        uniform float toneLevel;
        uniform int premultiplied;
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
            float ca = cos(gradientAngle);
            float sa = sin(gradientAngle);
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

    private static readonly string[] Names =
    [
        "mapX", "mapY", "rectPixels", "rectUnits", "radialMode", "radialCentre", "radialStart", "radialEnd",
        "gradientMode", "color1", "color2", "color3", "color4", "gradientAngle", "gradientOffset",
        "toneMode", "toneLevel", "premultiplied",
    ];

    private static Shader _shader;
    private static int[] _locations = [];
    private static bool _failed;

    /// <summary>Switches drawing to the shader with these uniforms; false when it cannot be used.</summary>
    public static bool Begin(in EffectParameters p)
    {
        if (!Load())
            return false;
        Raylib.BeginShaderMode(_shader);
        Set(0, p.MapX);
        Set(1, p.MapY);
        Set(2, p.RectPixels);
        Set(3, p.RectUnits);
        Set(4, p.RadialMode);
        Set(5, p.RadialCentre);
        Set(6, p.RadialStart);
        Set(7, p.RadialEnd);
        Set(8, p.GradientMode);
        Set(9, p.Color1);
        Set(10, p.Color2);
        Set(11, p.Color3);
        Set(12, p.Color4);
        Raylib.SetShaderValue(_shader, _locations[13], p.GradientAngle, ShaderUniformDataType.Float);
        Set(14, p.GradientOffset);
        Set(15, (int)p.ToneMode);
        Raylib.SetShaderValue(_shader, _locations[16], Math.Clamp(p.ToneLevel, 0f, 1f), ShaderUniformDataType.Float);
        Set(17, p.Premultiplied ? 1 : 0);
        return true;
    }

    public static void End() => Raylib.EndShaderMode();

    private static bool Load()
    {
        if (_shader.Id != 0)
            return true;
        if (_failed)
            return false;
        _shader = Raylib.LoadShaderFromMemory(null, Source);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            _shader = default;
            Log.Info("the UI effect shader could not be compiled; gradients, tones and radial fills are off");
            return false;
        }
        _locations = Names.Select(n => Raylib.GetShaderLocation(_shader, n)).ToArray();
        return true;
    }

    private static void Set(int i, Vector2 v) => Raylib.SetShaderValue(_shader, _locations[i], v, ShaderUniformDataType.Vec2);
    private static void Set(int i, Vector3 v) => Raylib.SetShaderValue(_shader, _locations[i], v, ShaderUniformDataType.Vec3);
    private static void Set(int i, int v) => Raylib.SetShaderValue(_shader, _locations[i], v, ShaderUniformDataType.Int);
    private static void Set(int i, Color c) => Raylib.SetShaderValue(_shader, _locations[i], new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
}
