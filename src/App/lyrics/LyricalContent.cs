namespace Versefold.Lyrics;

/// <summary>
/// One lyric line. <see cref="LyricsTime"/> is the time in seconds, from the start of the lyrics,
/// at which this line gives way to the next one; it stays text and is parsed when used
/// (<see cref="LyricsTimeFormat.Parse"/>).
/// </summary>
public class LyricalContent
{
    public string Lyrics = "";
    public string LyricsTime = "";
}
