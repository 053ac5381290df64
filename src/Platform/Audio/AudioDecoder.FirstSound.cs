namespace Versefold.Platform.Audio;

public static partial class AudioDecoder
{
    /// <summary>How much of the start a check decodes: enough for the decoder to reach real packets.</summary>
    public const double CheckSeconds = 0.5;

    /// <summary>
    /// Checks within moments that the file is a sound file: the same checks as a decode, then
    /// only its first half second decoded. Blocking: call it off the frame thread.
    /// </summary>
    /// <exception cref="AudioDecodeException">why the song cannot be played, naming the file</exception>
    public static void CheckFirstSound(string path, TimeSpan timeout, CancellationToken cancel = default)
    {
        var (full, name) = Checked(path);
        DecodeChecked(full, name, new DecoderLog(full), timeout, cancel, CheckSeconds);
    }
}
