using System.Numerics;
using Versefold.Platform.Core;

namespace Versefold.Platform.UI;

/// <summary>
/// Gives the canvas on its object a scale factor, so a UI authored for the 720 × 1280 reference
/// resolution fills surfaces of other sizes.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);
    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, between blends in log space.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public override void Awake() => GetComponent<Canvas>()?.UpdateLayout();
    public override void OnEnable() => GetComponent<Canvas>()?.UpdateLayout();

    public float ScaleFactorFor(Vector2 surface)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        var w = MathF.Max(surface.X, 1) / ReferenceResolution.X;
        var h = MathF.Max(surface.Y, 1) / ReferenceResolution.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}
