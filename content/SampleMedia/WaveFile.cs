/*
 * Writes a 44-byte header and then the samples, with the sizes computed beforehand from the array
 * length.
 */
namespace Versefold.Content;

/// <summary>Writes interleaved stereo floats as a 16-bit PCM WAV file.</summary>
public static class WaveFile
{
    public static void Write(string path, float[] interleaved, int sampleRate, int channels = 2)
    {
        using var w = new BinaryWriter(File.Create(path));
        var dataBytes = interleaved.Length * 2;
        w.Write("RIFF"u8);
        // This size excludes the eight bytes up to and including itself: 36 remaining header bytes
        // plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping first maps ±1 to ±32767; a louder sample would not fit a short.
        foreach (var s in interleaved)
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
    }
}
