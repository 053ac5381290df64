/*
 * Names four text styles as combinations of bold and italic.
 */
namespace Versefold.Platform.UI;

/// <summary>
/// Order matters: implicit values 0 to 3 make BoldAndItalic equal Bold | Italic.
/// </summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
