using Versefold.Platform.Archives;
using Versefold.Platform.Scenes;

namespace Versefold.Authoring;

/// <summary>Checks a template folder and, when nothing is wrong, packs it into a .vfpack.</summary>
public static class TemplatePacker
{
    /// <summary>The problems found; none means <paramref name="archive"/> was written.</summary>
    public static IReadOnlyList<TemplateProblem> Pack(string folder, string archive, ComponentRegistry kinds)
    {
        var problems = TemplateChecker.Check(folder, kinds);
        if (problems.Count > 0)
            return problems;
        try
        {
            ArchivePacker.Pack(folder, archive, kinds);
            return [];
        }
        catch (Exception e) when (e is ArchiveException or IOException or UnauthorizedAccessException)
        {
            // What the checker does not model (archive limits, entry names, a write that fails) still names the folder.
            return [new(folder, 1, 1, e.Message)];
        }
    }

    /// <summary>Where `pack DIR` writes without --out: NAME.vfpack in the current folder.</summary>
    public static string DefaultArchive(string folder) =>
        Path.GetFullPath(Path.GetFileName(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar)) + ArchivePacker.Extension);
}
