/*
 * Tests the Capture component together with CapturingClass, the host object it calls through
 * NativeInterop. CaptureTests boots the app and steps it by hand to check the capture rate, the
 * hand-over after a stop and a host without the class. CaptureDrawingTests needs a real graphics
 * window and checks the pixels of the recorded video. Encoding ends some time after StopCapturing,
 * so tests wait for the recorder's Completion before they read the file.
 */
using Versefold.Export;
using Versefold.Host;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Versefold.Shell;
using Versefold.Tests.Platform.Recording;

namespace Versefold.Tests.App.Export;

/// <summary>The older capture path against the desktop's frame-capture class, on the headless fixed step.</summary>
public sealed class CaptureTests : IDisposable
{
    private readonly AppFixture _app = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("vf-capture-").FullName;

    public CaptureTests() => _app.Session.Boot("Splash");

    public void Dispose()
    {
        _app.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private CapturingClass Desktop => _app.Session.Host.Capturing;

    /// <summary>
    /// Capture goes on the same object as the camera. Set-up happens as it is added, so whatever
    /// the host class should be must be registered before this call.
    /// </summary>
    private Capture Make()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        return camera.SceneObject.AddComponent<Capture>();
    }

    /// <summary>
    /// Steps the engine by a fixed time, so the number of frames in a second does not depend on the
    /// machine.
    /// </summary>
    private void Run(int frames, float step)
    {
        for (var i = 0; i < frames; i++)
            _app.Engine.Step(step);
    }

    /// <summary>
    /// The capture clock moves 1/30 s with each capture. At 60 frames a second every other frame is
    /// taken: 30 captures bring it to 1.0, nothing behind. At 20 each frame is taken, but 20
    /// captures bring it only to 20/30 = 0.667, a third of a second behind.
    /// </summary>
    [Theory]
    [InlineData(60, 30, 0.0)]
    [InlineData(20, 20, 1.0 / 3)]
    public async Task At_30_captures_a_second_a_fast_camera_is_sampled_and_a_slow_one_taken_every_frame(int fps, int captured, double behind)
    {
        var capture = Make();
        Assert.NotEqual(IntPtr.Zero, capture.capturingObject);
        capture.StartCapturing(320, 240, "capture.mp4", _folder);
        Assert.True(capture.isRunning);
        Run(fps, 1f / fps);
        var host = Desktop.Made.Single();
        Assert.Equal(captured, host.FramesCaptured);
        // The capture clock: how far the next capture lags behind a second of frames.
        Assert.Equal(behind, 1.0 - capture.nextCaptureTime, 0.02);

        capture.StopCapturing();
        Assert.False(capture.isRunning);
        await host.Recorder!.Completion.WaitAsync(TimeSpan.FromSeconds(20));
        var video = MediaProbe.Streams(Path.Combine(_folder, "capture.mp4")).Single();
        Assert.Equal((320, 240), (video.Width, video.Height));
        // The video plays at 30 frames a second whatever the camera did, so 20 captures last 0.667
        // s although a whole second was stepped.
        Assert.Equal(captured / 30.0, video.Duration, 0.05);
    }

    [Fact]
    public async Task One_second_after_the_stop_the_host_is_asked_to_add_the_song()
    {
        ExportController.instance!.AudioPath = "/music/song.mp3";
        var capture = Make();
        capture.StartCapturing(64, 64, "capture.mp4", _folder);
        Run(10, 1f / 30);
        capture.StopCapturing();
        // 29 steps make 0.967 s, just short of the second; the two below bring it to 1.033 s, just
        // past.
        Run(29, 1f / 30);
        Assert.DoesNotContain(_app.Session.Host.Calls.Calls, c => c.Call == "createVideo");
        Run(2, 1f / 30);
        Assert.Equal(["/music/song.mp3", _folder, "capture.mp4"], _app.Session.Host.Calls.Calls.Single(c => c.Call == "createVideo").Args);
        // Lets the recorder finish its file before Dispose deletes the folder.
        await Desktop.Made.Single().Recorder!.Completion.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void Without_the_host_class_the_set_up_says_what_is_missing_and_a_start_only_records_the_size()
    {
        // Registered under the same name as the host's class, with dots for slashes, so Capture
        // finds this one instead. It has to come before Make.
        Versefold.Platform.Interop.NativeInterop.Register(Capture.CapturingClass.Replace('/', '.'), new NoCapturing());
        var capture = Make();
        Assert.Contains("Can't find Capturing constructor.", _app.LogLines);
        Assert.Equal(IntPtr.Zero, capture.capturingObject);
        capture.StartCapturing(480, 854, "x.mp4", _folder);
        // The size is stored though nothing runs, and the frames below leave the folder empty.
        Assert.Equal((480, 854, false), (capture.videoWidth, capture.videoHeight, capture.isRunning));
        Assert.Contains("Start Capturing : 480 x 854 , x.mp4 , " + _folder, _app.LogLines);
        Run(5, 1f / 30);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    /// <summary>A class by that name that offers none of the members.</summary>
    private sealed class NoCapturing : Versefold.Platform.Interop.INativeClass
    {
        /// <summary>
        /// Throwing is how a native class reports a member it does not have.
        /// </summary>
        public object? CallStatic(string method, object?[] args) => throw new Versefold.Platform.Interop.NativeException(method);
        public object? GetStatic(string field) => throw new Versefold.Platform.Interop.NativeException(field);
    }
}

/// <summary>The desktop's frame-capture object reads what the camera drew back from the GPU.</summary>
[Collection(Tests.Platform.Renderers.DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public sealed class CaptureDrawingTests
{
    /// <summary>Red over the top half of the target, blue over the bottom half.</summary>
    private sealed class Halves : Component, IDrawable
    {
        /// <summary>
        /// Y runs from 0 at the top: in a target 64 high, red covers 0 to 32 and blue 32 to 64.
        /// </summary>
        public void Draw(RenderContext context)
        {
            var (w, h) = (context.TargetWidth, context.TargetHeight);
            Draw2D.UseBlend(DrawBlend.Alpha);
            Quad(0, 0, w, h / 2f, new Color(1, 0, 0, 1));
            Quad(0, h / 2f, w, h, new Color(0, 0, 1, 1));
        }

        private static void Quad(float x0, float y0, float x1, float y1, Color colour) =>
            Draw2D.Quad(null, new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0), new(0, 0, 1, 1), colour);
    }

    /// <summary>
    /// Answers any static field with the same activity object. No desktop host is set up in this
    /// test, so the player class has to be supplied by hand.
    /// </summary>
    private sealed class Player : Versefold.Platform.Interop.INativeClass
    {
        private readonly Versefold.Platform.Interop.NativeObject _activity = new();
        public object? CallStatic(string method, object?[] args) => throw new Versefold.Platform.Interop.NativeException(method);
        public object? GetStatic(string field) => _activity;
    }

    [Fact]
    public void Captured_textures_are_recorded_the_right_way_up()
    {
        Tests.Platform.Rendering.GraphicsWindow.Require();
        using var fx = new Tests.Platform.EngineFixture();
        var folder = Directory.CreateTempSubdirectory("vf-capture-").FullName;
        // The registry is static. It is cleared here to drop what earlier tests registered and
        // again in the finally block, so these two classes do not leak into later ones.
        Versefold.Platform.Interop.NativeInterop.Clear();
        var capturing = new CapturingClass();
        Versefold.Platform.Interop.NativeInterop.Register(Capture.CapturingClass.Replace('/', '.'), capturing);
        Versefold.Platform.Interop.NativeInterop.Register(Versefold.Platform.Interop.NativeInterop.PlayerClass, new Player());
        try
        {
            fx.Engine.HasGraphics = true;
            fx.Engine.AddHook(new Compositor());
            using var target = new Versefold.Platform.Graphics.RenderTexture(64, 64);
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.TargetTexture = target;
            // The drawing hangs below the camera, whose target is the texture that the capture
            // reads back.
            new SceneObject("Halves", parent: camera.SceneObject).AddComponent<Halves>();
            var capture = camera.SceneObject.AddComponent<Capture>();
            capture.StartCapturing(64, 64, "halves.mp4", folder);
            // Steps of 1/30 s match the capture rate, so each of the ten becomes one frame of the
            // video.
            for (var i = 0; i < 10; i++)
                fx.Engine.Step(1f / 30);
            capture.StopCapturing();
            // Waited for on this thread: the GL context belongs to it.
            SpinWait.SpinUntil(() => capturing.Made.Single().Recorder!.Completion.IsCompleted, TimeSpan.FromSeconds(20));

            var frames = MediaProbe.Frames(Path.Combine(folder, "halves.mp4"), 64, 64);
            Assert.Equal(10, frames.Count);
            // Rows 8 and 56 lie well inside the two halves, away from the edge at 32 where the
            // encoder blends the colours. An upside-down read-back would swap them.
            Assert.True(MediaProbe.Near(MediaProbe.PixelAt(frames[5], 64, 32, 8), 0xFF0000), "top is red");
            Assert.True(MediaProbe.Near(MediaProbe.PixelAt(frames[5], 64, 32, 56), 0x0000FF), "bottom is blue");
        }
        finally
        {
            Versefold.Platform.Interop.NativeInterop.Clear();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
