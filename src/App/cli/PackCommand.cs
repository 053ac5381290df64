using System.CommandLine;
using Versefold.Authoring;

namespace Versefold.Cli;

/// <summary>
/// <c>versefold pack DIR [--out FILE]</c>: checks a template folder and packs it into a .vfpack.
/// Every problem goes to stderr as FILE:LINE:COLUMN: what was expected; with any, nothing is
/// written and the exit code is 2. The archive's path goes to stdout.
/// </summary>
public static class PackCommand
{
    private static readonly Argument<string> FolderArgument = new("DIR") { Description = "the template folder (manifest.json, blueprints/NAME.json, assets)" };

    private static readonly Option<string?> OutOption = new("--out") { Description = "the archive to write (default: DIR's name .vfpack in the current folder)", HelpName = "FILE" };

    public static Command Create()
    {
        var pack = new Command("pack", "check a template folder and pack it into a .vfpack") { FolderArgument, OutOption };
        pack.SetAction(result => Run(result.GetRequiredValue(FolderArgument), result.GetValue(OutOption),
            result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return pack.WithExamples("versefold pack my-template", "versefold pack my-template --out ~/my-template.vfpack");
    }

    private static int Run(string folder, string? archive, TextWriter output, TextWriter errors)
    {
        archive ??= TemplatePacker.DefaultArchive(folder);
        var problems = TemplatePacker.Pack(folder, archive, SystemKinds.Create());
        foreach (var problem in problems)
            errors.WriteLine(problem);
        if (problems.Count > 0)
        {
            errors.WriteLine($"versefold pack: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}; nothing was written");
            return Program.BadInput;
        }
        output.WriteLine(Path.GetFullPath(archive));
        return 0;
    }
}
