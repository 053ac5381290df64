namespace Versefold.Platform.Archives;

/// <summary>What a decoder gets: the entry's name, its bytes (already size-checked) and its manifest metadata.</summary>
public sealed record ArchiveAsset(string Name, ReadOnlyMemory<byte> Bytes, IReadOnlyDictionary<string, string> Metadata);
