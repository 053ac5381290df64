using System.Globalization;
using Versefold.Host;
using Versefold.Platform.Core;
using Versefold.Platform.Runners;
using Versefold.Platform.Video;
using Versefold.Preview;

namespace Versefold.Cli;

/// <summary>
/// versefold export [PROJECT OPTIONS] [--width W] [--out FILE] [--realtime] [--api-level N]:
/// the project (the built-in sample without options) exported in a window, on the fixed 1/30 s
/// step with no sleeping unless --realtime; progress on stderr, the video's path on stdout.
/// </summary>
public static class ExportCommand
{
    public const float Step = 1f / 30f;
    public const int DefaultWidth = 720;
    public static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(60);

    public static int Run(List<string> args)
    {
        var options = AppOptions.Parse(args);
        var (width, outPath, realtime) = ParseOwn(args);
        var project = ProjectOptions.Parse(args);
        if (args.Count > 0)
            throw new UsageException($"unexpected '{args[0]}'");
        if (options.Headless)
            throw new UsageException("export draws the video, so it needs a window: use --hidden (under xvfb-run when there is no display)");
        if (realtime && options.FixedStep.HasValue)
            throw new UsageException("--realtime and --fixed-step do not go together");
        if (outPath != null && OutputCopy.Problem(outPath) is { } problem)
            throw new UsageException("--out: " + problem);
        if (FfmpegTools.Ffmpeg == null || FfmpegTools.Ffprobe == null)
            return Failed("ffmpeg and ffprobe are needed to make the video (Debian: apt-get install ffmpeg)");
        project ??= SampleProject.Create();
        if (project == null)
            return Failed("there is no project to export: the sample templates could not be made");

        // The debug log would break up the progress bar: it goes to --log FILE only.
        Log.ToStandardError = false;
        ExportDriver? export = null;
        using var signals = new ExportSignals(() => export);
        using var result = ResultOutput.Reserve();
        // A frame that never ends (an encoder that stopped reading) is beyond the frame loop's own time bound.
        using var watchdog = new Timer(_ =>
        {
            if (export is { } running && running.SinceLastFrame > StallLimit)
                Environment.Exit(Failed($"the export stopped responding for {StallLimit.TotalSeconds:0} s"));
        }, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        var run = options with { FixedStep = realtime ? null : options.FixedStep ?? Step };
        var code = Program.Run(run, new Deferred(() => export!), AppSession.FirstScene, session =>
            export = new ExportDriver(session.Host, project, width, outPath, StallLimit, TerminalProgress.ForStandardError()));
        if (export == null)
            return code;
        if (export.ResultPath is { } path)
        {
            if (export.Notice is { } notice)
                Console.Error.WriteLine("versefold export: " + notice);
            result.Writer.WriteLine(path);
            return 0;
        }
        return Failed(export.Failure ?? "the export ended without a video", export.ExitCode);
    }

    private static (int Width, string? Out, bool Realtime) ParseOwn(List<string> args)
    {
        var (width, outPath, realtime) = (DefaultWidth, (string?)null, false);
        for (var i = 0; i < args.Count;)
        {
            switch (args[i])
            {
                case "--realtime":
                    realtime = true;
                    args.RemoveAt(i);
                    break;
                case "--width" or "--out":
                    if (i + 1 >= args.Count)
                        throw new UsageException($"{args[i]} needs a value");
                    if (args[i] == "--out")
                        outPath = args[i + 1];
                    else
                        width = Width(args[i + 1]);
                    args.RemoveRange(i, 2);
                    break;
                default:
                    i++;
                    break;
            }
        }
        return (width, outPath, realtime);
    }

    private static int Width(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var w) && SettingController.ExportWidths.Contains(w)
            ? w
            : throw new UsageException($"--width takes {string.Join(", ", SettingController.ExportWidths)}, not '{text}'");

    private static int Failed(string message, int code = ExportDriver.Failed)
    {
        Console.Error.WriteLine("versefold export: " + message);
        Log.Info("export failed: " + message);
        return code;
    }

    /// <summary>The export's driver, made once the session exists.</summary>
    private sealed class Deferred(Func<IFrameDriver> driver) : IFrameDriver
    {
        public bool BeforeFrame(Engine engine) => driver().BeforeFrame(engine);
        public void BeforePresent(Engine engine) => driver().BeforePresent(engine);
        public int ExitCode => driver().ExitCode;
    }
}
