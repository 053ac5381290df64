using System.Numerics;
using Versefold.Platform.Core;

namespace Versefold.Platform.UI.Effects;

/// <summary>
/// Uniforms of one graphic's draw with the UI effect shader. Rect coordinates run 0..1 across
/// the graphic's rectangle, y up; directions are in those coordinates. A record for its equality:
/// the kept layers compare the parameters of every layer every frame, and a plain struct's
/// equality reads its fields by reflection.
/// </summary>
internal record struct EffectParameters
{
    /// <summary>gl_FragCoord to rect coordinates: u = dot(MapX, (x, y, 1)), v = dot(MapY, …).</summary>
    public Vector3 MapX;
    public Vector3 MapY;
    public Vector2 RectPixels;
    public Vector2 RectUnits;

    /// <summary>0 none, 1 the wedge inside both edges, 2 inside either (sweeps over half a turn).</summary>
    public int RadialMode;
    public Vector2 RadialCentre;
    public Vector2 RadialStart;
    public Vector2 RadialEnd;

    /// <summary>0 none, 1 two colours along an axis, 2 four corners.</summary>
    public int GradientMode;
    public Color Color1, Color2, Color3, Color4;
    public float GradientAngle;
    public Vector2 GradientOffset;

    public ToneMode ToneMode;
    public float ToneLevel;
    public bool Premultiplied;

    public readonly bool Any => RadialMode != 0 || GradientMode != 0 || (ToneMode != ToneMode.None && ToneLevel > 0f);
}
