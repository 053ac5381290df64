using Versefold.Platform.Core;

namespace Versefold.Platform.UI.Effects;

/// <summary>
/// Tones the graphic on its object in the UI effect shader: the tone level blends from the
/// graphic's own colours (0) to the full tone (1). Disabling the component switches it off.
/// The level is stored as written and limited to 0..1 only when drawing.
/// </summary>
public sealed class UIToneEffect : Component
{
    public ToneMode ToneMode { get; set; } = ToneMode.Grayscale;
    public float ToneLevel { get; set; } = 1f;
}
