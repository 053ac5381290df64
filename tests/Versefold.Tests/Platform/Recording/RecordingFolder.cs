namespace Versefold.Tests.Platform.Recording;

/// <summary>A private temp folder for one test's recordings, with the frames and tones they record.</summary>
public sealed class RecordingFolder : IDisposable
{
    public RecordingFolder() => Path = Directory.CreateTempSubdirectory("vf-rec-").FullName;

    public string Path { get; }

    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).ToArray()!;

    public static byte[] Solid(int width, int height, int rgb)
    {
        var frame = new byte[width * height * 4];
        for (var i = 0; i < frame.Length; i += 4)
        {
            frame[i] = (byte)(rgb >> 16);
            frame[i + 1] = (byte)(rgb >> 8);
            frame[i + 2] = (byte)rgb;
            frame[i + 3] = 255;
        }
        return frame;
    }

    /// <summary>Interleaved samples of a sine at <paramref name="hz"/>, starting at sample <paramref name="from"/>.</summary>
    public static float[] Tone(int rate, int channels, long from, int frames, double hz = 1000, float level = 0.5f)
    {
        var samples = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            var v = (float)(level * Math.Sin(2 * Math.PI * hz * (from + f) / rate));
            for (var c = 0; c < channels; c++)
                samples[f * channels + c] = v;
        }
        return samples;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
