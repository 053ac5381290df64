using Versefold.Platform.Core;
using Versefold.Platform.Graphics.Fonts;

namespace Versefold.Platform.UI.Typography;

/// <summary>Everything a text layout depends on; equal settings give the same layout.</summary>
public sealed record TextLayoutSettings
{
    public string Text { get; init; } = "";
    public bool Rich { get; init; }
    public Font? Font { get; init; }
    public float Size { get; init; } = 32f;
    public bool Bold { get; init; }
    public bool Italic { get; init; }
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;
    public float LineSpacing { get; init; } = 1f;
    public bool Wrap { get; init; } = true;
    public VerticalOverflow VerticalOverflow { get; init; } = VerticalOverflow.Overflow;

    /// <summary>The rectangle in the element's space (y up).</summary>
    public Rect Rect { get; init; }

    /// <summary>Shrink (or grow) the size between the limits to the largest that fits the rectangle.</summary>
    public bool BestFit { get; init; }
    public float MinSize { get; init; } = 10f;
    public float MaxSize { get; init; } = 80f;
}
