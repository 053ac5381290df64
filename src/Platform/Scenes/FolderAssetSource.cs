using Versefold.Platform.Archives;

namespace Versefold.Platform.Scenes;

/// <summary>
/// Assets of the scenes, read from one folder (the app's content folder). A path is relative
/// and must stay inside the folder; the same decoders as archives turn bytes into assets, and
/// blueprint files (JSON object trees a scene instantiates at run time) read with the registry given.
/// </summary>
public sealed class FolderAssetSource : IAssetSource
{
    private const long MaxBytes = 64L << 20;
    private readonly string _root;
    private readonly Dictionary<(string, Type), object> _cache = new();
    private readonly ComponentRegistry? _kinds;

    public FolderAssetSource(string folder, ComponentRegistry? kinds = null)
    {
        _root = Path.GetFullPath(folder);
        _kinds = kinds;
    }

    public object Load(string path, Type type)
    {
        if (_cache.TryGetValue((path, type), out var cached))
            return cached;
        var full = Resolve(path);
        if (!File.Exists(full))
            throw new FileNotFoundException($"no asset '{path}' in {_root}");
        byte[] bytes;
        try
        {
            bytes = Storage.RegularFile.ReadAllBytes(full, MaxBytes);
        }
        catch (Storage.FileRefusedException e)
        {
            throw new InvalidDataException($"asset '{path}': {e.Why}");
        }
        if (ImageHeader.LooksLikeImage(bytes))
            ImageHeader.Check(bytes, path, new ArchiveLimits().MaxImageSide);
        var asset = type == typeof(Blueprint) ? ReadBlueprint(path, bytes) : Decode(path, bytes, type);
        _cache[(path, type)] = asset;
        return asset;
    }

    private static object Decode(string path, byte[] bytes, Type type)
    {
        var decode = ArchiveAssetDecoders.Find(type) ?? throw new InvalidDataException($"no decoder for {type.Name} assets");
        return decode(new ArchiveAsset(path, bytes, new Dictionary<string, string>()));
    }

    /// <summary>A blueprint's references stay inside its own tree: it may be built into any scene.</summary>
    private Blueprint ReadBlueprint(string path, byte[] bytes)
    {
        if (_kinds == null)
            throw new InvalidDataException($"blueprint '{path}': no component registry to read it with");
        var name = Path.GetFileNameWithoutExtension(path);
        return BlueprintReader.Parse(ArchiveAssetDecoders.Utf8(bytes), _kinds, name, this, reachesScene: false);
    }

    private string Resolve(string path)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains('\\'))
            throw new ArgumentException($"asset path '{path}' must be relative");
        var full = Path.GetFullPath(Path.Combine(_root, path));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"asset path '{path}' leaves the content folder");
        return full;
    }
}
