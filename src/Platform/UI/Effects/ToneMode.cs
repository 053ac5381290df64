namespace Versefold.Platform.UI.Effects;

/// <summary>The colour treatment of a UI tone effect.</summary>
public enum ToneMode
{
    None,
    Grayscale,
    Sepia,
    Negative,
}
