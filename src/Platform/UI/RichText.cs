namespace Versefold.Platform.UI;

/// <summary>A text element with rich-text tags on: &lt;b&gt;, &lt;i&gt;, &lt;color=…&gt;, &lt;size=…&gt;.</summary>
public sealed class RichText : Text
{
    public RichText() => SupportRichText = true;
}
