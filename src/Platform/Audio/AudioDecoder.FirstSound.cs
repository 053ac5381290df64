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
        if (path.Length == 0 || path.Contains('\0'))
            throw new AudioDecodeException($"'{path.Replace("\0", "")}': not a usable file path");
        var full = Path.GetFullPath(path);
        var name = Path.GetFileName(full);
        CheckFile(full, name);
        try
        {
            if (ContainerCheck.FindTruncation(full) is { } cut)
                throw new AudioDecodeException($"{name}: {cut}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioDecodeException($"{name}: {e.Message}");
        }
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        var data = RunFfmpeg(full, name, new DecoderLog(full), limit.Token, cancel, timeout, CheckSeconds);
        if (data.Length == 0)
            throw new AudioDecodeException($"{name}: no sound could be decoded");
    }
}
