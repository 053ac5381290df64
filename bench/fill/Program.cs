/*
 * Times repeated draws of one quad under different textures, filters and blend modes, and prints
 * the cost of a million pixels. The hidden window comes first because its GL context is needed to
 * load the textures that Glow makes. Each case then calls Measure once to warm up and Rounds times
 * for the figures. Measure draws into the shared render target and turns blending back on at its
 * end, so a case without blending does not affect the next.
 */
using System.Diagnostics;
using Raylib_cs;

// What software GL's fill costs for each way of drawing one quad into a 720 × 1280 target:
// wall and CPU time a million pixels, each quad drawn many times over and finished.
const int Width = 720, Height = 1280, Repeats = 40, Rounds = 5;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(64, 64, "fill benchmark");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("no window: run under xvfb-run");
    return 1;
}
var target = Raylib.LoadRenderTexture(Width, Height);
// The 512 texture is stretched to the 680 quad, while the 680 ones map one texel to one pixel;
// this sets the cost of scaling apart from that of filtering.
var glow = Glow(512);
var glowMip = Glow(512);
// Passed by ref because the struct carries the mipmap count; the trilinear filter needs those
// levels.
Raylib.GenTextureMipmaps(ref glowMip);
Raylib.SetTextureFilter(glowMip, TextureFilter.Trilinear);
Raylib.SetTextureFilter(glow, TextureFilter.Bilinear);
var glowSized = Glow(680);
Raylib.SetTextureFilter(glowSized, TextureFilter.Bilinear);
var glowNearest = Glow(680);
Raylib.SetTextureFilter(glowNearest, TextureFilter.Point);
// Wraps the default white texel, so plain colour takes the same DrawTexturePro path as the glows.
var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

var cases = new (string Name, Texture2D Texture, int Side, BlendMode? Blend)[]
{
    ("plain colour, no blend", white, 680, null),
    ("plain colour, alpha blend", white, 680, BlendMode.Alpha),
    ("plain colour, premultiplied blend", white, 680, BlendMode.AlphaPremultiply),
    ("plain colour, additive", white, 680, BlendMode.Additive),
    ("512 glow at 680, bilinear, no blend", glow, 680, null),
    ("512 glow at 680, bilinear, alpha blend", glow, 680, BlendMode.Alpha),
    ("512 glow at 680, trilinear, alpha blend", glowMip, 680, BlendMode.Alpha),
    ("680 glow at 680, bilinear, alpha blend", glowSized, 680, BlendMode.Alpha),
    ("680 glow at 680, nearest, alpha blend", glowNearest, 680, BlendMode.Alpha),
    ("680 glow at 680, nearest, premultiplied blend", glowNearest, 680, BlendMode.AlphaPremultiply),
    ("680 glow at 680, nearest, no blend", glowNearest, 680, null),
    ("680 glow at 680, bilinear, no blend", glowSized, 680, null),
};
foreach (var c in cases)
{
    Measure(c.Texture, c.Side, c.Blend); // warm: compiles the shader variant
    var best = (Wall: double.MaxValue, Cpu: double.MaxValue);
    for (var r = 0; r < Rounds; r++)
    {
        var m = Measure(c.Texture, c.Side, c.Blend);
        // The two minima are taken separately and may come from different rounds.
        best = (Math.Min(best.Wall, m.Wall), Math.Min(best.Cpu, m.Cpu));
    }
    // 680 × 680 × 40 is 18.496 million pixels, so a best wall time of 0.185 s prints about 10 ms.
    var mpix = (double)c.Side * c.Side * Repeats / 1e6;
    Console.WriteLine($"{c.Name}: {best.Wall * 1e3 / mpix:F2} ms wall, {best.Cpu * 1e3 / mpix:F2} ms CPU a million pixels");
}
Raylib.CloseWindow();
return 0;

(double Wall, double Cpu) Measure(Texture2D texture, int side, BlendMode? blend)
{
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(Color.DarkBlue);
    // Flushes the clear and waits for it, so that it is not counted in the timed part.
    Rlgl.DrawRenderBatchActive();
    Gl.Finish();
    var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
    var clock = Stopwatch.StartNew();
    if (blend is { } b)
        Raylib.BeginBlendMode(b);
    else
        Rlgl.DisableColorBlend();
    var tint = new Color(255, 160, 100, 120);
    for (var i = 0; i < Repeats; i++)
    {
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, side, side), default, 0, tint);
        // Raylib would otherwise gather the quads into one batch; the flush makes each a draw call
        // of its own.
        Rlgl.DrawRenderBatchActive();
    }
    if (blend != null)
        Raylib.EndBlendMode();
    else
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
    // GL may return before it has drawn; only after this wait do the clocks cover the whole work.
    Gl.Finish();
    var wall = clock.Elapsed.TotalSeconds;
    // Counts all threads of the process, so it can exceed the wall time when the renderer uses
    // several.
    var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
    Raylib.EndTextureMode();
    return (wall, cpu);
}

static Texture2D Glow(int side)
{
    var image = Raylib.GenImageGradientRadial(side, side, 0f, Color.White, new Color(255, 255, 255, 0));
    var texture = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
    return texture;
}

static partial class Gl
{
    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    public static partial void Finish();
}
