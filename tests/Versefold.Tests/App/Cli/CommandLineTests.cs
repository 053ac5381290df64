/*
 * Feeds argument lists to the whole command line in-process and checks the help texts, the usage
 * errors and one option with an optional value. The help cases are read from the command tree
 * itself, while the error cases are listed by hand. Run executes a command and captures its
 * streams; the last test only parses.
 */
using Versefold.Cli;

namespace Versefold.Tests.App.Cli;

/// <summary>Help and usage errors of every command, through the whole command line.</summary>
public class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>Every command of the tree, with each way of asking for help; new subcommands join by themselves.</summary>
    public static TheoryData<string, string[]> HelpRequests()
    {
        // An empty name stands for the top-level command, the only one also asked with the word
        // help.
        var data = new TheoryData<string, string[]> { { "", ["--help"] }, { "", ["-h"] }, { "", ["help"] } };
        foreach (var command in VersefoldCommand.Create().Subcommands.Where(c => !c.Hidden))
        {
            data.Add(command.Name, [command.Name, "--help"]);
            data.Add(command.Name, [command.Name, "-h"]);
        }
        // Help has to win even when another option with a value comes before it.
        data.Add("export", ["export", "--width", "1000", "--help"]);
        return data;
    }

    [Theory]
    [MemberData(nameof(HelpRequests))]
    public void Help_prints_the_commands_usage_options_and_an_example(string command, string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(0, code);
        Assert.Empty(errors);
        // For the top-level command the trim removes the space left by the empty name, giving
        // plain versefold.
        var name = ("versefold " + command).Trim();
        // The space after the name makes sure that the usage line goes on with arguments and that
        // the name is not just the start of a longer one.
        Assert.Contains("Usage:\n  " + name + " ", output.ReplaceLineEndings("\n"));
        Assert.Contains("Options:", output);
        Assert.Contains("-h, --help", output);
        Assert.Matches(@"Examples?:\n  " + System.Text.RegularExpressions.Regex.Escape(name), output.ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("versefold: Unrecognized command or argument 'nonsense'", "nonsense")]
    [InlineData("versefold preview: --size takes WIDTHxHEIGHT, not '10y3'", "preview", "--size", "10y3")]
    [InlineData("versefold preview: --fixed-step takes seconds between 0 and 1", "preview", "--fixed-step", "2")]
    [InlineData("versefold: --api-level: '0' is not a positive whole number", "--api-level", "0")]
    [InlineData("versefold script: script '/no/such.txt' not found", "script", "/no/such.txt")]
    [InlineData("versefold script: Required argument 'FILE' missing", "script")]
    [InlineData("versefold templates: Unrecognized command or argument 'b'", "templates", "a", "b")]
    [InlineData("versefold export: Unrecognized command or argument 'extra'", "export", "extra")]
    public void Bad_input_exits_2_naming_the_problem_and_where_help_is(string said, params string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(Program.BadInput, code);
        Assert.Empty(output);
        // The prefix shows which command refused the input: versefold alone for the top level,
        // versefold script for a subcommand.
        Assert.StartsWith(said, errors);
        Assert.Contains("--help'", errors);
    }

    [Theory]
    [InlineData(new[] { "script", "--fixed-step", "s.txt" }, 1f / 60f)]
    [InlineData(new[] { "script", "s.txt", "--fixed-step" }, 1f / 60f)]
    [InlineData(new[] { "script", "--fixed-step", "0.05", "s.txt" }, 0.05f)]
    [InlineData(new[] { "script", "s.txt" }, null)]
    public void The_fixed_steps_value_is_optional(string[] args, float? step)
    {
        // Parsing runs nothing, so s.txt need not exist. In the first case s.txt must be left as
        // the script's file and not be taken as the value of --fixed-step.
        var result = Program.Parse(args);
        Assert.Empty(result.Errors);
        // Null means the option was absent; given without a value it means a sixtieth of a second.
        Assert.Equal(step, AppOptions.From(result).FixedStep);
    }
}
