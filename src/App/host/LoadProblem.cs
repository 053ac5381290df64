using Versefold.Shell;

namespace Versefold.Host;

/// <summary>A file that did not load: its kind, its name and the reason in plain words.</summary>
public sealed record LoadProblem(FileKind Kind, string File, string Reason)
{
    /// <summary>The words the app uses for it: "This song cannot be played (name): reason".</summary>
    public string Notice => LoadNotice.Text(NoticeOf(Kind), File, Reason);

    /// <summary>The reason's gist, for a short line.</summary>
    public string Gist => LoadNotice.Gist(NoticeOf(Kind), Reason);

    /// <summary>The notice with the reason's gist, for the status line.</summary>
    public string ShortNotice => LoadNotice.Text(NoticeOf(Kind), File, Gist);

    public static string NoticeOf(FileKind kind) => kind switch
    {
        FileKind.Song => LoadNotice.Song,
        FileKind.Lyrics => LoadNotice.Lyrics,
        FileKind.Photo => LoadNotice.Photo,
        FileKind.Video => LoadNotice.Video,
        _ => LoadNotice.Template,
    };

    public static FileKind? KindOf(string notice) => notice switch
    {
        LoadNotice.Song => FileKind.Song,
        LoadNotice.Lyrics => FileKind.Lyrics,
        LoadNotice.Photo => FileKind.Photo,
        LoadNotice.Video => FileKind.Video,
        LoadNotice.Template => FileKind.Template,
        _ => null,
    };
}
