namespace Versefold.Host;

/// <summary>Tells songs, lyrics files and template archives apart by their file names.</summary>
public static class MediaFiles
{
    private static readonly string[] Songs = [".mp3", ".m4a", ".aac", ".ogg", ".oga", ".opus", ".flac", ".wav", ".wma", ".webm"];
    private static readonly string[] LyricsFiles = [".json", ".lrc", ".srt", ".txt"];
    private static readonly string[] Templates = [Platform.Archives.ArchivePacker.Extension];

    public static FileKind Classify(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (Songs.Contains(ext))
            return FileKind.Song;
        if (LyricsFiles.Contains(ext))
            return FileKind.Lyrics;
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
            _ => ("Choose a file", new[] { "" }),
        };
        return (title, string.Join(' ', exts.Select(e => "*" + e)));
    }
}
