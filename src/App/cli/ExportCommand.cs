/*
 * Runs one export from the command line to a finished video. Run refuses bad option combinations
 * first, then checks the project and the ffmpeg tools, and only then starts the app through
 * Program.Run. The ExportDriver needs the session's host, so it is made in the session callback,
 * and the frame loop reaches it through Deferred. Signals and a watchdog timer watch the same
 * variable from outside the loop. At the end the driver's result decides between printing the path
 * and reporting a failure.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Versefold.Host;
using Versefold.Media;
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
    /// <summary>
    /// Seconds per frame when neither --realtime nor --fixed-step is given.
    /// </summary>
    public const float Step = 1f / 30f;
    /// <summary>
    /// Returned by Width beside its error; the option's real default is read from the desktop
    /// settings.
    /// </summary>
    public const int DefaultWidth = 720;
    /// <summary>
    /// Used twice: the driver gives up when progress stands still this long, and the watchdog when
    /// no frame comes round for this long.
    /// </summary>
    public static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(60);

    private static readonly Option<int> WidthOption = new("--width")
    {
        Description = "the video's width in pixels",
        HelpName = string.Join('|', SettingController.ExportWidths),
        // The width chosen in the window's settings, 720 until one is.
        DefaultValueFactory = _ => DesktopSettings.Default.ExportWidth,
        CustomParser = Width,
    };

    private static readonly Option<string> OutOption = new("--out") { Description = "also copy the video to FILE", HelpName = "FILE" };
    private static readonly Option<bool> RealtimeOption = new("--realtime") { Description = "play in real time with the song audible" };

    /// <summary>
    /// Without the option the count comes from the environment variable. If that is unset or not a
    /// number the value is 0, which leaves the choice to ParallelExport; 0 cannot be typed, since
    /// Jobs starts at 1.
    /// </summary>
    private static readonly Option<int> JobsOption = new("--jobs")
    {
        Description = "recorder processes sharing the export (default: chosen from the cores; 1 records in this process alone)",
        HelpName = "N",
        DefaultValueFactory = _ => int.TryParse(Environment.GetEnvironmentVariable(ParallelExport.JobsVariable), out var n) ? n : 0,
        CustomParser = Jobs,
    };

    public static Command Create()
    {
        var export = new Command("export", "export the project (the sample project without one) to MP4; progress on stderr, the video's path on stdout")
        {
            WidthOption, OutOption, RealtimeOption, JobsOption,
        };
        ProjectOptions.AddTo(export);
        AppOptions.AddTo(export);
        export.SetAction(Run);
        return export.WithExamples(
            "versefold export --hidden --width 360",
            "versefold export --template build/templates/SunsetGlow.vfpack --song song.ogg --lyrics song.lrc --photo photo.jpg --out video.mp4");
    }

    private static int Run(ParseResult parsed)
    {
        var options = AppOptions.From(parsed);
        var width = parsed.GetValue(WidthOption);
        var outPath = parsed.GetValue(OutOption);
        var realtime = parsed.GetValue(RealtimeOption);
        var project = ProjectOptions.From(parsed);
        if (options.Headless)
            throw new UsageException("export draws the video, so it needs a window: use --hidden (under xvfb-run when there is no display)");
        // A bare --fixed-step also counts as given, because it carries the default step.
        if (realtime && options.FixedStep.HasValue)
            throw new UsageException("--realtime and --fixed-step do not go together");
        // The output path is checked now, so that a bad one is found before the recording and not
        // when the finished video is copied.
        if (outPath != null && OutputCopy.Problem(outPath) is { } problem)
            throw new UsageException("--out: " + problem);
        if (project != null)
        {
            // Decoding starts before the project check, so the two overlap.
            DecodeAhead(project);
            ProjectCheck.Run(project);
            if ((project.Photos.Count > 0 || project.Video != null) && TemplateLook.DrawsOnBlack(project.Template, project.Blueprint))
                Console.Error.WriteLine($"versefold export: note: {TemplateLook.Notice(project.Blueprint)}");
        }
        // Both tools are required; either one missing ends the command with exit code 1 before a
        // window opens.
        if (FfmpegTools.Ffmpeg == null || FfmpegTools.Ffprobe == null)
            return Failed("ffmpeg and ffprobe are needed to make the video (Debian: apt-get install ffmpeg)");
        project ??= SampleProject.Create();
        if (project == null)
            return Failed("there is no project to export: the sample templates could not be made");
        // Reached with the user's project as well as the sample; the sample's song and photos
        // start decoding here.
        DecodeAhead(project);

        // The debug log would break up the progress bar: it goes to --log FILE only.
        Log.ToStandardError = false;
        // In real time the song is heard as it plays: that export cannot be shared out.
        using var parallel = ParallelExport.Begin(Environment.GetCommandLineArgs()[1..], project.Song, realtime ? 1 : parsed.GetValue(JobsOption));
        // Stays null until the session callback runs. The signal handler and the watchdog capture
        // the variable and not its value, so they pick up the driver as soon as it exists and must
        // cope with null before that.
        ExportDriver? export = null;
        using var signals = new ExportSignals(() => export);
        using var result = ResultOutput.Reserve();
        // A frame that never ends (an encoder that stopped reading) is beyond the frame loop's own time bound.
        using var watchdog = new Timer(_ =>
        {
            // Runs on a timer thread while the main thread may be stuck inside a frame, so it ends
            // the whole process instead of asking the loop to stop. With a check every second, the
            // exit comes up to about a second after the limit.
            if (export is { } running && running.SinceLastFrame > StallLimit)
                Environment.Exit(Failed($"the export stopped responding for {StallLimit.TotalSeconds:0} s"));
        }, null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        // --realtime gives no fixed step, '--fixed-step 0.02' gives 0.02, and neither gives 1/30.
        var run = options with { FixedStep = realtime ? null : options.FixedStep ?? Step };
        var code = Program.Run(run, new Deferred(() => export!), AppSession.FirstScene, session =>
        {
            Log.Info($"export: {parallel.Processes} recorder process{(parallel.Processes > 1 ? "es" : "")}{(parallel.IsPart ? ", this one a part" : "")}");
            // The constructor also hands the project to the host as its startup project, so it has
            // to run before the first frame; Deferred has no driver to call until then.
            export = new ExportDriver(session.Host, project, width, outPath, StallLimit, TerminalProgress.ForStandardError())
            {
                Parallel = parallel,
                WindowHidden = options.HiddenWindow,
            };
        });
        // Without a driver the session never got as far as the callback, so the program's own code
        // is returned. A part of a shared export returns just its exit code: it has no video path
        // to print and reports no failure text.
        if (export == null || parallel.IsPart)
            return export?.ExitCode ?? code;
        if (export.ResultPath is { } path)
        {
            // Set when a cancel came too late and the video was kept; the run still counts as a
            // success.
            if (export.Notice is { } notice)
                Console.Error.WriteLine("versefold export: " + notice);
            result.Writer.WriteLine(path);
            return 0;
        }
        // The driver's code is passed on, so a cancelled export ends with 130 and other failures
        // with 1.
        return Failed(export.Failure ?? "the export ended without a video", export.ExitCode);
    }

    /// <summary>
    /// The song and the photos are decoded while the app starts, opens its window and plays its
    /// splash: the preview then finds them ready instead of waiting for them.
    /// </summary>
    private static void DecodeAhead(Project project)
    {
        Platform.Audio.AudioDecoder.DecodeAhead(project.Song, Platform.Audio.AudioClipRequest.DefaultTimeout);
        foreach (var photo in project.Photos)
            PhotoLoader.DecodeAhead(photo);
    }

    private static int Width(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        // Digits only, and the number must be in the list that the help and the error text show.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var w) && SettingController.ExportWidths.Contains(w))
            return w;
        result.AddError($"--width takes {string.Join(", ", SettingController.ExportWidths)}, not '{text}'");
        return DefaultWidth;
    }

    private static int Jobs(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 16)
            return n;
        result.AddError($"--jobs takes a number of processes from 1 to 16, not '{text}'");
        return 1;
    }

    /// <summary>
    /// Returns the code it is given, so a caller can report and leave in one statement. The message
    /// goes to standard error and to the log.
    /// </summary>
    private static int Failed(string message, int code = ExportDriver.Failed)
    {
        Console.Error.WriteLine("versefold export: " + message);
        Log.Info("export failed: " + message);
        return code;
    }

    /// <summary>The export's driver, made once the session exists.</summary>
    private sealed class Deferred(Func<IFrameDriver> driver) : IFrameDriver
    {
        /// <summary>
        /// The function is called anew on each use, so this object can be passed to Program.Run
        /// before the driver is made.
        /// </summary>
        public bool BeforeFrame(Engine engine) => driver().BeforeFrame(engine);
        public void BeforePresent(Engine engine) => driver().BeforePresent(engine);
        public int ExitCode => driver().ExitCode;
    }
}
