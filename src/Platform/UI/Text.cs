using Versefold.Platform.Graphics.Fonts;
using Versefold.Platform.UI.Typography;

namespace Versefold.Platform.UI;

/// <summary>
/// Text in a rectangle, from a TrueType font (the system default when none is set) with the
/// system's fallback fonts for characters the font lacks. <see cref="FontSize"/> is the em size
/// in canvas units. With <see cref="SupportRichText"/> the tags b, i, color and size style runs.
/// </summary>
public class Text : Graphic
{
    private TextLayoutSettings? _settings;
    private TextLayout? _layout;

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    public Font? Font { get; set; }
    public float FontSize { get; set; } = 32f;
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether long lines wrap at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public VerticalOverflow VerticalOverflow { get; set; } = VerticalOverflow.Overflow;

    /// <summary>Fits the size between <see cref="MinSize"/> and <see cref="MaxSize"/> to the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinSize { get; set; } = 10f;
    public float MaxSize { get; set; } = 80f;
    public bool SupportRichText { get; set; }

    /// <summary>The layout for the current text and rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var settings = Settings(RectTransform?.Rect ?? default, Wrap, BestFit);
            if (_layout == null || settings != _settings)
            {
                _settings = settings;
                _layout = TextLayout.Build(settings);
            }
            return _layout;
        }
    }

    /// <summary>Size the text takes on one line per paragraph, at <see cref="FontSize"/>.</summary>
    public (float Width, float Height) PreferredSize
    {
        get
        {
            var layout = TextLayout.Build(Settings(default, wrap: false, bestFit: false));
            return (layout.Width, layout.Height);
        }
    }

    protected override void OnDraw(GraphicDraw draw) => GlyphPainter.Draw(draw, Layout, DrawColor);

    private TextLayoutSettings Settings(Core.Rect rect, bool wrap, bool bestFit) => new()
    {
        Text = Value ?? "",
        Rich = SupportRichText,
        Font = Font,
        Size = FontSize,
        Bold = FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
        Italic = FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic,
        Alignment = Alignment,
        LineSpacing = LineSpacing,
        Wrap = wrap,
        VerticalOverflow = VerticalOverflow,
        Rect = rect,
        BestFit = bestFit,
        MinSize = MinSize,
        MaxSize = MaxSize,
    };
}
