namespace Versefold.Lyrics;

/// <summary>A lyrics document: its lines in display order.</summary>
public class LyricalData
{
    public List<LyricalContent> _LyricalContent = new();
}
