using Versefold.Platform.Archives;
using Versefold.Platform.Scenes;

namespace Versefold.Authoring;

/// <summary>
/// Puts a packed template into the user's gallery folder once it passes the same checks as a
/// template folder; a broken one is refused with every reason and the gallery is left as it was.
/// </summary>
public static class TemplateInstaller
{
    public static InstallResult Install(string archivePath, string galleryFolder, ComponentRegistry kinds)
    {
        if (Directory.Exists(archivePath))
            return InstallResult.Refused($"{archivePath}: is a folder; pack it first with `versefold pack {archivePath}`");
        if (!File.Exists(archivePath))
            return InstallResult.Refused($"{archivePath}: no such file");
        string[] blueprints;
        try
        {
            using var archive = AssetArchive.Open(archivePath);
            var problems = TemplateChecker.Check(new ArchiveTemplateSource(archive, archivePath), kinds);
            if (problems.Count > 0)
                return InstallResult.Refused([.. problems.Select(p => p.ToString())]);
            blueprints = [.. archive.BlueprintNames];
        }
        catch (ArchiveException e)
        {
            return InstallResult.Refused($"{archivePath}: not a template archive: {e.Message}");
        }

        var name = Path.GetFileNameWithoutExtension(Path.GetFullPath(archivePath)) + ArchivePacker.Extension;
        var target = Path.Combine(galleryFolder, name);
        var partial = Path.Combine(galleryFolder, "." + name + ".partial");
        try
        {
            Directory.CreateDirectory(galleryFolder);
            if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(File.ReadAllBytes(archivePath)))
                return new InstallResult(target, blueprints, [], Replaced: false, AlreadyThere: true);
            var replaced = File.Exists(target);
            var before = replaced ? BlueprintsOf(target) : null;
            // Copied beside the target and renamed over it, so the gallery never lists half a file.
            File.Copy(archivePath, partial, overwrite: true);
            File.Move(partial, target, overwrite: true);
            return new InstallResult(target, blueprints, [], replaced, AlreadyThere: false)
            {
                ReplacedOthers = before != null && !before.SequenceEqual(blueprints) ? before : null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(partial);
            return InstallResult.Refused($"{target}: cannot be written: {e.Message}");
        }
    }

    /// <summary>The blueprints an installed archive lists; an empty list when it no longer opens.</summary>
    private static string[] BlueprintsOf(string archivePath)
    {
        try
        {
            using var archive = AssetArchive.Open(archivePath);
            return [.. archive.BlueprintNames];
        }
        catch (ArchiveException)
        {
            return [];
        }
    }
}
