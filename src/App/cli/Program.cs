using Versefold.Platform.Core;
using Versefold.Platform.Runners;

namespace Versefold.Cli;

public static class Program
{
    private const string Usage = """
        usage:
          versefold                               window, the built-in sample project playing
          versefold script FILE [--headless] [--calls FILE] [--log FILE]
          versefold templates [DIR]               list archives and their blueprints
          versefold beats --song FILE [--speed G] [--threshold T] [--fps N]
                                                  print the beat times on that song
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

    private static int RunWindow(AppOptions options, List<string> rest)
    {
        if (rest.Count > 0)
            throw new UsageException($"unexpected '{rest[0]}'");
        return Run(options, new UntilClosed(), AppSession.FirstScene);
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
        return Run(options, new ScriptDriver(lines, TakeScreenshot), AppSession.FirstScene);
    }

    private static int Run(AppOptions options, IFrameDriver driver, string firstScene)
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

    /// <summary>Drives the window until the user closes it.</summary>
    private sealed class UntilClosed : IFrameDriver
    {
        public bool BeforeFrame(Engine engine) => true;
    }
}
