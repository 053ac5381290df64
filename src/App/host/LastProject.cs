using System.Text.Json;
using Versefold.Platform.Archives;
using Versefold.Platform.Core;
using Versefold.Platform.Storage;

namespace Versefold.Host;

/// <summary>
/// The user's last project (template, song, lyrics, photos or video with its trim), kept in the
/// settings folder so the next launch opens it again. The sliders are kept by the app itself, in
/// the settings store. A file that is missing, unreadable, or names a template, song or lyrics
/// that are gone gives no project (the sample opens instead); photos or a video that are gone are
/// simply left out.
/// </summary>
public sealed class LastProject
{
    public const string FileName = "last-project.json";

    /// <summary>More than any real project's paths: a larger file is not ours.</summary>
    public const int MaxBytes = 64 * 1024;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public LastProject(string path) => FilePath = path;

    public string FilePath { get; }

    /// <summary>The project kept beside the settings store, or null when there is none to open.</summary>
    public Project? Load()
    {
        if (!File.Exists(FilePath))
            return null;
        try
        {
            var project = JsonSerializer.Deserialize<Project>(RegularFile.ReadAllBytes(FilePath, MaxBytes), Json);
            return project == null ? null : Usable(project);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Info($"host: the last project cannot be read ({FilePath}): {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps the project, written whole under a temporary name and renamed over the old one.</summary>
    public void Save(Project project)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var partial = FilePath + ".partial";
            File.WriteAllBytes(partial, JsonSerializer.SerializeToUtf8Bytes(project, Json));
            File.Move(partial, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"host: the project cannot be kept for the next launch ({FilePath}): {e.Message}");
        }
    }

    private static Project? Usable(Project p)
    {
        if (!IsFile(p.Template) || !IsFile(p.Song) || !IsFile(p.Lyrics) || !HasBlueprint(p.Template, p.Blueprint))
        {
            Log.Info("host: the last project's template, song or lyrics are gone; the sample project opens");
            return null;
        }
        var photos = (p.Photos ?? []).Where(IsFile).ToArray();
        return p.Video != null && !IsFile(p.Video)
            ? p with { Photos = photos, Video = null, TrimStartMs = 0, TrimEndMs = 0 }
            : p with { Photos = photos };
    }

    private static bool IsFile(string? path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) || path.Contains('?'))
            return false;
        try
        {
            RegularFile.Check(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool HasBlueprint(string archive, string blueprint)
    {
        try
        {
            using var pack = AssetArchive.Open(archive);
            return pack.BlueprintNames.Contains(blueprint);
        }
        catch (ArchiveException)
        {
            return false;
        }
    }
}
