using Versefold.Platform.Storage;

namespace Versefold.Platform.Audio;

public static partial class AudioDecoder
{
    private static readonly FileAhead<AudioClip> Ahead = new();

    /// <summary>
    /// Starts decoding a song that is about to be asked for, on a worker: the next
    /// <see cref="Decode"/> of the same, unchanged file takes that clip instead of decoding again.
    /// </summary>
    public static void DecodeAhead(string path, TimeSpan timeout) => Ahead.Start(path, full => DecodeNow(full, timeout));
}
