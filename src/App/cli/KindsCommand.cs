/*
 * Builds the Markdown reference from the component kinds the program itself creates, then either
 * prints it or splices it into an existing guide, depending on whether the option was given.
 */
using System.CommandLine;
using Versefold.Authoring;

namespace Versefold.Cli;

/// <summary>
/// <c>versefold kinds [--update FILE]</c>: the component kinds a template may use and their fields,
/// as Markdown; --update rewrites that section of an authoring guide in place.
/// </summary>
public static class KindsCommand
{
    private static readonly Option<string?> UpdateOption = new("--update") { Description = "rewrite the kinds section of this Markdown file", HelpName = "FILE" };

    public static Command Create()
    {
        var kinds = new Command("kinds", "list the component kinds a template may use, with their fields (Markdown)") { UpdateOption };
        kinds.SetAction(result => Run(result.GetValue(UpdateOption), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return kinds.WithExamples("versefold kinds", "versefold kinds --update docs/TEMPLATES.md");
    }

    private static int Run(string? update, TextWriter output, TextWriter errors)
    {
        // Built before the branch, so the printed text and the text put into a guide come from the
        // same call.
        var reference = KindReference.Markdown(SystemKinds.Create());
        if (update == null)
        {
            output.Write(reference);
            return 0;
        }
        try
        {
            // The arguments are evaluated first: the guide is read and its new text complete
            // before the file is opened for writing, so a failed read or a FormatException leaves
            // it unchanged.
            File.WriteAllText(update, KindReference.Replace(File.ReadAllText(update), reference));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            errors.WriteLine($"versefold kinds: {update}: {e.Message}");
            return Program.BadInput;
        }
    }
}
