namespace Versefold.Platform.Archives;

/// <summary>An asset archive, or something in it, that cannot be opened or loaded; the message says why.</summary>
public sealed class ArchiveException : Exception
{
    public ArchiveException(string message, Exception? inner = null) : base(message, inner) { }
}
