using BenchmarkDotNet.Running;

namespace Versefold.Bench;

/// <summary>
/// Micro-benchmarks (BenchmarkDotNet arguments), or "beats ARGS…" to run the beats command
/// itself for the scripts under bench/beats when the app's launcher is not built.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "beats")
            return Cli.BeatsCommand.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
