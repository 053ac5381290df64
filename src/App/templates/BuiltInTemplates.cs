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

    /// <summary>Built-in templates that are tools (Calibration measures picture against sound), not looks for a video.</summary>
    public static readonly IReadOnlySet<string> Tools = new HashSet<string>(StringComparer.Ordinal) { "Calibration" };

    public static bool IsTool(string archivePath) => Tools.Contains(Path.GetFileNameWithoutExtension(archivePath));

    /// <summary>Packs what is stale and returns every built-in archive; throws <see cref="ArchiveException"/> on a broken source.</summary>
    public static IReadOnlyList<string> EnsureBuilt() =>
        Directory.Exists(SourceFolder)
            ? ArchivePacker.PackAll(SourceFolder, Folder, SystemKinds.Create())
            : [];
}
