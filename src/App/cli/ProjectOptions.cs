using System.Globalization;
using Versefold.Host;
using Versefold.Platform.Archives;

namespace Versefold.Cli;

/// <summary>
/// PROJECT OPTIONS: --template ARCHIVE --blueprint NAME --song FILE --lyrics FILE
/// (--photo FILE | --photos FILE,FILE,… | --video FILE --trim START_MS:END_MS).
/// Without --blueprint the archive's first blueprint is used.
/// </summary>
public static class ProjectOptions
{
    private static readonly string[] Names = ["--template", "--blueprint", "--song", "--lyrics", "--photo", "--photos", "--video", "--trim"];

    /// <summary>Takes the project options out of <paramref name="args"/>; null when none were given.</summary>
    public static Project? Parse(List<string> args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count;)
        {
            if (!Names.Contains(args[i]))
            {
                i++;
                continue;
            }
            if (i + 1 >= args.Count)
                throw new UsageException($"{args[i]} needs a value");
            values[args[i]] = args[i + 1];
            args.RemoveRange(i, 2);
        }
        return values.Count == 0 ? null : Build(values);
    }

    private static Project Build(Dictionary<string, string> v)
    {
        string Required(string name) => v.TryGetValue(name, out var value) ? value : throw new UsageException($"a project needs {name}");
        var template = ExistingFile(Required("--template"), "--template");
        var media = new[] { "--photo", "--photos", "--video" }.Count(v.ContainsKey);
        if (media > 1)
            throw new UsageException("give one of --photo, --photos and --video");
        if (v.ContainsKey("--trim") != v.ContainsKey("--video"))
            throw new UsageException("--video and --trim go together");
        var photos = v.TryGetValue("--photo", out var photo) ? [photo]
            : v.TryGetValue("--photos", out var list) ? list.Split(',', StringSplitOptions.RemoveEmptyEntries) : [];
        var (start, end) = v.TryGetValue("--trim", out var trim) ? Trim(trim) : (0f, 0f);
        return new Project
        {
            Template = template,
            Blueprint = v.TryGetValue("--blueprint", out var blueprint) ? blueprint : FirstBlueprint(template),
            Song = ExistingFile(Required("--song"), "--song"),
            Lyrics = ExistingFile(Required("--lyrics"), "--lyrics"),
            Photos = photos.Select(p => ExistingFile(p, "--photo")).ToArray(),
            Video = v.TryGetValue("--video", out var video) ? ExistingFile(video, "--video") : null,
            TrimStartMs = start,
            TrimEndMs = end,
        };
    }

    private static string ExistingFile(string path, string option)
    {
        var full = Path.GetFullPath(path);
        return File.Exists(full) ? full : throw new UsageException($"{option}: no file '{path}'");
    }

    private static string FirstBlueprint(string archivePath)
    {
        try
        {
            using var archive = AssetArchive.Open(archivePath);
            return archive.BlueprintNames.FirstOrDefault() ?? throw new UsageException($"--template: '{archivePath}' holds no blueprint");
        }
        catch (ArchiveException e)
        {
            throw new UsageException("--template: " + e.Message);
        }
    }

    private static (float, float) Trim(string text)
    {
        var parts = text.Split(':');
        if (parts.Length == 2 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var start) &&
            float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var end) && start >= 0 && end > start)
            return (start, end);
        throw new UsageException($"--trim takes START_MS:END_MS with START below END, not '{text}'");
    }
}
