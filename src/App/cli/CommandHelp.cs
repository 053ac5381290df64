using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Runtime.CompilerServices;

namespace Versefold.Cli;

/// <summary>
/// The help every command prints for --help and -h: its usage and options as the parser knows
/// them, then the examples the command was given.
/// </summary>
public static class CommandHelp
{
    private static readonly ConditionalWeakTable<Command, string[]> ExampleLines = new();

    /// <summary>Example command lines shown at the end of <paramref name="command"/>'s help.</summary>
    public static T WithExamples<T>(this T command, params string[] lines) where T : Command
    {
        ExampleLines.AddOrUpdate(command, lines);
        return command;
    }

    /// <summary>Makes the root's help option (shared by every subcommand) end with the examples.</summary>
    public static void Install(RootCommand root)
    {
        var help = root.Options.OfType<HelpOption>().Single();
        help.Action = new HelpThenExamples((SynchronousCommandLineAction)help.Action!);
    }

    /// <summary>True when <paramref name="result"/> asks for help rather than for its command.</summary>
    public static bool IsHelp(ParseResult result) => result.Action is HelpThenExamples;

    private sealed class HelpThenExamples(SynchronousCommandLineAction usage) : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult result)
        {
            usage.Invoke(result);
            if (ExampleLines.TryGetValue(result.CommandResult.Command, out var lines) && lines.Length > 0)
            {
                var output = result.InvocationConfiguration.Output;
                output.WriteLine(lines.Length == 1 ? "Example:" : "Examples:");
                foreach (var line in lines)
                    output.WriteLine("  " + line);
                output.WriteLine();
            }
            return 0;
        }
    }
}
