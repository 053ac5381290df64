/*
 * Measures how fast the particle, light and flare scene is simulated and drawn into an off-screen
 * texture. It opens a hidden window for the GL context, builds the scene, runs untimed frames
 * until the particle systems are full, then times the requested number through Frame. Frame
 * returns the engine step's time and adds the drawing's allocations to a shared counter.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Versefold.Bench.Renderers;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Versefold.Platform.Scenes;

const int Width = 720, Height = 1280;
var frames = Option("--frames", 600);
var particles = Option("--particles", 5000);
var lights = Option("--lights", 10);
var flares = Option("--flares", 10);
var png = Environment.GetCommandLineArgs().SkipWhile(a => a != "--png").Skip(1).FirstOrDefault();

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(64, 64, "renderer benchmark");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("no window: run under xvfb-run");
    return 1;
}
// Zero removes raylib's frame cap; otherwise EndDrawing would wait and the result would show the
// cap.
Raylib.SetTargetFPS(0);

var kinds = new ComponentRegistry();
PlatformKinds.RegisterAll(kinds);
using var engine = new Engine(kinds) { HasGraphics = true };
BenchScene.Build(particles, lights, flares);
var target = Raylib.LoadRenderTexture(Width, Height);
// Row-vector order flips y first and then moves the origin to the centre, so world (-180, -560)
// lands at (180, 1200).
var context = new RenderContext
{
    TargetWidth = Width,
    TargetHeight = Height,
    WorldToTarget = Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(Width / 2f, Height / 2f, 0f),
};
// Collected once, from root objects only, so anything added to the world later or placed under a
// parent is not drawn.
var drawables = new List<IDrawable>();
foreach (var root in engine.World.Roots)
    foreach (var c in root.Components)
        if (c is IDrawable d)
            drawables.Add(d);

long drawAllocated = 0;

// Warm up: fill the particle systems to their caps before timing.
for (var i = 0; i < 360; i++)
    Frame();

// The 360 warm-up frames simulate 6 seconds, longer than the longest particle lifetime of 5.
var live = 0;
foreach (var root in engine.World.Roots)
    live += root.GetComponent<Versefold.Platform.Renderers.ParticleSystem>()?.ParticleCount ?? 0;
// Drops what the warm-up frames allocated, so the total covers timed frames only.
drawAllocated = 0;
var clock = Stopwatch.StartNew();
var simulation = TimeSpan.Zero;
for (var i = 0; i < frames; i++)
    simulation += Frame();
// Must run before the clock stops, so that GPU work still queued counts towards the time.
Finish();
clock.Stop();

var fps = frames / clock.Elapsed.TotalSeconds;
Console.WriteLine($"{live} particles, {lights} lights, {flares} flares, {Width}x{Height}, {frames} frames");
Console.WriteLine($"simulation: {simulation.TotalMilliseconds / frames:0.00} ms/frame (engine step), drawing allocated {drawAllocated} bytes in {frames} frames");
Console.WriteLine($"fps: {fps:0}");
if (png != null)
{
    var image = Raylib.LoadImageFromTexture(target.Texture);
    // OpenGL stores the render texture bottom row first.
    Raylib.ImageFlipVertical(ref image);
    Raylib.ExportImage(image, png);
    Raylib.UnloadImage(image);
}
Raylib.UnloadRenderTexture(target);
Raylib.CloseWindow();
return 0;

TimeSpan Frame()
{
    var start = Stopwatch.GetTimestamp();
    engine.Step(1f / 60f);
    var simulated = Stopwatch.GetElapsedTime(start);
    Raylib.BeginDrawing();
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(new Raylib_cs.Color(8, 6, 20, 255));
    var before = GC.GetAllocatedBytesForCurrentThread();
    foreach (var d in drawables)
        d.Draw(context);
    drawAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
    Raylib.EndTextureMode();
    Raylib.EndDrawing();
    return simulated;
}

// Reading a pixel back waits for the GL work still queued.
void Finish()
{
    var image = Raylib.LoadImageFromTexture(target.Texture);
    Raylib.UnloadImage(image);
}

int Option(string name, int fallback)
{
    var args = Environment.GetCommandLineArgs();
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}
