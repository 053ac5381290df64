using System.Diagnostics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.Runners;
using Versefold.Platform.Scenes;

namespace Versefold.Bench.Render;

/// <summary>
/// Frames per second of the real frame loop in a hidden window: a template camera draws the
/// animated scene into a 720 × 1280 render texture, which a screen canvas shows, as the preview
/// does. Prints "fps: N" and the longest frames. With --lyrics four large lyric lines in
/// many scripts change every second over the scene.
/// </summary>
public static class FrameRateBench
{
    public static int Run(string[] args)
    {
        var frames = Option(args, "--frames") is { } n ? int.Parse(n) : 600;
        var shot = Option(args, "--shot");
        var options = new WindowOptions { Width = 360, Height = 640, Hidden = true, FixedStep = 1f / 60f, Title = "render bench" };
        if (!WindowRunner.TryOpen(options, out var error))
        {
            Console.Error.WriteLine(error);
            return 3;
        }
        var kinds = new ComponentRegistry();
        PlatformKinds.RegisterAll(kinds);
        using var engine = new Engine(kinds);
        engine.AddHook(new Compositor());
        var target = new RenderTexture(720, 1280) { Name = "bench target" };
        var scene = BenchScene.Build(target, lyrics: args.Contains("--lyrics"));
        var driver = new CountingDriver(frames, scene);
        var clock = Stopwatch.StartNew();
        new WindowRunner(options).Run(engine, driver);
        clock.Stop();
        if (shot != null)
            target.SaveToPng(shot);
        WindowRunner.Close();
        Console.WriteLine($"scene: {scene.Describe()}");
        Console.WriteLine($"frames: {driver.Frames}, seconds: {clock.Elapsed.TotalSeconds:0.00}, glyph cache evictions: {Versefold.Platform.Graphics.Fonts.GlyphCache.Evictions}");
        Console.WriteLine($"fps: {driver.Frames / clock.Elapsed.TotalSeconds:0}");
        var times = driver.FrameMilliseconds.Skip(10).OrderBy(t => t).ToList();
        if (times.Count > 0)
            Console.WriteLine($"frame ms: median {times[times.Count / 2]:0.0}, p99 {times[(int)(times.Count * 0.99)]:0.0}, longest {times[^1]:0.0}");
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private sealed class CountingDriver(int frames, BenchScene scene) : IFrameDriver
    {
        private readonly Stopwatch _frame = new();

        public int Frames { get; private set; }

        /// <summary>Wall time from one frame's start to the next one's.</summary>
        public List<double> FrameMilliseconds { get; } = new();

        public bool BeforeFrame(Engine engine)
        {
            if (_frame.IsRunning)
                FrameMilliseconds.Add(_frame.Elapsed.TotalMilliseconds);
            _frame.Restart();
            if (Frames >= frames)
                return false;
            scene.BeforeFrame(Frames);
            Frames++;
            return true;
        }
    }
}
