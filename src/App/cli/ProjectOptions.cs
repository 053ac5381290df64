/*
 * Turns the project options on a command line into a Project, or into a UsageException that names
 * the option at fault. A command calls AddTo while it is being built and From once the line is
 * parsed. From gathers the given options by name and leaves the rules between them to Build, which
 * turns every path into the full path of an existing file. Only names and paths are checked here;
 * ProjectCheck reads the contents later. An archive is opened here only to find a blueprint when
 * none was named.
 */
using System.CommandLine;
using System.Globalization;
using Versefold.Host;
using Versefold.Platform.Archives;

namespace Versefold.Cli;

/// <summary>
/// PROJECT OPTIONS: --template ARCHIVE --blueprint NAME --song FILE --lyrics FILE
/// (--photo FILE | --photos FILE,FILE,… | --video FILE --trim START_MS:END_MS).
/// Without --blueprint the archive's first blueprint is used. One photo opens as a single-image
/// project, several as a multiple-image project. No name may hold "?": it separates the fields of
/// the app's messages.
/// </summary>
public static class ProjectOptions
{
    private static readonly Option<string> TemplateOption = Text("--template", "ARCHIVE", "the template archive (.vfpack)");
    private static readonly Option<string> BlueprintOption = Text("--blueprint", "NAME", "the archive's blueprint (default: its first)");
    private static readonly Option<string> SongOption = Text("--song", "FILE", "the song (mp3, ogg, wav, …)");
    private static readonly Option<string> LyricsOption = Text("--lyrics", "FILE", "its time-coded lyrics (JSON, LRC or SRT)");
    private static readonly Option<string> PhotoOption = Text("--photo", "FILE", "one photo behind the template");
    private static readonly Option<string> PhotosOption = Text("--photos", "FILE,FILE,…", "several photos cycling in a transition");
    private static readonly Option<string> VideoOption = Text("--video", "FILE", "a video behind the template (with --trim)");
    private static readonly Option<string> TrimOption = Text("--trim", "START_MS:END_MS", "the part of the video to use, in milliseconds");

    /// <summary>
    /// AddTo and From both walk this array, so an option missing from it would be neither accepted
    /// on the command line nor read.
    /// </summary>
    private static readonly Option<string>[] All =
        [TemplateOption, BlueprintOption, SongOption, LyricsOption, PhotoOption, PhotosOption, VideoOption, TrimOption];

    private static Option<string> Text(string name, string value, string description) =>
        new(name) { HelpName = value, Description = description };

    /// <summary>Adds the project options to a command that opens a project.</summary>
    public static void AddTo(Command command)
    {
        foreach (var option in All)
            command.Add(option);
    }

    /// <summary>The project the options give; null when none were given.</summary>
    /// <param name="template">The template when it comes from elsewhere (a template folder's packed copy); --template may not be given then.</param>
    public static Project? From(ParseResult result, string? template = null)
    {
        // Holds only the options that were given, keyed by name with the dashes, so Build can tell
        // an absent option by its missing key.
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var option in All)
            if (result.GetValue(option) is { } value)
                values[option.Name] = value;
        // Must come before the template is stored below, which would otherwise silently replace
        // the value of --template.
        if (template != null && values.ContainsKey(TemplateOption.Name))
            throw new UsageException("--template and --template-dir do not go together");
        // Counted before the outside template goes in: a template folder with no project options
        // gives null, not a complaint about a missing --song.
        if (values.Count == 0)
            return null;
        if (template != null)
            values[TemplateOption.Name] = template;
        return Build(values);
    }

    /// <summary>
    /// Expects at least one entry. Rules between options are tested before the song, lyrics and
    /// media paths, so a contradictory command line is reported ahead of a missing media file.
    /// </summary>
    private static Project Build(Dictionary<string, string> v)
    {
        string Required(string name) => v.TryGetValue(name, out var value) ? value : throw new UsageException($"a project needs {name}");
        var template = ExistingFile(Required("--template"), "--template");
        // Counts which of the three keys are present. Zero passes, and gives a project with no
        // photos and no video.
        var media = new[] { "--photo", "--photos", "--video" }.Count(v.ContainsKey);
        if (media > 1)
            throw new UsageException("give one of --photo, --photos and --video");
        // True when just one of the two is present, so the video never lacks its range and a range
        // never lacks its video.
        if (v.ContainsKey("--trim") != v.ContainsKey("--video"))
            throw new UsageException("--video and --trim go together");
        // Empty entries are dropped: "a.png,,b.png" gives two photos. The value of --photo is not
        // split, so a file with a comma in its name can only be given there.
        var photos = v.TryGetValue("--photo", out var photo) ? [photo]
            : v.TryGetValue("--photos", out var list) ? list.Split(',', StringSplitOptions.RemoveEmptyEntries) : [];
        // Without --trim both ends are 0, and the presence check above means there is no video
        // then either.
        var (start, end) = v.TryGetValue("--trim", out var trim) ? Trim(trim) : (0f, 0f);
        return new Project
        {
            Template = template,
            Blueprint = Sendable(v.TryGetValue("--blueprint", out var blueprint) ? blueprint : FirstBlueprint(template), "--blueprint"),
            Song = ExistingFile(Required("--song"), "--song"),
            Lyrics = ExistingFile(Required("--lyrics"), "--lyrics"),
            Photos = photos.Select(p => ExistingFile(p, v.ContainsKey("--photos") ? "--photos" : "--photo")).ToArray(),
            Video = v.TryGetValue("--video", out var video) ? ExistingFile(video, "--video") : null,
            TrimStartMs = start,
            TrimEndMs = end,
        };
    }

    /// <summary>
    /// Returns the full path, so the project no longer depends on the current folder. Folders are
    /// tested first because File.Exists is false for them too and would report them as missing.
    /// </summary>
    private static string ExistingFile(string path, string option)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
            throw new UsageException($"{option}: '{path}' is a folder, not a file");
        // The full path is tested for "?", so one in a parent folder's name is refused as well.
        return File.Exists(full) ? Sendable(full, option) : throw new UsageException($"{option}: no file '{path}'");
    }

    private static string Sendable(string text, string option) =>
        text.Contains('?') ? throw new UsageException($"{option}: '{text}' holds a '?', which the app reads as a field separator") : text;

    /// <summary>
    /// Reached only when --blueprint is absent. An archive that cannot be read becomes a usage
    /// error without the pointer to --help, since the option itself was used correctly.
    /// </summary>
    private static string FirstBlueprint(string archivePath)
    {
        try
        {
            using var archive = AssetArchive.Open(archivePath);
            return archive.BlueprintNames.FirstOrDefault()
                   ?? throw new UsageException($"--template: {Path.GetFileName(archivePath)}: the archive holds no blueprint", pointsToHelp: false);
        }
        catch (ArchiveException e)
        {
            throw new UsageException("--template: " + e.Message, pointsToHelp: false);
        }
    }

    /// <summary>
    /// "1500:4000" gives (1500, 4000). "-5:10" fails on its start, while "4000:1500", "10:10", "5"
    /// and "a:b" all fall through to the last error. The invariant culture keeps "." the decimal
    /// point on every system.
    /// </summary>
    private static (float, float) Trim(string text)
    {
        var parts = text.Split(':');
        if (parts.Length == 2 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var start) &&
            float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var end))
        {
            if (start < 0)
                throw new UsageException($"--trim takes START_MS:END_MS with START at 0 or more, not '{text}'");
            if (end > start)
                return (start, end);
        }
        throw new UsageException($"--trim takes START_MS:END_MS with START below END, not '{text}'");
    }
}
