using System.Collections.Concurrent;
using System.Text;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Platform.Archives;

/// <summary>
/// An open .vfpack: a zip holding manifest.json (<see cref="ArchiveManifest"/>), blueprints as
/// JSON (<see cref="BlueprintReader"/>) and the assets they name with {"asset": entry}. It is the
/// blueprints' <see cref="IAssetSource"/>: assets are looked up by entry name inside the zip only,
/// decoded by <see cref="ArchiveAssetDecoders"/> and shared by every copy made from its blueprints.
/// </summary>
/// <remarks>
/// Opening reads the zip's directory and manifest and refuses the whole archive on anything
/// hostile: not a zip, truncated, an unsafe entry name (absolute, "..", backslash, colon), a
/// duplicate, declared sizes past <see cref="ArchiveLimits"/>. Loading a blueprint parses it,
/// follows the blueprints it names as assets (a cycle is followed once) and reads the bytes of
/// every asset they refer to, checking image headers, so that a missing or oversized asset fails
/// the load rather than the instantiation. Closing releases everything loaded from the archive:
/// the file, the parsed blueprints and every decoded asset (disposed when disposable); copies
/// already instantiated are the caller's to destroy, before closing, since their assets go.
/// </remarks>
public sealed class AssetArchive : IAssetSource, IDisposable
{
    private readonly ArchiveFile _file;
    private readonly ConcurrentDictionary<string, Blueprint> _blueprints = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte[]> _prefetched = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Entry, Type Type), object> _decoded = new();
    private volatile bool _closed;

    private AssetArchive(string path, ArchiveFile file, ArchiveManifest manifest)
    {
        FilePath = path;
        _file = file;
        Manifest = manifest;
    }

    public string FilePath { get; }
    public string Name => Manifest.Name;
    public ArchiveManifest Manifest { get; }
    public IEnumerable<string> BlueprintNames => Manifest.Blueprints.Select(b => b.Name);
    public bool IsClosed => _closed;
    private string Label => System.IO.Path.GetFileName(FilePath);

    /// <summary>Opens on the calling thread; throws <see cref="ArchiveException"/>.</summary>
    public static AssetArchive Open(string path, ArchiveLimits? limits = null)
    {
        limits ??= ArchiveLimits.Default;
        var full = System.IO.Path.GetFullPath(path);
        var label = System.IO.Path.GetFileName(full);
        ArchiveFile? file = null;
        try
        {
            file = ArchiveFile.Open(full, limits);
            var manifest = ReadManifest(file, System.IO.Path.GetFileNameWithoutExtension(full));
            return new AssetArchive(full, file, manifest);
        }
        catch (ArchiveException e)
        {
            file?.Dispose();
            throw new ArchiveException($"{label}: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            throw new ArchiveException($"{label}: cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Opens on a worker; the request completes on the frame thread of the current engine.</summary>
    public static ArchiveRequest<AssetArchive> OpenAsync(string path, ArchiveLimits? limits = null) =>
        ArchiveCompletions.For(CurrentEngine()).Run($"archive '{path}'", () => Open(path, limits));

    private static ArchiveManifest ReadManifest(ArchiveFile file, string fallbackName)
    {
        if (!file.Contains(ArchiveManifest.EntryName))
        {
            // An archive zipped by hand around the template's folder holds FOLDER/manifest.json.
            var nested = file.Names.Where(n => n.EndsWith("/" + ArchiveManifest.EntryName, StringComparison.Ordinal)).MinBy(n => n.Length);
            throw new ArchiveException(nested == null
                ? $"no {ArchiveManifest.EntryName}"
                : $"no {ArchiveManifest.EntryName} at the top of the archive, only '{nested}'; expected the template's files at the top, as `versefold pack DIR` puts them");
        }
        var manifest = ArchiveManifest.Parse(file.Read(ArchiveManifest.EntryName, file.Limits.MaxManifestBytes), fallbackName, file.Limits);
        foreach (var b in manifest.Blueprints)
            if (!file.Contains(b.Entry))
                throw new ArchiveException($"blueprint '{b.Name}' is listed but its entry '{b.Entry}' is missing");
        return manifest;
    }

    /// <summary>Loads a blueprint by its manifest name on the calling thread; throws <see cref="ArchiveException"/>.</summary>
    public Blueprint LoadBlueprint(string name, ComponentRegistry kinds)
    {
        ThrowIfClosed();
        var entry = Manifest.FindBlueprint(name) ?? throw new ArchiveException($"{Label}: no blueprint named '{name}'");
        return Labelled(() => LoadTree(entry, kinds));
    }

    /// <summary>
    /// Loads a blueprint on a worker with the current engine's component kinds. A missing name or a
    /// broken blueprint completes with no result and an error; so does closing the archive meanwhile.
    /// </summary>
    public ArchiveRequest<Blueprint> LoadBlueprintAsync(string name)
    {
        var engine = CurrentEngine();
        return ArchiveCompletions.For(engine).Run($"{Label}: blueprint '{name}'",
            () => LoadBlueprint(name, engine.Kinds),
            _ => _closed ? new ArchiveException($"{Label}: closed while blueprint '{name}' was loading") : null);
    }

    /// <summary>The asset stored at <paramref name="entry"/>, decoded as <paramref name="type"/> (cached per type).</summary>
    public object Load(string entry, Type type)
    {
        ThrowIfClosed();
        if (type == typeof(Blueprint))
        {
            var bp = Manifest.FindBlueprintByEntry(entry) ?? throw new ArchiveException($"{Label}: '{entry}' is not a blueprint of this archive");
            return Labelled(() => LoadTree(bp, CurrentEngine().Kinds));
        }
        lock (_decoded)
        {
            if (_decoded.TryGetValue((entry, type), out var cached))
                return cached;
            var asset = Labelled(() => Decode(entry, type));
            _decoded[(entry, type)] = asset;
            return asset;
        }
    }

    public T Load<T>(string entry) where T : class => (T)Load(entry, typeof(T));

    /// <summary>Every entry name, for checks that read an archive as its author wrote it.</summary>
    public IEnumerable<string> EntryNames
    {
        get
        {
            ThrowIfClosed();
            return _file.Names.Order(StringComparer.Ordinal).ToList();
        }
    }

    public bool Contains(string entry) => !_closed && _file.Contains(entry);

    /// <summary>The raw bytes of one entry, held to the per-entry cap; throws <see cref="ArchiveException"/>.</summary>
    public byte[] ReadEntry(string entry)
    {
        ThrowIfClosed();
        return Labelled(() => _file.Read(entry, _file.Limits.MaxEntryBytes));
    }

    /// <summary>
    /// Releases everything loaded from the archive and closes its file. Call on the frame thread,
    /// after destroying the copies instantiated from it. Later loads fail; closing twice is harmless.
    /// </summary>
    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        _file.Dispose();
        List<object> assets;
        lock (_decoded)
        {
            assets = _decoded.Values.ToList();
            _decoded.Clear();
        }
        foreach (var asset in assets.OfType<IDisposable>())
        {
            try
            {
                asset.Dispose();
            }
            catch (Exception e)
            {
                Log.Info($"{Label}: releasing {asset.GetType().Name} failed: {e.Message}");
            }
        }
        _blueprints.Clear();
        _prefetched.Clear();
    }

    public void Dispose() => Close();

    /// <summary>The blueprint and every blueprint it names as an asset, each once, with their assets' bytes read ahead.</summary>
    private Blueprint LoadTree(ManifestBlueprint root, ComponentRegistry kinds)
    {
        var pending = new Queue<ManifestBlueprint>([root]);
        var seen = new HashSet<string>(StringComparer.Ordinal) { root.Entry };
        Blueprint? first = null;
        while (pending.Count > 0)
        {
            var blueprint = Parse(pending.Dequeue(), kinds);
            first ??= blueprint;
            foreach (var asset in AssetReferences.In(blueprint))
            {
                if (Manifest.FindBlueprintByEntry(asset) is { } nested)
                {
                    if (seen.Add(asset))
                        pending.Enqueue(nested);
                }
                else
                    Prefetch(asset, blueprint.Name);
            }
        }
        return first!;
    }

    private Blueprint Parse(ManifestBlueprint entry, ComponentRegistry kinds)
    {
        ThrowIfClosed();
        if (_blueprints.TryGetValue(entry.Entry, out var cached))
            return cached;
        var text = Utf8(_file.Read(entry.Entry, _file.Limits.MaxBlueprintBytes), entry.Entry);
        try
        {
            return _blueprints.GetOrAdd(entry.Entry, BlueprintReader.Parse(text, kinds, entry.Name, this, reachesScene: false));
        }
        catch (BlueprintException e)
        {
            throw new ArchiveException(e.Message, e);
        }
    }

    private void Prefetch(string entry, string blueprint)
    {
        if (_prefetched.ContainsKey(entry))
            return;
        lock (_decoded)
            if (_decoded.Keys.Any(k => k.Entry == entry))
                return;
        if (!_file.Contains(entry))
            throw new ArchiveException($"{blueprint}: refers to asset '{entry}', which the archive does not hold");
        var bytes = _file.Read(entry, _file.Limits.MaxEntryBytes);
        CheckImage(entry, bytes);
        _prefetched[entry] = bytes;
    }

    private object Decode(string entry, Type type)
    {
        var decode = ArchiveAssetDecoders.Find(type)
            ?? throw new ArchiveException($"asset '{entry}': no decoder reads {type.Name}");
        var bytes = _prefetched.TryRemove(entry, out var ahead) ? ahead : _file.Read(entry, _file.Limits.MaxEntryBytes);
        CheckImage(entry, bytes);
        try
        {
            return decode(new ArchiveAsset(entry, bytes, Manifest.MetadataOf(entry)));
        }
        catch (Exception e) when (e is not ArchiveException)
        {
            throw new ArchiveException($"asset '{entry}' cannot be read as {type.Name}: {e.Message}", e);
        }
    }

    private void CheckImage(string entry, byte[] bytes)
    {
        if (ImageHeader.LooksLikeImage(bytes))
            ImageHeader.Check(bytes, entry, _file.Limits.MaxImageSide);
    }

    private static string Utf8(byte[] bytes, string entry)
    {
        try
        {
            return ArchiveAssetDecoders.Utf8(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new ArchiveException($"entry '{entry}' is not UTF-8 text", e);
        }
    }

    private T Labelled<T>(Func<T> load)
    {
        try
        {
            return load();
        }
        catch (ArchiveException e) when (!e.Message.StartsWith(Label + ":", StringComparison.Ordinal))
        {
            throw new ArchiveException($"{Label}: {e.Message}", e);
        }
    }

    private void ThrowIfClosed()
    {
        if (_closed)
            throw new ArchiveException($"{Label}: the archive is closed");
    }

    private static Engine CurrentEngine() =>
        Engine.Current ?? throw new InvalidOperationException("archives load for a running engine; none is running");
}
