using Versefold.Content;
using Versefold.Lyrics;
using Versefold.Platform.Audio;

namespace Versefold.Tests.App.Templates;

/// <summary>The sample project's song, lyrics and photo, made once by the sample media generator.</summary>
public sealed class SampleProject : IDisposable
{
    private readonly Lazy<string> _photo;

    public SampleProject()
    {
        Song = new AudioClip("sample song", new SongSynth(seed: 7).Render());
        Lyrics = LyricsDocument.Parse(SampleLyrics.Json());
        Folder = Directory.CreateTempSubdirectory("vf-sample-").FullName;
        _photo = new Lazy<string>(() =>
        {
            SamplePictures.Make(Folder);
            return Path.Combine(Folder, "photo.jpg");
        });
    }

    public AudioClip Song { get; }
    public LyricalData Lyrics { get; }
    public string Folder { get; }
    public string Photo => _photo.Value;

    /// <summary>Kick times of the song (every beat of every bar).</summary>
    public static double[] Kicks => Enumerable.Range(0, SongSynth.Bars * 4).Select(i => i * SongSynth.BeatSeconds).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
