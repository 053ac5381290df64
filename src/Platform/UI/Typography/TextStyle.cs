using Versefold.Platform.Core;

namespace Versefold.Platform.UI.Typography;

/// <summary>The style of a run of text. A null colour means the text element's own colour.</summary>
public readonly record struct TextStyle(bool Bold, bool Italic, float Size, Color? Color);
