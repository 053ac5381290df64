using Versefold.Content;
using Versefold.Platform.Archives;
using Versefold.Platform.Core;
using Versefold.Templates;

namespace Versefold.Host;

/// <summary>
/// The project the desktop opens when it is given none: a sample template with a song, its lyrics
/// and a photo, all made on this machine the first time (build/sample/), never downloaded. It opens
/// as the phone app opens a single-image project, in one message.
/// </summary>
public static class SampleProject
{
    // Drawn over the user's picture; a black-background template would hide the photo.
    public const string PreferredTemplate = "SunsetGlow";

    public static string Folder => Path.Combine(ContentPaths.Root, "build", "sample");
    public static string Song => Path.Combine(Folder, "song.mp3");
    public static string Lyrics => Path.Combine(Folder, "lyrics.json");
    public static string Photo => Path.Combine(Folder, "photo.jpg");

    /// <summary>The sample project, its media made if missing; null when no sample template can be packed.</summary>
    public static Project? Create()
    {
        string? archive;
        try
        {
            var archives = BuiltInTemplates.EnsureBuilt();
            archive = archives.FirstOrDefault(a => Path.GetFileNameWithoutExtension(a) == PreferredTemplate) ?? archives.FirstOrDefault();
        }
        catch (ArchiveException e)
        {
            Log.Info("sample project: " + e.Message);
            return null;
        }
        if (archive == null)
        {
            Log.Info("sample project: there are no sample templates");
            return null;
        }
        EnsureMedia();
        using var pack = AssetArchive.Open(archive);
        return new Project { Template = archive, Blueprint = pack.BlueprintNames.First(), Song = Song, Lyrics = Lyrics, Photos = [Photo] };
    }

    /// <summary>Synthesises the song, writes its lyrics and draws the photos, each when missing.</summary>
    public static void EnsureMedia()
    {
        Directory.CreateDirectory(Folder);
        if (!File.Exists(Song))
        {
            var wav = Path.Combine(Folder, "song.wav");
            WaveFile.Write(wav, new SongSynth(seed: 7).Render(), SongSynth.SampleRate);
            var partial = Path.Combine(Folder, "song.partial.mp3");
            Ffmpeg.Run("-i", "file:" + wav, "-c:a", "libmp3lame", "-b:a", "192k", "-f", "mp3", "file:" + partial);
            File.Move(partial, Song, overwrite: true);
            File.Delete(wav);
        }
        if (!File.Exists(Lyrics))
            File.WriteAllText(Lyrics, SampleLyrics.Json(), new System.Text.UTF8Encoding(false));
        if (!File.Exists(Photo))
            SamplePictures.Make(Folder);
    }
}
