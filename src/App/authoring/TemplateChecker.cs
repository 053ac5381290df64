using Versefold.Platform.Archives;
using Versefold.Platform.Scenes;
using Versefold.Templates;

namespace Versefold.Authoring;

/// <summary>
/// Checks a template folder as an author writes it (manifest.json, blueprints/*.json and the
/// assets they name) and lists every problem with its file, line and column. A folder with no
/// problems packs and loads.
/// </summary>
public static class TemplateChecker
{
    public const string BlueprintFolder = "blueprints";

    public static IReadOnlyList<TemplateProblem> Check(string folder, ComponentRegistry kinds)
    {
        if (!Directory.Exists(folder))
            return [new(folder, 1, 1, "no such folder; expected a template folder holding blueprints/NAME.json")];
        var problems = new List<TemplateProblem>();
        var entries = BlueprintEntries(folder, problems);
        if (entries.Count == 0 && problems.Count == 0)
            problems.Add(new(Path.Combine(folder, BlueprintFolder), 1, 1, "no blueprint; expected at least one blueprints/NAME.json holding the template's object tree"));
        var assets = new AssetChecker(folder);
        foreach (var entry in entries)
        {
            var file = Path.Combine(folder, entry);
            var checker = new BlueprintChecker(file, File.ReadAllBytes(file), kinds, assets);
            checker.Check();
            problems.AddRange(checker.Problems);
            if (checker.Root is { IsObject: true } root)
                CheckTemplateRoot(file, File.ReadAllBytes(file), root, problems);
        }
        return problems;
    }

    /// <summary>The blueprint entries the packer will use: the manifest's list when it gives one, else blueprints/*.json.</summary>
    private static List<string> BlueprintEntries(string folder, List<TemplateProblem> problems)
    {
        var manifestFile = Path.Combine(folder, ArchiveManifest.EntryName);
        if (File.Exists(manifestFile) && ManifestBlueprints(manifestFile, problems) is { Count: > 0 } listed)
            return listed.Where(e => File.Exists(Path.Combine(folder, e.Entry)) || Missing(e, problems, manifestFile)).Select(e => e.Entry).ToList();
        var dir = Path.Combine(folder, BlueprintFolder);
        return Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'))
                .Where(e => !e.Split('/').Any(s => s.StartsWith('.')))
                .Order(StringComparer.Ordinal).ToList()
            : [];
    }

    private static bool Missing((string Entry, SourceJson At) e, List<TemplateProblem> problems, string manifestFile)
    {
        var (line, column) = SourceJson.Position(File.ReadAllBytes(manifestFile), e.At.Offset);
        problems.Add(new(manifestFile, line, column, $"the blueprint entry '{e.Entry}' names no file in the template folder"));
        return false;
    }

    /// <summary>Reads the source manifest: {"name": TEXT, "blueprints": [{"name": TEXT, "entry": PATH}], "assets": {…}}.</summary>
    private static List<(string Entry, SourceJson At)> ManifestBlueprints(string file, List<TemplateProblem> problems)
    {
        var bytes = File.ReadAllBytes(file);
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
            problems.Add(e.Problem);
            return [];
        }
        var listed = new List<(string, SourceJson)>();
        if (!manifest.IsObject)
        {
            Report(manifest.Offset, $"expected a JSON object {{\"name\": \"…\"}}, found {manifest.Describe()}");
            return listed;
        }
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
        var data = root["components"]?.Items.FirstOrDefault(c => c.IsObject && c["kind"]?.Text == nameof(TemplateData));
        (int, int) At(SourceJson v) => SourceJson.Position(bytes, v.Offset);
        if (data == null)
        {
            var (line, column) = At(root);
            problems.Add(new(file, line, column, $"the root object has no {nameof(TemplateData)}; expected a component {{\"kind\": \"{nameof(TemplateData)}\", \"_myLyricSynchronizer\": {{\"ref\": ID}}, \"_Cameras\": [{{\"ref\": ID}}]}} on it"));
            return;
        }
        if (data[nameof(TemplateData._myLyricSynchronizer)] is null or { IsNull: true })
        {
            var (line, column) = At(data);
            problems.Add(new(file, line, column, $"{nameof(TemplateData)} has no {nameof(TemplateData._myLyricSynchronizer)}; expected {{\"ref\": ID}} of the template's LyricalSync"));
        }
    }
}
