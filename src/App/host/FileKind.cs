namespace Versefold.Host;

/// <summary>What a file given to the host is for.</summary>
public enum FileKind
{
    Unknown,
    Song,
    Lyrics,
    Template,
    Video,
    Photo,

    /// <summary>A folder (where videos go), chosen in the settings.</summary>
    Folder,
}
