namespace Versefold.Platform.Recording;

/// <summary>A recording that produced no file: ffmpeg missing or failing, a full disk, a bad folder.</summary>
public sealed class RecordingException : Exception
{
    public RecordingException(string message, Exception? inner = null) : base(message, inner) { }
}
