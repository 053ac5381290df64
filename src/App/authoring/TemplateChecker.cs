/*
 * Collects the problems of a whole template into one list that the helpers add to as they go.
 * BlueprintEntries first settles which blueprints count, from the manifest or by searching the
 * blueprints folder. Each one is then read, run through a BlueprintChecker, and tested for what a
 * template's root needs and, if it was found by searching, for its name. TemplateInstaller runs
 * the same check on a packed archive and refuses it if the list is not empty.
 */
using Versefold.Platform.Archives;
using Versefold.Platform.Scenes;
using Versefold.Templates;

namespace Versefold.Authoring;

/// <summary>
/// Checks a template as an author writes it (manifest.json, blueprints/*.json and the assets they
/// name), in its folder or packed, and lists every problem with its file, line and column. A
/// folder with no problems packs and loads.
/// </summary>
public static class TemplateChecker
{
    public const string BlueprintFolder = "blueprints";

    public static IReadOnlyList<TemplateProblem> Check(string folder, ComponentRegistry kinds) =>
        Directory.Exists(folder)
            ? Check(new FolderTemplateSource(folder), kinds)
            : [new(folder, 1, 1, "no such folder; expected a template folder holding blueprints/NAME.json")];

    public static IReadOnlyList<TemplateProblem> Check(ITemplateSource source, ComponentRegistry kinds)
    {
        var problems = new List<TemplateProblem>();
        var (entries, listed) = BlueprintEntries(source, problems);
        // Added only when nothing else was reported, since a manifest whose listed files are all
        // missing has already explained the empty list.
        if (entries.Count == 0 && problems.Count == 0)
            problems.Add(new(source.Display(BlueprintFolder), 1, 1, "no blueprint; expected at least one blueprints/NAME.json holding the template's object tree"));
        var assets = new AssetChecker(source);
        // Maps each accepted name to the file that first used it; the comparison is ordinal, so
        // "Stage" and "stage" are different names.
        var named = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            var file = source.Display(entry);
            byte[] bytes;
            try
            {
                bytes = source.Read(entry);
            }
            catch (Exception e) when (e is IOException or ArchiveException or UnauthorizedAccessException)
            {
                // An unreadable blueprint becomes a problem at 1:1 and the loop moves on, so the
                // other blueprints are still checked.
                problems.Add(new(file, 1, 1, e.Message));
                continue;
            }
            // Root and Name are read only after Check has run.
            var checker = new BlueprintChecker(file, bytes, kinds, assets);
            checker.Check();
            problems.AddRange(checker.Problems);
            if (checker.Root is { IsObject: true } root)
                CheckTemplateRoot(file, bytes, root, problems);
            // Listed blueprints have a name beside their entry in the manifest, so only those
            // found by searching are named from their own file.
            if (!listed)
                CheckBlueprintName(file, bytes, entry, checker.Name, named, problems);
        }
        return problems;
    }

    /// <summary>
    /// The name the packer gives a blueprint found under blueprints/ (its "name", else its file's
    /// name) must be one a template message can carry, and each one of the template's own.
    /// </summary>
    private static void CheckBlueprintName(string file, byte[] bytes, string entry, SourceJson? name,
        Dictionary<string, string> named, List<TemplateProblem> problems)
    {
        // With no name text the file name stands in: blueprints/intro.json gives "intro". A
        // missing name has no place in the file, so its problems point at 1:1.
        var text = name?.Text ?? Path.GetFileNameWithoutExtension(entry);
        var (line, column) = name != null ? SourceJson.Position(bytes, name.Offset) : (1, 1);
        // Only a name that passes both tests is recorded, so a third blueprint with the same name
        // is still reported against the first.
        if (ArchivePacker.BlueprintNameProblem(text) is { } problem)
            problems.Add(new(file, line, column, $"the blueprint name '{text}' {problem}; expected a name the gallery can show"));
        else if (named.TryGetValue(text, out var first))
            problems.Add(new(file, line, column, $"the blueprint name '{text}' is already the name of {first}; expected each blueprint of a template to have its own name"));
        else
            named[text] = file;
    }

    /// <summary>The blueprint entries the packer uses (the manifest's list when it gives one, else blueprints/*.json) and whether the manifest listed them.</summary>
    private static (List<string> Entries, bool Listed) BlueprintEntries(ITemplateSource source, List<TemplateProblem> problems)
    {
        if (source.Contains(ArchiveManifest.EntryName))
        {
            var manifestFile = source.Display(ArchiveManifest.EntryName);
            var bytes = source.Read(ArchiveManifest.EntryName);
            var listed = ManifestBlueprints(manifestFile, bytes, problems);
            // The JSON value of each entry is kept beside its path so that a missing file can be
            // reported where the manifest names it.
            foreach (var (entry, at) in listed.Where(e => !source.Contains(e.Entry)))
            {
                var (line, column) = SourceJson.Position(bytes, at.Offset);
                problems.Add(new(manifestFile, line, column, $"the blueprint entry '{entry}' names no file in the template"));
            }
            // One existing entry out of two listed returns that one, with the other already
            // reported. A manifest that lists no usable entry, even because its JSON is broken,
            // falls through to the search below.
            if (listed.Count > 0)
                return (listed.Select(e => e.Entry).Where(source.Contains).ToList(), true);
        }
        // The prefix test also takes in subfolders, so blueprints/a/b.json counts; the extension
        // may be in any case, but the folder name may not.
        return (source.Entries
            .Where(e => e.StartsWith(BlueprintFolder + "/", StringComparison.Ordinal) && e.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            .ToList(), false);
    }

    /// <summary>Reads the source manifest: {"name": TEXT, "blueprints": [{"name": TEXT, "entry": PATH}], "assets": {…}}.</summary>
    private static List<(string Entry, SourceJson At)> ManifestBlueprints(string file, byte[] bytes, List<TemplateProblem> problems)
    {
        void Report(long offset, string message)
        {
            var (line, column) = SourceJson.Position(bytes, offset);
            problems.Add(new(file, line, column, message));
        }
        SourceJson manifest;
        try
        {
            manifest = SourceJson.Parse(bytes, file);
        }
        catch (SourceJsonException e)
        {
            // The empty list sends BlueprintEntries on to the folder search, so blueprints are
            // checked even when the manifest cannot be parsed.
            problems.Add(e.Problem);
            return [];
        }
        var listed = new List<(string, SourceJson)>();
        if (!manifest.IsObject)
        {
            Report(manifest.Offset, $"expected a JSON object {{\"name\": \"…\"}}, found {manifest.Describe()}");
            return listed;
        }
        // The pattern does not match a missing member, so leaving out the name is accepted, while
        // an explicit null is reported as not being text. The assets and blueprints members work
        // the same way.
        if (manifest["name"] is { IsString: false } name)
            Report(name.Offset, $"expected the template's name as text, found {name.Describe()}");
        if (manifest["assets"] is { IsObject: false } assets)
            Report(assets.Offset, $"expected \"assets\": {{\"PATH\": {{…}}}}, found {assets.Describe()}");
        if (manifest["blueprints"] is not { } blueprints)
            return listed;
        if (!blueprints.IsArray)
        {
            Report(blueprints.Offset, $"expected \"blueprints\": [{{\"name\": …, \"entry\": \"blueprints/NAME.json\"}}], found {blueprints.Describe()}");
            return listed;
        }
        foreach (var b in blueprints.Items)
        {
            // A malformed item is reported and skipped, and the well-formed ones around it are
            // kept.
            if (b is { IsObject: true } && b["name"] is { IsString: true } && b["entry"] is { IsString: true } entry)
                listed.Add((entry.Text!, entry));
            else
                Report(b.Offset, $"expected {{\"name\": TEXT, \"entry\": \"blueprints/NAME.json\"}}, found {b.Describe()}");
        }
        return listed;
    }

    /// <summary>What the loader needs on a template's root: a TemplateData naming its lyric synchroniser.</summary>
    private static void CheckTemplateRoot(string file, byte[] bytes, SourceJson root, List<TemplateProblem> problems)
    {
        // Items is empty for a value that is not a list, so a "components" of the wrong kind ends
        // in the same message as a missing TemplateData.
        var data = root["components"]?.Items.FirstOrDefault(c => c.IsObject && c["kind"]?.Text == nameof(TemplateData));
        (int, int) At(SourceJson v) => SourceJson.Position(bytes, v.Offset);
        if (data == null)
        {
            var (line, column) = At(root);
            problems.Add(new(file, line, column, $"the root object has no {nameof(TemplateData)}; expected a component {{\"kind\": \"{nameof(TemplateData)}\", \"_myLyricSynchronizer\": {{\"ref\": ID}}, \"_Cameras\": [{{\"ref\": ID}}]}} on it"));
            return;
        }
        // An absent member and an explicit null both count as missing; any other value is let
        // through here without a look at its shape.
        if (data[nameof(TemplateData._myLyricSynchronizer)] is null or { IsNull: true })
        {
            var (line, column) = At(data);
            problems.Add(new(file, line, column, $"{nameof(TemplateData)} has no {nameof(TemplateData._myLyricSynchronizer)}; expected {{\"ref\": ID}} of the template's LyricalSync"));
        }
    }
}
