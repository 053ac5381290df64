using System.Globalization;
using System.Text.Json;
using Versefold.Platform.Host;

namespace Versefold.Host;

/// <summary>
/// A whole project as the host hands it over: template, song, lyrics and the user's media, and the
/// host messages that open it, in the order the phone app sends them.
/// </summary>
public sealed record Project
{
    public required string Template { get; init; }
    public required string Blueprint { get; init; }
    public required string Song { get; init; }
    public required string Lyrics { get; init; }
    public IReadOnlyList<string> Photos { get; init; } = [];
    public string? Video { get; init; }
    public float TrimStartMs { get; init; }
    public float TrimEndMs { get; init; }

    /// <summary>A video is sent once the rest is showing, as a user would pick it afterwards.</summary>
    public const float VideoDelaySeconds = 2.5f;

    public IEnumerable<HostMessage> Messages()
    {
        switch (Photos.Count)
        {
            case 0:
                yield return new HostMessage("SelectMusic", "LoadMyLyricsAndSong", Song + "?" + Lyrics);
                yield return new HostMessage("LoadTemplate", "LoadMySingleTemplate", Template + "?" + Blueprint);
                break;
            case 1:
                yield return new HostMessage("LoadTemplate", "LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate",
                    string.Join('?', Photos[0], Song, Lyrics, Template, Blueprint));
                break;
            default:
                yield return new HostMessage("LoadTemplate", "LoadMultipleImagesSelectedByUser", JsonSerializer.Serialize(new
                {
                    Images = string.Join('?', Photos),
                    Song,
                    Lyrics,
                    TemplatePath = Template,
                    PrefabName = Blueprint,
                }));
                break;
        }
    }

    public HostMessage? VideoMessage() => Video == null
        ? null
        : new HostMessage("SelectVideo", "LoadVideoToLyrics", string.Join('?', Video,
            TrimStartMs.ToString(CultureInfo.InvariantCulture), TrimEndMs.ToString(CultureInfo.InvariantCulture)));
}
