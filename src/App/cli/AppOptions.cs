/*
 * Turns the command-line words shared by the app's commands into one immutable record. AddTo
 * registers the static option objects on a command, and From reads the parsed values back through
 * those same objects, so a new option needs a property, a place in AddTo and a line in From.
 * WithStepValues works on the raw words and has to run before parsing. Values that are malformed
 * or out of range become parse errors in the custom parsers, not exceptions.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Versefold.Cli;

/// <summary>Options shared by the commands that run the app.</summary>
public sealed record AppOptions
{
    public const float DefaultFixedStep = 1f / 60f;

    public bool Headless { get; init; }
    public string? CallsPath { get; init; }
    public string? LogPath { get; init; }
    /// <summary>
    /// Seconds per frame, above 0 and at most 1. Null means the option was not given, which leaves
    /// the choice to the command: export then takes its own 1/30.
    /// </summary>
    public float? FixedStep { get; init; }
    public int WindowWidth { get; init; } = 576;
    public int WindowHeight { get; init; } = 1024;
    public bool HiddenWindow { get; init; }
    public int ApiLevel { get; init; } = Host.DesktopHost.DefaultApiLevel;

    /// <summary>The host's panel beside the phone screen (window runs of the app; scripts with --panel).</summary>
    public bool HostPanel { get; init; }

    /// <summary>The gallery also lists the Calibration template (for checking picture against sound).</summary>
    public bool Calibration { get; init; }

    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "run without a window (no drawing, no screenshots)" };
    private static readonly Option<bool> HiddenOption = new("--hidden") { Description = "a GL context with no visible window" };
    private static readonly Option<bool> PanelOption = new("--panel") { Description = "the host's panel beside the phone screen (scripts)" };
    private static readonly Option<bool> CalibrationOption = new("--calibration") { Description = "also list the Calibration template in the gallery (for sync checks)" };
    private static readonly Option<string> CallsOption = new("--calls") { Description = "write every host call as one JSON object a line", HelpName = "FILE" };
    private static readonly Option<string> LogOption = new("--log") { Description = "the debug log also goes to this file", HelpName = "FILE" };

    private static readonly Option<int> ApiLevelOption = new("--api-level")
    {
        Description = "what the desktop host answers to the version check",
        HelpName = "N",
        DefaultValueFactory = _ => Host.DesktopHost.DefaultApiLevel,
        CustomParser = r => PositiveInt(r, "--api-level"),
    };

    /// <summary>
    /// Nullable so that From can tell an absent --size from a given one and keep the record's 576
    /// by 1024.
    /// </summary>
    private static readonly Option<(int Width, int Height)?> SizeOption = new("--size")
    {
        Description = "window size (for the app's window, the phone screen's; the panel comes beside it)",
        HelpName = "WxH",
        CustomParser = Size,
    };

    private static readonly Option<float?> FixedStepOption = new("--fixed-step")
    {
        Description = "draw every frame on a fixed clock step of DT seconds (default 1/60), with no sleeping",
        HelpName = "DT",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = FixedStepValue,
    };

    /// <summary>Adds the shared options to a command that runs the app.</summary>
    public static void AddTo(Command command)
    {
        foreach (var option in new Option[] { LogOption, CallsOption, ApiLevelOption, FixedStepOption, SizeOption, HiddenOption, HeadlessOption, PanelOption, CalibrationOption })
            command.Add(option);
    }

    public static AppOptions From(ParseResult result)
    {
        var size = result.GetValue(SizeOption);
        var o = new AppOptions
        {
            Headless = result.GetValue(HeadlessOption),
            HiddenWindow = result.GetValue(HiddenOption),
            HostPanel = result.GetValue(PanelOption),
            Calibration = result.GetValue(CalibrationOption),
            CallsPath = result.GetValue(CallsOption),
            LogPath = result.GetValue(LogOption),
            ApiLevel = result.GetValue(ApiLevelOption),
            FixedStep = result.GetValue(FixedStepOption),
        };
        // The pattern matches only a non-null size, so width and height are replaced together or
        // not at all.
        return size is var (width, height) ? o with { WindowWidth = width, WindowHeight = height } : o;
    }

    /// <summary>A positive whole number, or the option's error.</summary>
    internal static int PositiveInt(ArgumentResult result, string option)
    {
        // A missing value is read as empty text, which fails to parse and gets the same error as a
        // bad number. The Integer style allows a sign, so '+5' gives 5, while '0' and '-5' parse
        // but fail the test above zero. A number too large for an int does not parse.
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0)
            return v;
        result.AddError($"{option}: '{text}' is not a positive whole number");
        // Only fills the return type: the error just added is what rejects the command line.
        return 0;
    }

    private static (int, int)? Size(ArgumentResult result)
    {
        // '576x1024' splits into 576 and 1024. A capital X leaves one part and '1x2x3' gives
        // three, so both are refused. NumberStyles.None takes digits only, which rules out signs
        // and spaces too.
        var parts = result.Tokens[0].Value.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w > 0 &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h > 0)
            return (w, h);
        result.AddError($"--size takes WIDTHxHEIGHT, not '{result.Tokens[0].Value}'");
        return null;
    }

    /// <summary>
    /// The step's value is optional, and the parser would take any next word as it: a bare
    /// --fixed-step (followed by no number) gets the default written after it.
    /// </summary>
    public static IReadOnlyList<string> WithStepValues(IReadOnlyList<string> args)
    {
        var result = new List<string>(args.Count + 1);
        for (var i = 0; i < args.Count; i++)
        {
            // The word is copied first, so a default lands right behind its option: '--fixed-step
            // --hidden' becomes '--fixed-step 0.016666668 --hidden'. '--fixed-step=0.02' is one
            // word that does not equal the option's name, so it passes unchanged.
            result.Add(args[i]);
            if (args[i] == FixedStepOption.Name && (i + 1 == args.Count || !IsNumber(args[i + 1])))
                result.Add(DefaultFixedStep.ToString("R", CultureInfo.InvariantCulture));
        }
        return result;
    }

    /// <summary>
    /// Tests the form, not the range: the 5 in '--fixed-step 5' counts as a number, so no default
    /// is inserted and FixedStepValue refuses it. Keep style and culture the same in both places.
    /// </summary>
    private static bool IsNumber(string text) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static float? FixedStepValue(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
            return DefaultFixedStep;
        // Zero is refused and 1 is allowed; NaN parses but fails the range test.
        if (float.TryParse(result.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) && dt is > 0 and <= 1)
            return dt;
        result.AddError("--fixed-step takes seconds between 0 and 1");
        return null;
    }
}
