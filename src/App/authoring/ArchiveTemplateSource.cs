using Versefold.Platform.Archives;

namespace Versefold.Authoring;

/// <summary>A packed template: its entries read through the archive's own caps, never as file paths.</summary>
public sealed class ArchiveTemplateSource(AssetArchive archive, string displayName) : ITemplateSource
{
    public string Display(string entry) => $"{displayName}:{entry}";

    public bool Contains(string entry) => archive.Contains(entry);

    public byte[] Read(string entry) => archive.ReadEntry(entry);

    public IEnumerable<string> Entries => archive.EntryNames.Where(e => !e.Split('/').Any(s => s.StartsWith('.')));
}
