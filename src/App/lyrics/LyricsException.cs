namespace Versefold.Lyrics;

/// <summary>A lyrics file that cannot be read or is not a lyrics document; the message says why.</summary>
public sealed class LyricsException : Exception
{
    public LyricsException(string message, Exception? inner = null) : base(message, inner) { }

    /// <summary>Why, in plain words, without the file's path.</summary>
    public string Reason => InnerException switch
    {
        LyricsException parse => parse.Message,
        Platform.Storage.FileRefusedException refused => refused.Why,
        { } read when Message.EndsWith(read.Message, StringComparison.Ordinal) => "it cannot be read: " + read.Message,
        _ => Message,
    };
}
