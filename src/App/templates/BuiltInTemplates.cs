using Versefold.Platform.Archives;
using Versefold.Platform.Core;

namespace Versefold.Templates;

/// <summary>
/// The sample templates: authored as text under content/templates/NAME/, packed into
/// build/templates/NAME.vfpack when their sources are newer than the archive.
/// </summary>
public static class BuiltInTemplates
{
    public static string SourceFolder => Path.Combine(ContentPaths.Content, "templates");
    public static string Folder => Path.Combine(ContentPaths.Root, "build", "templates");

    /// <summary>Packs what is stale and returns every built-in archive; throws <see cref="ArchiveException"/> on a broken source.</summary>
    public static IReadOnlyList<string> EnsureBuilt() =>
        Directory.Exists(SourceFolder)
            ? ArchivePacker.PackAll(SourceFolder, Folder, SystemKinds.Create())
            : [];
}
