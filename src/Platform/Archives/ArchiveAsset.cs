namespace Versefold.Platform.Archives;

/// <summary>
/// What a decoder gets: the entry's name, its bytes (size-checked, read afresh for this decoder,
/// which may keep them) and its manifest metadata.
/// </summary>
public sealed record ArchiveAsset(string Name, ReadOnlyMemory<byte> Bytes, IReadOnlyDictionary<string, string> Metadata);
