using Versefold.Host;
using Versefold.Platform.Core;
using Versefold.Platform.Runners;

namespace Versefold.Cli;

public static class Program
{
    private const string Usage = """
        usage:
          versefold                               window, the built-in sample project playing
          versefold preview [PROJECT OPTIONS]     window with the given project
          versefold export [PROJECT OPTIONS] [--width 360|480|720|1080] [--out FILE] [--realtime] [--api-level N]
                                                  export the project (the sample without options); prints the video's path
          versefold script FILE [--headless] [--calls FILE] [--log FILE]
          versefold templates [DIR]               list archives and their blueprints
          versefold beats --song FILE [--speed G] [--threshold T] [--fps N]
                                                  print the beat times on that song
        PROJECT OPTIONS: --template ARCHIVE [--blueprint NAME] --song FILE --lyrics FILE
                         [--photo FILE | --photos FILE,FILE,… | --video FILE --trim START_MS:END_MS]
        options for every run: --log FILE, --calls FILE, --api-level N, --fixed-step [DT], --size WxH, --hidden
        """;

    public static int Main(string[] argv)
    {
        var args = argv.ToList();
        try
        {
            var command = args.Count > 0 && !args[0].StartsWith("--") ? args[0] : "";
            if (command.Length > 0)
                args.RemoveAt(0);
            return command switch
            {
                "" => RunWindow(AppOptions.Parse(args), args),
                "script" => RunScript(args),
                "preview" => RunWindow(AppOptions.Parse(args), args),
                "export" => ExportCommand.Run(args),
                "templates" => TemplatesCommand.Run(args.ToArray()),
                "beats" => BeatsCommand.Run(args.ToArray()),
                "help" or "--help" or "-h" => PrintUsage(0),
                _ => throw new UsageException($"unknown command '{command}'"),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("versefold: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    private static int PrintUsage(int code)
    {
        Console.WriteLine(Usage);
        return code;
    }

    /// <summary>The app beside the host's panel, opening a project once the app hands over.</summary>
    private static int RunWindow(AppOptions options, List<string> rest)
    {
        var project = ProjectOptions.Parse(rest);
        if (rest.Count > 0)
            throw new UsageException($"unexpected '{rest[0]}'");
        DesktopHost? host = null;
        var window = options with { WindowWidth = options.WindowWidth + HostPanelView.Width, HostPanel = true };
        return Run(window, new UntilClosed(() => host?.QuitRequested == true), AppSession.FirstScene, session =>
        {
            host = session.Host;
            // Made while the splash plays: the sample media are synthesised on first use.
            host.StartupProject = project != null ? Task.FromResult<Project?>(project) : Task.Run(SampleProject.Create);
        });
    }

    private static int RunScript(List<string> args)
    {
        var options = AppOptions.Parse(args);
        if (args.Count != 1)
            throw new UsageException("script takes one FILE");
        var path = args[0];
        if (!File.Exists(path))
            throw new UsageException($"script '{path}' not found");
        var lines = ScriptParser.Parse(File.ReadAllText(path), path);
        var script = options.HostPanel ? options with { WindowWidth = options.WindowWidth + HostPanelView.Width } : options;
        return Run(script, new ScriptDriver(lines, TakeScreenshot), AppSession.FirstScene);
    }

    internal static int Run(AppOptions options, IFrameDriver driver, string firstScene, Action<AppSession>? prepare = null)
    {
        if (!options.Headless)
        {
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
                return 3;
            }
            try
            {
                // Without a sound card the mixer keeps its own clock and the app runs on, silent.
                if (!options.FixedStep.HasValue)
                    Platform.Audio.AudioDevice.TryOpen();
                using var session = new AppSession(options);
                prepare?.Invoke(session);
                LeftoverRecordings.Start(session.Host);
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
            LeftoverRecordings.Start(session.Host);
            session.Boot(firstScene);
            return new HeadlessRunner(options.FixedStep ?? HeadlessRunner.DefaultStep).Run(session.Engine, driver);
        }
    }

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

    /// <summary>Drives the window until the user closes it or leaves from the host's exit question.</summary>
    private sealed class UntilClosed(Func<bool> quit) : IFrameDriver
    {
        public bool BeforeFrame(Engine engine) => !quit();
    }
}
