namespace Versefold.Host;

/// <summary>Tells songs, lyrics files, template archives, videos and photos apart by their file names.</summary>
public static class MediaFiles
{
    private static readonly string[] Songs = [".mp3", ".m4a", ".aac", ".ogg", ".oga", ".opus", ".flac", ".wav", ".wma", ".webm"];
    private static readonly string[] LyricsFiles = [".json", ".lrc", ".srt", ".txt"];
    private static readonly string[] Templates = [Platform.Archives.ArchivePacker.Extension];
    // .webm is taken for a song by its name; the video dialog still offers it.
    private static readonly string[] Videos = [".mp4", ".mov", ".m4v", ".mkv", ".avi", ".3gp"];
    // What the app's photo decoder reads.
    private static readonly string[] Photos = [".jpg", ".jpeg", ".png", ".bmp", ".webp", ".gif"];

    public static FileKind Classify(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (Songs.Contains(ext))
            return FileKind.Song;
        if (LyricsFiles.Contains(ext))
            return FileKind.Lyrics;
        if (Videos.Contains(ext))
            return FileKind.Video;
        if (Photos.Contains(ext))
            return FileKind.Photo;
        return Templates.Contains(ext) ? FileKind.Template : FileKind.Unknown;
    }

    /// <summary>A dialog title and the name patterns of one kind, space separated.</summary>
    public static (string Title, string Patterns) Filter(FileKind kind)
    {
        var (title, exts) = kind switch
        {
            FileKind.Song => ("Choose a song", Songs),
            FileKind.Lyrics => ("Choose the lyrics", LyricsFiles),
            FileKind.Template => ("Choose a template", Templates),
            FileKind.Video => ("Choose a video", [.. Videos, ".webm"]),
            FileKind.Photo => ("Choose one photo or several", Photos),
            _ => ("Choose a file", new[] { "" }),
        };
        return (title, string.Join(' ', exts.Select(e => "*" + e)));
    }
}
