using System.CommandLine;

namespace Versefold.Cli;

/// <summary>
/// The command tree: <c>versefold</c> alone opens the window (the sample project, or the one its
/// project options give); each subcommand lives in its own file and adds itself here.
/// </summary>
public static class VersefoldCommand
{
    public const string Name = "versefold";

    public static RootCommand Create()
    {
        var root = new RootCommand(
            "A lyric-video maker: a template plays in a window with the song, its lyrics on time and " +
            "effects on every beat; export makes an MP4 of it.")
        {
            PreviewCommand.Create(),
            ExportCommand.Create(),
            ScriptCommand.Create(),
            TemplatesCommand.Create(),
            BeatsCommand.Create(),
            PackCommand.Create(),
            InstallCommand.Create(),
            KindsCommand.Create(),
            HelpCommand(),
        };
        root.HelpName = Name;
        PreviewCommand.Configure(root);
        root.WithExamples(
            "versefold",
            "versefold --template build/templates/SunsetGlow.vfpack --song song.ogg --lyrics song.lrc --photo photo.jpg",
            "versefold export --help");
        CommandHelp.Install(root);
        return root;
    }

    /// <summary>"versefold help": the same as --help.</summary>
    private static Command HelpCommand()
    {
        var help = new Command("help", "print this help") { Hidden = true };
        help.SetAction(result => Program.Run(["--help"], result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return help;
    }
}
