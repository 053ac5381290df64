/*
 * Builds the script command and runs it: the whole file is parsed into lines first, then a
 * ScriptDriver plays them through Program.Run. A missing file or a bad line therefore ends in a
 * UsageException before a window opens, and Program turns that into its message and exit code.
 */
using System.CommandLine;
using Versefold.Host;
using Versefold.Platform.Core;
using Versefold.Platform.Runners;

namespace Versefold.Cli;

/// <summary><c>versefold script FILE</c>: drives the app with a host-message script.</summary>
public static class ScriptCommand
{
    private static readonly Argument<string> FileArgument = new("FILE") { Description = "the script: one command a line" };

    public static Command Create()
    {
        var script = new Command("script", "drive the app with a host-message script (see the README's Scripts)") { FileArgument };
        AppOptions.AddTo(script);
        script.SetAction(Run);
        return script.WithExamples(
            "versefold script check.txt --headless --calls calls.jsonl",
            "versefold script shots.txt --panel --fixed-step --log debug.log");
    }

    private static int Run(ParseResult result)
    {
        var options = AppOptions.From(result);
        var path = result.GetRequiredValue(FileArgument);
        if (!File.Exists(path))
            throw new UsageException($"script '{path}' not found");
        var lines = ScriptParser.Parse(File.ReadAllText(path), path);
        // The window grows by the panel's width, so the app keeps the width the options asked for.
        var script = options.HostPanel ? options with { WindowWidth = options.WindowWidth + HostPanelView.Width } : options;
        return Program.Run(script, new ScriptDriver(lines, TakeScreenshot, options.HostPanel), AppSession.FirstScene);
    }

    /// <summary>
    /// Returns null on success or the reason as text; ScriptDriver prints that, sets exit code 1
    /// and lets the script go on.
    /// </summary>
    private static string? TakeScreenshot(Engine engine, string path)
    {
        if (!engine.HasGraphics)
            return "screenshots need the window (run without --headless)";
        try
        {
            WindowRunner.SaveScreenshot(path);
            return null;
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }
}
