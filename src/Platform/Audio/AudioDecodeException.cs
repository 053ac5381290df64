namespace Versefold.Platform.Audio;

/// <summary>A file that could not become a clip; the message says why, in words for the user.</summary>
public sealed class AudioDecodeException : Exception
{
    public AudioDecodeException(string message) : base(message) { }
}
