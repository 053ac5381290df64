/*
 * Turns the archive's table of contents from JSON into an object and back. Parse opens the
 * document, and Read checks the format before it collects blueprints and asset metadata, passing
 * each entry name through the same name rule the zip directory must meet. ToJson writes the form
 * that Read accepts, so a parsed manifest can be stored again. The constructor checks nothing, so
 * code that builds a manifest directly, as the packer does, must check names itself.
 */
using System.Text.Json;

namespace Versefold.Platform.Archives;

/// <summary>
/// The archive's table of contents, entry "manifest.json":
/// {"format": 1, "name": "Neon", "blueprints": [{"name": "Neon", "entry": "blueprints/Neon.json"}],
///  "assets": {"textures/glow.png": {"filter": "bilinear"}}}. "assets" is optional metadata per
/// entry; members this version does not know are ignored.
/// </summary>
public sealed class ArchiveManifest
{
    /// <summary>
    /// Read compares for equality, so changing this number makes archives packed under the old one
    /// unreadable.
    /// </summary>
    public const int SupportedFormat = 1;
    public const string EntryName = "manifest.json";
    private const int MaxNameLength = 256;

    /// <summary>
    /// One empty instance shared by all lookups that find nothing, so it must stay unmodified.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> NoMetadata = new Dictionary<string, string>();

    /// <summary>
    /// Keeps the collections it is given rather than copying them, so a later change by the caller
    /// shows through.
    /// </summary>
    public ArchiveManifest(string name, IReadOnlyList<ManifestBlueprint> blueprints,
        IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? assets = null)
    {
        Name = name;
        Blueprints = blueprints;
        Assets = assets ?? new Dictionary<string, IReadOnlyDictionary<string, string>>();
    }

    public int Format => SupportedFormat;
    public string Name { get; }
    public IReadOnlyList<ManifestBlueprint> Blueprints { get; }
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Assets { get; }

    /// <summary>
    /// The match is case-sensitive. Parse refuses repeated names, so in a parsed manifest at most
    /// one blueprint fits.
    /// </summary>
    public ManifestBlueprint? FindBlueprint(string name) => Blueprints.FirstOrDefault(b => b.Name == name);

    /// <summary>
    /// Two blueprints may share an entry, since only names are checked for repeats; the first in
    /// manifest order wins.
    /// </summary>
    public ManifestBlueprint? FindBlueprintByEntry(string entry) => Blueprints.FirstOrDefault(b => b.Entry == entry);

    /// <summary>
    /// Never null: an entry without metadata gets the empty dictionary.
    /// </summary>
    public IReadOnlyDictionary<string, string> MetadataOf(string entry) => Assets.GetValueOrDefault(entry) ?? NoMetadata;

    /// <summary>Reads a manifest; throws <see cref="ArchiveException"/> when it is malformed.</summary>
    public static ArchiveManifest Parse(ReadOnlyMemory<byte> json, string fallbackName, ArchiveLimits limits)
    {
        try
        {
            // The document is disposed on return, so Read must copy what it keeps into strings.
            // The layout itself nests three levels deep; nesting past 16 raises the JsonException
            // caught below.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            return Read(doc.RootElement, fallbackName, limits);
        }
        catch (JsonException e)
        {
            throw new ArchiveException($"the manifest is not valid JSON: {e.Message}", e);
        }
    }

    private static ArchiveManifest Read(JsonElement root, string fallbackName, ArchiveLimits limits)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new ArchiveException("the manifest is not a JSON object");
        if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var version))
            throw new ArchiveException("the manifest has no format version; expected an archive made by `versefold pack DIR`, which writes it");
        // Checked before the other members, so a manifest with another layout is refused for its
        // version rather than for some member that looks wrong.
        if (version != SupportedFormat)
            throw new ArchiveException($"the manifest's format {version} is not supported (this version reads {SupportedFormat})");
        // The fallback covers only an absent name; one that is present but empty or not text is an
        // error.
        var name = root.TryGetProperty("name", out var n) ? Text(n, "name") : fallbackName;
        return new ArchiveManifest(name, ReadBlueprints(root, limits), ReadAssets(root, limits));
    }

    private static List<ManifestBlueprint> ReadBlueprints(JsonElement root, ArchiveLimits limits)
    {
        var list = new List<ManifestBlueprint>();
        // An absent list is valid and gives no blueprints; the packer then finds them in the
        // source folder.
        if (!root.TryGetProperty("blueprints", out var blueprints))
            return list;
        if (blueprints.ValueKind != JsonValueKind.Array)
            throw new ArchiveException("the manifest's blueprints are not a list");
        foreach (var b in blueprints.EnumerateArray())
        {
            if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("name", out var bn) || !b.TryGetProperty("entry", out var be))
                throw new ArchiveException("a manifest blueprint needs a name and an entry");
            var blueprint = new ManifestBlueprint(Text(bn, "blueprint name"), EntryText(be, limits));
            // A second blueprint of the same name could never be reached through FindBlueprint.
            // "Neon" and "neon" count as different.
            if (list.Any(x => x.Name == blueprint.Name))
                throw new ArchiveException($"the manifest names blueprint '{blueprint.Name}' twice");
            list.Add(blueprint);
        }
        return list;
    }

    private static Dictionary<string, IReadOnlyDictionary<string, string>> ReadAssets(JsonElement root, ArchiveLimits limits)
    {
        var assets = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        if (!root.TryGetProperty("assets", out var el))
            return assets;
        if (el.ValueKind != JsonValueKind.Object)
            throw new ArchiveException("the manifest's assets are not an object");
        foreach (var asset in el.EnumerateObject())
        {
            CheckEntry(asset.Name, limits);
            if (asset.Value.ValueKind != JsonValueKind.Object)
                throw new ArchiveException($"the metadata of '{asset.Name}' is not an object");
            var meta = new Dictionary<string, string>(StringComparer.Ordinal);
            // Strings lose their quotes and other values keep their JSON text: "bilinear" gives
            // bilinear, 4 gives "4", true gives "true". ToJson then writes 4 as the string "4",
            // which reads back the same.
            foreach (var p in asset.Value.EnumerateObject())
                meta[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            // If an entry is listed twice, the later metadata replaces the earlier whole, without
            // merging.
            assets[asset.Name] = meta;
        }
        return assets;
    }

    private static string Text(JsonElement e, string what)
    {
        // Length counts UTF-16 units: 256 pass, 257 or an empty string do not.
        if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 and <= MaxNameLength } s)
            throw new ArchiveException($"the manifest's {what} must be text of 1 to {MaxNameLength} characters");
        return s;
    }

    private static string EntryText(JsonElement e, ArchiveLimits limits)
    {
        if (e.ValueKind != JsonValueKind.String)
            throw new ArchiveException("a manifest entry name must be text");
        var entry = e.GetString()!;
        CheckEntry(entry, limits);
        return entry;
    }

    private static void CheckEntry(string entry, ArchiveLimits limits)
    {
        // Checks only the form of the name, not whether the archive holds such an entry.
        if (EntryNames.Problem(entry, limits.MaxEntryNameLength) is { } problem)
            throw new ArchiveException($"the manifest names an unsafe entry '{entry}': {problem}");
    }

    /// <summary>The manifest as the JSON an archive stores.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before ToArray, because it flushes its buffered output only
        // then.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("name", Name);
            w.WriteStartArray("blueprints");
            foreach (var b in Blueprints)
            {
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                w.WriteString("entry", b.Entry);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (Assets.Count > 0)
            {
                w.WriteStartObject("assets");
                // Sorted so the bytes do not depend on the dictionary's order; keys within an
                // entry keep theirs.
                foreach (var (entry, meta) in Assets.OrderBy(a => a.Key, StringComparer.Ordinal))
                {
                    w.WriteStartObject(entry);
                    foreach (var (key, value) in meta)
                        w.WriteString(key, value);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
