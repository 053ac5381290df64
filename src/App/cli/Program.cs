using System.CommandLine;
using Versefold.Platform.Runners;

namespace Versefold.Cli;

public static class Program
{
    /// <summary>Exit code of a command line that cannot be run: a bad option, a missing file.</summary>
    public const int BadInput = 2;

    /// <summary>Exit code when no window could be opened.</summary>
    public const int NoWindow = 3;

    public static int Main(string[] argv) => Run(argv, Console.Out, Console.Error);

    /// <summary>Parses <paramref name="argv"/> and runs its command; help and errors go to the given writers.</summary>
    public static int Run(IReadOnlyList<string> argv, TextWriter output, TextWriter errors)
    {
        var result = Parse(argv);
        var invocation = new InvocationConfiguration
        {
            Output = output,
            Error = errors,
            EnableDefaultExceptionHandler = false,
            // Ctrl+C and SIGTERM are the commands' own (export cancels cleanly).
            ProcessTerminationTimeout = null,
        };
        var command = CommandPath(result);
        if (result.Errors.Count > 0 && !CommandHelp.IsHelp(result))
        {
            foreach (var error in result.Errors)
                errors.WriteLine($"{command}: {error.Message}");
            errors.WriteLine($"see '{command} --help'");
            return BadInput;
        }
        try
        {
            return result.Invoke(invocation);
        }
        catch (UsageException e)
        {
            errors.WriteLine($"{command}: {e.Message}");
            if (e.PointsToHelp)
                errors.WriteLine($"see '{command} --help'");
            return BadInput;
        }
    }

    /// <summary>The command line as the command tree reads it.</summary>
    public static ParseResult Parse(IReadOnlyList<string> argv) =>
        // No "@file" expansion: a path may start with '@'.
        VersefoldCommand.Create().Parse(AppOptions.WithStepValues(argv), new ParserConfiguration { ResponseFileTokenReplacer = null });

    private static string CommandPath(ParseResult result)
    {
        var names = new List<string>();
        for (var r = result.CommandResult; r != null; r = r.Parent as System.CommandLine.Parsing.CommandResult)
            names.Insert(0, r.Command is RootCommand ? VersefoldCommand.Name : r.Command.Name);
        return string.Join(' ', names);
    }

    /// <summary>Runs the app in a window (or headless) with <paramref name="driver"/> until it ends.</summary>
    internal static int Run(AppOptions options, IFrameDriver driver, string firstScene, Action<AppSession>? prepare = null)
    {
        if (!options.Headless)
        {
            Platform.Graphics.Fonts.SystemFonts.LookUpAhead();
            var window = new WindowOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                Hidden = options.HiddenWindow,
                FixedStep = options.FixedStep,
            };
            if (!WindowRunner.TryOpen(window, out var error))
            {
                Console.Error.WriteLine("versefold: " + error);
                return NoWindow;
            }
            try
            {
                // Without a sound card the mixer keeps its own clock and the app runs on, silent.
                if (!options.FixedStep.HasValue)
                {
                    Host.AudioOutputs.Apply(Host.DesktopSettings.Default);
                    Platform.Audio.AudioDevice.TryOpen();
                }
                using var session = new AppSession(options);
                prepare?.Invoke(session);
                Host.LeftoverRecordings.Start(session.Host);
                Host.UnreadableSettings.Tell(session.Host, Platform.Storage.KeyValueStore.Default);
                if (options.HostPanel)
                    session.Host.ShowPanelBeside();
                session.Boot(firstScene);
                return new WindowRunner(window).Run(session.Engine, driver);
            }
            finally
            {
                Platform.Audio.AudioDevice.Close();
                WindowRunner.Close();
            }
        }
        using (var session = new AppSession(options))
        {
            prepare?.Invoke(session);
            Host.LeftoverRecordings.Start(session.Host);
            Host.UnreadableSettings.Tell(session.Host, Platform.Storage.KeyValueStore.Default);
            session.Boot(firstScene);
            return new HeadlessRunner(options.FixedStep ?? HeadlessRunner.DefaultStep).Run(session.Engine, driver);
        }
    }
}
