namespace Versefold.Platform.Archives;

/// <summary>
/// Caps that keep a hostile archive from costing more than a bounded amount of memory. Sizes are
/// uncompressed bytes as actually read, never only as an entry's header claims them.
/// </summary>
public sealed record ArchiveLimits
{
    public static ArchiveLimits Default { get; } = new();

    /// <summary>Size of the archive file itself.</summary>
    public long MaxArchiveBytes { get; init; } = 512L * 1024 * 1024;
    public int MaxEntries { get; init; } = 10_000;
    public int MaxEntryNameLength { get; init; } = 512;
    public long MaxEntryBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>All entries together, as their headers declare them (each is then held to its declaration).</summary>
    public long MaxTotalBytes { get; init; } = 256L * 1024 * 1024;

    public long MaxManifestBytes { get; init; } = 1024 * 1024;
    public long MaxBlueprintBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>Largest width or height an image may declare before it is decoded.</summary>
    public int MaxImageSide { get; init; } = 8192;
}
