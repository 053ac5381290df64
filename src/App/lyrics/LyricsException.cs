namespace Versefold.Lyrics;

/// <summary>A lyrics file that cannot be read or is not a lyrics document; the message says why.</summary>
public sealed class LyricsException : Exception
{
    public LyricsException(string message, Exception? inner = null) : base(message, inner) { }
}
