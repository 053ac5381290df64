namespace Versefold.Platform.Rendering;

/// <summary>How drawn colours combine with the target.</summary>
public enum DrawBlend
{
    /// <summary>Straight alpha over the target; the target's alpha accumulates coverage.</summary>
    Alpha,

    /// <summary>Colours already multiplied by alpha (render textures drawn as pictures).</summary>
    Premultiplied,

    /// <summary>Light added to the target; the target's alpha is kept.</summary>
    Additive,
}
