namespace Versefold.Platform.UI.Typography;

/// <summary>Text drawn in one style.</summary>
public readonly record struct TextRun(string Text, TextStyle Style);
