using Versefold.Platform.Archives;

namespace Versefold.Platform.Scenes;

/// <summary>
/// Assets of the scenes, read from one folder (the app's content folder). A path is relative
/// and must stay inside the folder; the same decoders as archives turn bytes into assets.
/// </summary>
public sealed class FolderAssetSource : IAssetSource
{
    private const long MaxBytes = 64L << 20;
    private readonly string _root;
    private readonly Dictionary<(string, Type), object> _cache = new();

    public FolderAssetSource(string folder) => _root = Path.GetFullPath(folder);

    public object Load(string path, Type type)
    {
        if (_cache.TryGetValue((path, type), out var cached))
            return cached;
        var full = Resolve(path);
        var info = new FileInfo(full);
        if (!info.Exists)
            throw new FileNotFoundException($"no asset '{path}' in {_root}");
        if (info.Length > MaxBytes)
            throw new InvalidDataException($"asset '{path}' is larger than {MaxBytes >> 20} MiB");
        var bytes = File.ReadAllBytes(full);
        if (ImageHeader.LooksLikeImage(bytes))
            ImageHeader.Check(bytes, path, new ArchiveLimits().MaxImageSide);
        var decode = ArchiveAssetDecoders.Find(type) ?? throw new InvalidDataException($"no decoder for {type.Name} assets");
        var asset = decode(new ArchiveAsset(path, bytes, new Dictionary<string, string>()));
        _cache[(path, type)] = asset;
        return asset;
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
