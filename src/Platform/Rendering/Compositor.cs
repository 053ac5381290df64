using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;

namespace Versefold.Platform.Rendering;

/// <summary>
/// The frame's drawing, as a frame hook: in the render phase every enabled camera renders into
/// its target or onto the screen, in depth order, then the screen-space canvases are drawn over
/// the screen in sorting order. The screen is the letterboxed 720 × 1280 viewport of the window
/// (<see cref="Display"/>). Headless, and in frames that skip drawing, cameras still count their
/// renders and call their post-render hooks, but nothing is drawn; a frame that will not be
/// presented draws nothing on the screen.
/// </summary>
public sealed class Compositor : IFrameHook
{
    public Color LetterboxColor { get; set; } = Color.Black;

    /// <summary>Shown where no screen camera draws the screen.</summary>
    public Color ScreenColor { get; set; } = Color.Black;

    public void Render(Engine engine)
    {
        GpuReleaseQueue.Drain();
        var scan = FrameScan.Of(engine);
        var drawing = Draw2D.CanDraw && !engine.SkipDrawing;
        var screen = drawing && !engine.ScreenSkipped;
        if (screen)
            SurfaceStack.Clear(LetterboxColor);
        var covered = Covered(scan.Cameras);
        foreach (var camera in scan.Cameras)
            camera.Render(scan, (camera.TargetTexture != null ? drawing && (screen || !camera.DrawnOnlyWhenShown) : screen) && !covered.Contains(camera));
        if (screen)
            DrawScreen(scan, Camera.ScreenSurface(), redrawCameras: false);
        ScreenCapture.TakePending(shot => Capture(scan, shot.Path, shot.SuperSize));
    }

    /// <summary>
    /// Cameras whose picture a later camera wipes before anyone sees it: it clears the same
    /// target to a colour, and only cameras of that target render in between. They render without drawing (a black-background template over the
    /// photo layer would otherwise pay for the photo and throw it away).
    /// </summary>
    private static HashSet<Camera> Covered(List<Camera> cameras)
    {
        var covered = new HashSet<Camera>();
        for (var i = 0; i < cameras.Count; i++)
        {
            var target = cameras[i].TargetTexture;
            if (target == null)
                continue;
            // Only cameras of the same target come in between: nothing else can have shown its picture.
            for (var j = i + 1; j < cameras.Count && cameras[j].TargetTexture == target; j++)
                if (cameras[j].ClearFlags == CameraClearFlags.SolidColor)
                {
                    covered.Add(cameras[i]);
                    break;
                }
        }
        return covered;
    }

    /// <summary>Draws the screen's canvases (and, for a capture, its cameras again) into a surface.</summary>
    private void DrawScreen(FrameScan scan, Surface surface, bool redrawCameras)
    {
        var screenCameras = scan.Cameras.Where(c => c.TargetTexture == null).ToList();
        if (redrawCameras)
            foreach (var camera in screenCameras)
                camera.DrawInto(surface, scan);
        SurfaceStack.Push(surface);
        try
        {
            if (screenCameras.Count == 0)
                SurfaceStack.Clear(ScreenColor);
            var context = RenderContext.For(surface, null, Matrix4x4.Identity, 1f);
            foreach (var group in scan.ScreenGroups)
                group.DrawGroup(context);
        }
        finally
        {
            SurfaceStack.Pop();
        }
    }

    private void Capture(FrameScan scan, string path, int superSize)
    {
        if (!Draw2D.CanDraw)
        {
            Log.Info($"screenshot {path} skipped: nothing is drawn without a window");
            return;
        }
        var scale = Math.Clamp(superSize, 1, 8);
        using var target = new RenderTexture(Display.Width * scale, Display.Height * scale) { Name = "screenshot" };
        if (!target.Create())
        {
            Log.Info($"screenshot {path} failed: no render target of {target.Width} × {target.Height}");
            return;
        }
        DrawScreen(scan, Surface.Of(target), redrawCameras: true);
        var pixels = target.ReadPixels();
        for (var i = 3; i < pixels.Length; i += 4)
            pixels[i] = 255;
        try
        {
            PngEncoder.Save(path, target.Width, target.Height, pixels);
            Log.Info($"screenshot saved: {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"screenshot {path} failed: {e.Message}");
        }
    }
}
