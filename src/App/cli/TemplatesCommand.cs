using System.CommandLine;
using Versefold.Platform.Archives;
using Versefold.Host;
using Versefold.Templates;

namespace Versefold.Cli;

/// <summary>
/// `versefold templates [DIR]`: one line per blueprint, "ARCHIVE&lt;TAB&gt;BLUEPRINT", for every
/// .vfpack in DIR (or the one archive DIR names); the built-in templates, packed first if
/// needed, by default. An archive that cannot be opened, holds no blueprints or a blueprint whose
/// name could never be loaded (a '?' in it), and a folder with no archives, are reported on
/// stderr and make the exit code 1; everything else is still listed.
/// </summary>
public static class TemplatesCommand
{
    private static readonly Argument<string?> DirArgument = new("DIR")
    {
        Description = "a folder of .vfpack archives, or one archive (default: the built-in templates)",
        Arity = ArgumentArity.ZeroOrOne,
    };

    public static Command Create()
    {
        var templates = new Command("templates", "list archives and their blueprints (ARCHIVE<TAB>BLUEPRINT)") { DirArgument };
        templates.SetAction(result => ListAll(result.GetValue(DirArgument), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return templates.WithExamples("versefold templates", "versefold templates ~/.local/share/versefold/templates");
    }

    public static int Run(string[] args, TextWriter output, TextWriter errors) => Program.Run(["templates", .. args], output, errors);

    private static int ListAll(string? dir, TextWriter output, TextWriter errors)
    {
        string[] archives;
        try
        {
            archives = dir != null ? ArchivesAt(dir) : [.. BuiltInTemplates.EnsureBuilt()];
        }
        catch (Exception e) when (e is ArchiveException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"versefold templates: {e.Message}");
            return e is ArchiveException ? 1 : 2;
        }
        if (archives.Length == 0)
        {
            errors.WriteLine($"versefold templates: there are no {ArchivePacker.Extension} archives in {dir}");
            return 1;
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
            var listing = TemplateListing.Of(archive);
            foreach (var name in listing.Blueprints)
                output.WriteLine($"{path}\t{name}");
            var notes = listing.Notes(path).ToList();
            foreach (var note in notes)
                errors.WriteLine("versefold templates: " + note);
            return notes.Count == 0;
        }
        catch (ArchiveException e)
        {
            errors.WriteLine($"versefold templates: {e.Message}");
            return false;
        }
    }
}
