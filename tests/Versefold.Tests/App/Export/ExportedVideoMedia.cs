using Versefold.Content;
using Versefold.Platform.Graphics;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.Export;

/// <summary>
/// What a short end-to-end export is made of, written once into a temporary folder: a song of lone
/// kick drums on silence, an LRC document of two lines, a photo whose left half is blue and right
/// half green, and a clip that is red for 1.5 s and then blue.
/// </summary>
public sealed class ExportedVideoMedia : IDisposable
{
    public const double SongSeconds = 4.0;
    public const int Rate = 48000;

    /// <summary>When the LRC lines start.</summary>
    public const double FirstLine = 1.5, SecondLine = 3.0;

    public static readonly double[] Kicks = [0.6, 1.3113, 2.0226, 2.7339, 3.4452];

    public string Folder { get; } = Directory.CreateTempSubdirectory("vf-e2e-media-").FullName;
    public string Song => Path.Combine(Folder, "kicks.wav");
    public string Lyrics => Path.Combine(Folder, "two lines.lrc");
    public string Photo => Path.Combine(Folder, "blue and green.png");
    public string Clip => Path.Combine(Folder, "red then blue.mp4");

    public ExportedVideoMedia()
    {
        WaveFile.Write(Song, KickTrack(), Rate);
        File.WriteAllText(Lyrics, $"[00:01.50]Hello bright world\n[00:03.00]Second line here\n");
        WritePhoto(Photo, 400, 600);
        AudioFixtures.Ffmpeg(["-f", "lavfi", "-i", "color=c=red:s=320x568:d=1.5:r=30", "-f", "lavfi", "-i",
            "color=c=blue:s=320x568:d=1.5:r=30", "-filter_complex", "[0][1]concat=n=2:v=1", "-c:v", "libx264",
            "-pix_fmt", "yuv420p", "file:" + Clip]);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    private static float[] KickTrack()
    {
        var samples = new float[(int)(SongSeconds * Rate) * 2];
        foreach (var at in Kicks)
            KickDrum.Add(samples, Rate, at);
        return samples;
    }

    private static void WritePhoto(string path, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = x < width / 2 ? ((byte)0x20, (byte)0x40, (byte)0xff, (byte)255)
                    : ((byte)0x20, (byte)0xff, (byte)0x40, (byte)255);
            }
        PngEncoder.Save(path, width, height, rgba);
    }
}
