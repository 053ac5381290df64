using System.Globalization;

namespace Versefold.Cli;

/// <summary>Options shared by the commands that run the app.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public string? CallsPath { get; init; }
    public string? LogPath { get; init; }
    public float? FixedStep { get; init; }
    public int WindowWidth { get; init; } = 576;
    public int WindowHeight { get; init; } = 1024;
    public bool HiddenWindow { get; init; }
    public int ApiLevel { get; init; } = Host.DesktopHost.DefaultApiLevel;

    /// <summary>The host's panel beside the phone screen (window runs of the app; scripts with --panel).</summary>
    public bool HostPanel { get; init; }

    /// <summary>Takes the shared options out of <paramref name="args"/>, leaving the rest.</summary>
    public static AppOptions Parse(List<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count;)
        {
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new UsageException($"{args[i]} needs a value");
                var v = args[i + 1];
                args.RemoveRange(i, 2);
                return v;
            }
            switch (args[i])
            {
                case "--headless": o = o with { Headless = true }; args.RemoveAt(i); break;
                case "--hidden": o = o with { HiddenWindow = true }; args.RemoveAt(i); break;
                case "--panel": o = o with { HostPanel = true }; args.RemoveAt(i); break;
                case "--calls": o = o with { CallsPath = Value() }; break;
                case "--log": o = o with { LogPath = Value() }; break;
                case "--api-level": o = o with { ApiLevel = ParseInt(Value(), "--api-level") }; break;
                case "--size":
                    var size = Value().Split('x');
                    if (size.Length != 2)
                        throw new UsageException("--size takes WIDTHxHEIGHT");
                    o = o with { WindowWidth = ParseInt(size[0], "--size"), WindowHeight = ParseInt(size[1], "--size") };
                    break;
                case "--fixed-step":
                    args.RemoveAt(i);
                    var step = 1f / 60f;
                    if (i < args.Count && float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var dt))
                    {
                        if (dt <= 0 || dt > 1)
                            throw new UsageException("--fixed-step takes seconds between 0 and 1");
                        step = dt;
                        args.RemoveAt(i);
                    }
                    o = o with { FixedStep = step };
                    break;
                default: i++; break;
            }
        }
        return o;
    }

    internal static int ParseInt(string text, string option) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v
            : throw new UsageException($"{option}: '{text}' is not a positive whole number");
}

/// <summary>A command line that cannot be run; the message says why.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
