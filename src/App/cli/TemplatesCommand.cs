using Versefold.Platform.Archives;
using Versefold.Templates;

namespace Versefold.Cli;

/// <summary>
/// `versefold templates [DIR]`: one line per blueprint, "ARCHIVE&lt;TAB&gt;BLUEPRINT", for every
/// .vfpack in DIR (or the one archive DIR names); the built-in templates, packed first if
/// needed, by default. An archive that cannot be opened is reported on stderr and makes the
/// exit code 1; the others are still listed.
/// </summary>
public static class TemplatesCommand
{
    private const string Usage = "usage: versefold templates [DIR]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args is ["-h" or "--help"])
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (args.Length > 1 || args is [['-', ..]])
        {
            errors.WriteLine(Usage);
            return 2;
        }
        string[] archives;
        try
        {
            archives = args.Length == 1 ? ArchivesAt(args[0]) : [.. BuiltInTemplates.EnsureBuilt()];
        }
        catch (Exception e) when (e is ArchiveException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"versefold templates: {e.Message}");
            return e is ArchiveException ? 1 : 2;
        }
        var failed = false;
        foreach (var path in archives)
            failed |= !List(path, output, errors);
        return failed ? 1 : 0;
    }

    private static string[] ArchivesAt(string dir)
    {
        if (File.Exists(dir))
            return [dir];
        if (!Directory.Exists(dir))
            throw new DirectoryNotFoundException($"no folder '{dir}'");
        return [.. Directory.GetFiles(dir, "*" + ArchivePacker.Extension).Order(StringComparer.Ordinal)];
    }

    private static bool List(string path, TextWriter output, TextWriter errors)
    {
        try
        {
            using var archive = AssetArchive.Open(path);
            foreach (var name in archive.BlueprintNames)
                output.WriteLine($"{path}\t{name}");
            return true;
        }
        catch (ArchiveException e)
        {
            errors.WriteLine($"versefold templates: {e.Message}");
            return false;
        }
    }
}
