/*
 * Serves a template's files from a folder on disk; Contains and Read both go through Inside, which
 * turns an entry into a full path or null.
 */
using Versefold.Platform.Archives;

namespace Versefold.Authoring;

/// <summary>A template folder: entries are paths relative to it, read only when they stay inside it.</summary>
public sealed class FolderTemplateSource(string folder) : ITemplateSource
{
    private readonly string _full = Path.GetFullPath(folder);

    public string Display(string entry) => Path.Combine(folder, entry.Replace('/', Path.DirectorySeparatorChar));

    public bool Contains(string entry) => Inside(entry) is { } path && File.Exists(path);

    public byte[] Read(string entry)
    {
        var path = Inside(entry) ?? throw new IOException($"'{entry}' is outside the template folder");
        if (new FileInfo(path).Length > ArchiveLimits.Default.MaxEntryBytes)
            throw new IOException($"'{entry}' is larger than {ArchiveLimits.Default.MaxEntryBytes >> 20} MiB");
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// A dot at the start of any segment hides the file, so .git/config and a/.b.json are both left
    /// out.
    /// </summary>
    public IEnumerable<string> Entries =>
        Directory.EnumerateFiles(_full, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_full, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(e => !e.Split('/').Any(s => s.StartsWith('.')))
            .Order(StringComparer.Ordinal);

    private string? Inside(string entry)
    {
        // GetFullPath resolves ".." before the prefix test: in folder /a/t, the entry ../b.json
        // becomes /a/b.json and gives null.
        var path = Path.GetFullPath(Path.Combine(_full, entry));
        return path.StartsWith(_full + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }
}
