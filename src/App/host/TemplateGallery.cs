using Versefold.Platform.Archives;
using Versefold.Platform.Core;
using Versefold.Templates;
using Versefold.Platform.Storage;

namespace Versefold.Host;

/// <summary>
/// The templates the host offers: the built-in ones and every archive in the user's templates
/// folder, one entry per blueprint; the built-in tools only when asked. An archive that cannot be
/// opened is logged and left out; so is a blueprint whose name could never be loaded, and an
/// archive with no blueprints. A huge archive lists its first <see cref="MaxPerArchive"/>
/// blueprints, so the gallery stays a few pages long; what was left out is in <see cref="Notes"/>.
/// </summary>
public sealed class TemplateGallery
{
    /// <summary>The most blueprints of one archive the gallery lists.</summary>
    public const int MaxPerArchive = 50;

    private readonly List<TemplateEntry> _entries = new();
    private readonly List<string> _notes = new();
    private readonly Dictionary<TemplateEntry, Task<bool>> _onBlack = new();

    public IReadOnlyList<TemplateEntry> Entries => _entries;

    /// <summary>What the gallery leaves out and why, one line for the user each.</summary>
    public IReadOnlyList<string> Notes => _notes;

    /// <summary>Also list the built-in tools (Calibration, for sync checks); off by default.</summary>
    public bool IncludeTools { get; set; }

    /// <summary>$XDG_DATA_HOME/versefold/templates, else ~/.local/share/versefold/templates.</summary>
    public static string UserFolder
    {
        get
        {
            var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(data))
                data = Path.Combine(HomeFolder.Path, ".local", "share");
            return Path.Combine(data, "versefold", "templates");
        }
    }

    /// <summary>Lists the built-in archives (packing stale ones first) and those of <paramref name="userFolder"/>.</summary>
    public void Scan(string? userFolder = null)
    {
        _entries.Clear();
        _notes.Clear();
        try
        {
            foreach (var archive in BuiltInTemplates.EnsureBuilt().Where(a => IncludeTools || !BuiltInTemplates.IsTool(a)))
                Add(archive);
        }
        catch (ArchiveException e)
        {
            Log.Info("host: built-in templates: " + e.Message);
        }
        var folder = userFolder ?? UserFolder;
        if (Directory.Exists(folder))
            foreach (var archive in Directory.GetFiles(folder, "*" + ArchivePacker.Extension).Order(StringComparer.Ordinal))
                Add(archive);
    }

    /// <summary>
    /// Whether the entry's template draws on black (the user's photo or video does not show in
    /// it): read off the frame thread the first time it is asked; null until known.
    /// </summary>
    public bool? DrawsOnBlack(TemplateEntry entry)
    {
        if (!_onBlack.TryGetValue(entry, out var reading))
            _onBlack[entry] = reading = Task.Run(() => TemplateLook.DrawsOnBlack(entry.Archive, entry.Blueprint));
        return reading.IsCompletedSuccessfully ? reading.Result : null;
    }

    /// <summary>Adds the blueprints of one archive (once); returns them, empty when it cannot be opened.</summary>
    public IReadOnlyList<TemplateEntry> Add(string archivePath)
    {
        var full = Path.GetFullPath(archivePath);
        var known = _entries.Where(e => e.Archive == full).ToList();
        if (known.Count > 0)
            return known;
        try
        {
            using var archive = AssetArchive.Open(full);
            var listing = TemplateListing.Of(archive, MaxPerArchive);
            var added = listing.Blueprints.Select(b => new TemplateEntry(full, b)).ToList();
            foreach (var note in listing.Notes(Path.GetFileName(full)))
            {
                Log.Info("host: " + note);
                _notes.Add(note);
            }
            _entries.AddRange(added);
            return added;
        }
        catch (ArchiveException e)
        {
            Log.Info("host: template archive skipped: " + e.Message);
            return [];
        }
    }
}
