using System.CommandLine;
using Versefold.Authoring;
using Versefold.Host;

namespace Versefold.Cli;

/// <summary>
/// <c>versefold install FILE.vfpack [--dialog]</c>: checks a packed template and copies it into
/// the user's gallery folder; a broken one is refused with every reason (exit 2). --dialog also
/// shows the outcome in the desktop's own dialog (the file manager's double-click runs it so).
/// </summary>
public static class InstallCommand
{
    private static readonly Argument<string> FileArgument = new("FILE") { Description = "the template archive (.vfpack)" };

    private static readonly Option<bool> DialogOption = new("--dialog") { Description = "also show the outcome in a desktop dialog (zenity or kdialog)" };

    public static Command Create()
    {
        var install = new Command("install", "check a template archive and add it to your gallery") { FileArgument, DialogOption };
        install.SetAction(result => Run(result.GetRequiredValue(FileArgument), result.GetValue(DialogOption),
            result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return install.WithExamples("versefold install ~/Downloads/neon.vfpack");
    }

    private static int Run(string file, bool dialog, TextWriter output, TextWriter errors)
    {
        var result = TemplateInstaller.Install(file, TemplateGallery.UserFolder, SystemKinds.Create());
        if (!result.Installed)
        {
            foreach (var problem in result.Problems)
                errors.WriteLine(problem);
            var refused = $"versefold install: {Path.GetFileName(file)} was not installed";
            errors.WriteLine(refused);
            if (dialog)
                DesktopMessage.Show(refused, string.Join("\n", result.Problems.Take(8)), isError: true);
            return Program.BadInput;
        }
        var what = result.AlreadyThere ? "already installed" : result.Replaced ? "updated" : "installed";
        // The gallery keeps one archive a file name: another template under the same name takes the old one's place.
        var replacedOthers = result.ReplacedOthers is { } others
            ? $"; it takes the place of {(others.Count > 0 ? string.Join(", ", others) : "an archive that no longer opened")}, installed under the same file name"
            : "";
        var message = $"{what}: {string.Join(", ", result.Blueprints)} ({result.Path}){replacedOthers}";
        output.WriteLine(message);
        if (dialog)
            DesktopMessage.Show("Versefold", $"Template {what}: {string.Join(", ", result.Blueprints)}{replacedOthers}.\nIt is in the gallery the next time Versefold opens.", isError: false);
        return 0;
    }
}
