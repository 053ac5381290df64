using Versefold.Platform.UI;

namespace Versefold.Lyrics;

/// <summary>One animation slot of a lyric synchroniser: every text element in it shows the same line.</summary>
public class LyricalTextData
{
    public List<Text> _Text = new();
    public List<RichText> _RichText = new();
}
