using System.IO.Compression;
using System.Text.Json;
using Versefold.Platform.Scenes;

namespace Versefold.Platform.Archives;

/// <summary>
/// Packs a source folder into a .vfpack. Every file becomes an entry under its relative path;
/// blueprints are the .json files under blueprints/, named by their "name" member or file name.
/// An optional manifest.json at the top gives the archive's "name", per-asset "assets" metadata
/// and, if it wants, an explicit "blueprints" list; "format" is written here. Hidden files are
/// skipped. The result is checked by opening it (and, given the component kinds, by loading
/// every blueprint) before it replaces the old archive, so a broken source fails the build.
/// </summary>
public static class ArchivePacker
{
    public const string Extension = ".vfpack";

    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly HashSet<string> Compressed = new(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg", ".gif", ".webp", ".ogg", ".mp3", ".mp4" };

    public static void Pack(string sourceFolder, string archivePath, ComponentRegistry? kinds = null, ArchiveLimits? limits = null)
    {
        limits ??= ArchiveLimits.Default;
        var target = Path.GetFullPath(archivePath);
        var outputFolder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(outputFolder);
        // Built beside the target under the same name, then renamed over it in one step.
        var scratch = Directory.CreateDirectory(Path.Combine(outputFolder, ".pack-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            var files = SourceFiles(sourceFolder, limits);
            var manifest = BuildManifest(sourceFolder, files, limits);
            var built = Path.Combine(scratch, Path.GetFileName(target));
            Write(built, manifest, files);
            using (var check = AssetArchive.Open(built, limits))
                if (kinds != null)
                    foreach (var name in check.BlueprintNames)
                        check.LoadBlueprint(name, kinds);
            File.Move(built, target, overwrite: true);
        }
        catch (Exception e) when (e is JsonException or IOException or ArchiveException)
        {
            throw new ArchiveException($"{sourceFolder}: cannot be packed: {e.Message}", e);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Packs each folder under <paramref name="sourcesRoot"/> into NAME.vfpack in
    /// <paramref name="outputFolder"/>, unless the archive is newer than all its sources.
    /// Returns every archive path, in name order.
    /// </summary>
    public static IReadOnlyList<string> PackAll(string sourcesRoot, string outputFolder, ComponentRegistry? kinds = null)
    {
        var archives = new List<string>();
        foreach (var folder in Directory.GetDirectories(sourcesRoot).Order(StringComparer.Ordinal))
        {
            var archive = Path.Combine(outputFolder, Path.GetFileName(folder) + Extension);
            if (IsStale(folder, archive))
                Pack(folder, archive, kinds);
            archives.Add(archive);
        }
        return archives;
    }

    private static bool IsStale(string folder, string archive)
    {
        if (!File.Exists(archive))
            return true;
        var built = File.GetLastWriteTimeUtc(archive);
        return Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Append(folder)
            .Any(p => File.GetLastWriteTimeUtc(p) > built);
    }

    /// <summary>Entry name → file, in ordinal order so the same sources give the same archive.</summary>
    private static SortedDictionary<string, string> SourceFiles(string folder, ArchiveLimits limits)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var entry = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            if (entry.Split('/').Any(s => s.StartsWith('.')) || entry == ArchiveManifest.EntryName)
                continue;
            if (EntryNames.Problem(entry, limits.MaxEntryNameLength) is { } problem)
                throw new ArchiveException($"'{entry}' cannot be an entry name: {problem}");
            files[entry] = file;
        }
        return files;
    }

    private static ArchiveManifest BuildManifest(string folder, SortedDictionary<string, string> files, ArchiveLimits limits)
    {
        var name = Path.GetFileName(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar));
        var source = Path.Combine(folder, ArchiveManifest.EntryName);
        ArchiveManifest? authored = null;
        if (File.Exists(source))
        {
            var json = JsonSerializer.SerializeToUtf8Bytes(WithFormat(File.ReadAllBytes(source)));
            authored = ArchiveManifest.Parse(json, name, limits);
        }
        var blueprints = authored is { Blueprints.Count: > 0 }
            ? authored.Blueprints.ToList()
            : files.Where(f => f.Key.StartsWith("blueprints/", StringComparison.Ordinal) && f.Key.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                   .Select(f => new ManifestBlueprint(BlueprintName(f.Key, f.Value), f.Key))
                   .ToList();
        if (blueprints.FirstOrDefault(b => BlueprintNameProblem(b.Name) != null) is { } odd)
            throw new ArchiveException($"the blueprint name '{odd.Name}' {BlueprintNameProblem(odd.Name)}: it could never be loaded");
        var duplicate = blueprints.GroupBy(b => b.Name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
            throw new ArchiveException($"two blueprints are named '{duplicate.Key}'");
        return new ArchiveManifest(authored?.Name ?? name, blueprints, authored?.Assets);
    }

    /// <summary>
    /// Why a blueprint could not be asked for by name, or null: a host message carries it as
    /// "archive?blueprint", so a '?' (or a line break, or a control character) would split or end it.
    /// </summary>
    public static string? BlueprintNameProblem(string name) =>
        name.Contains('?') ? "holds a '?', which separates the fields of a template message"
        : name.Any(char.IsControl) ? "holds a control character or line break"
        : name.Trim().Length == 0 ? "is blank"
        : null;

    /// <summary>The authored manifest with the format this packer writes, so it parses like a packed one.</summary>
    private static Dictionary<string, JsonElement> WithFormat(byte[] authored)
    {
        var members = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(authored)
            ?? throw new ArchiveException("the source manifest is empty");
        members["format"] = JsonSerializer.SerializeToElement(ArchiveManifest.SupportedFormat);
        return members;
    }

    private static string BlueprintName(string entry, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString()!
                : Path.GetFileNameWithoutExtension(file);
        }
        catch (JsonException e)
        {
            throw new ArchiveException($"{entry}: not valid JSON: {e.Message}", e);
        }
    }

    private static void Write(string path, ArchiveManifest manifest, SortedDictionary<string, string> files)
    {
        using var zip = new ZipArchive(new FileStream(path, FileMode.Create, FileAccess.Write), ZipArchiveMode.Create);
        AddEntry(zip, ArchiveManifest.EntryName, CompressionLevel.Optimal, s => s.Write(manifest.ToJson()));
        foreach (var (entry, file) in files)
        {
            var level = Compressed.Contains(Path.GetExtension(file)) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
            AddEntry(zip, entry, level, s =>
            {
                using var input = File.OpenRead(file);
                input.CopyTo(s);
            });
        }
    }

    private static void AddEntry(ZipArchive zip, string name, CompressionLevel level, Action<Stream> write)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        write(stream);
    }
}
