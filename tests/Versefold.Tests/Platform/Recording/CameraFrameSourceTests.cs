/*
 * Records cameras through CameraFrameSource into a real MP4, decodes the file with MediaProbe and
 * compares pixels and frame counts, so drawing, timing and encoding are checked together. Fill
 * paints a known colour over a known area, CameraWith puts it under a camera, and RecordingStart
 * creates the source inside a frame where a test needs that frame to be the recording's first.
 * Tests then step the engine, dispose the source and finish the recorder, in that order, before
 * decoding. The last class covers an engine without graphics, where black frames are expected.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Recording;
using Versefold.Platform.Rendering;
using Versefold.Tests.Platform.Renderers;
using Versefold.Tests.Platform.Rendering;
using Color = Versefold.Platform.Core.Color;

namespace Versefold.Tests.Platform.Recording;

/// <summary>
/// Sharing a collection keeps xUnit from running these tests in parallel with others of the same
/// collection, which matters because the GL context belongs to one thread. The trait lets a run
/// select or leave out the tests that need a window.
/// </summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class CameraFrameSourceTests
{
    /// <summary>
    /// Matches the 30 frames a second given to the recorders, so one engine step stands for one
    /// recorded frame.
    /// </summary>
    private const float Step = 1f / 30f;

    /// <summary>Fills a part of the target (fractions of its size) with a colour chosen by frame.</summary>
    private sealed class Fill : Component, IDrawable
    {
        /// <summary>
        /// Called at draw time with the engine's frame number, so a lambda may read a captured
        /// variable that is set later, such as the recording's first frame.
        /// </summary>
        public Func<int, Color> ColourOf = _ => Color.White;
        public (float X, float Y, float W, float H) Area = (0, 0, 1, 1);

        public void Draw(RenderContext context)
        {
            // Sizes come from the target being drawn into, not from a fixed resolution, so one
            // Fill covers the same share of a camera's own target and of the recording. With Area
            // (0.25, 0.25, 0.5, 0.5) on 90 × 160, the corners are (22.5, 40) and (67.5, 120).
            var (w, h) = (context.TargetWidth, context.TargetHeight);
            var tl = new Vector2(Area.X * w, Area.Y * h);
            var br = new Vector2((Area.X + Area.W) * w, (Area.Y + Area.H) * h);
            Draw2D.UseBlend(DrawBlend.Alpha);
            Draw2D.Quad(null, tl, new Vector2(tl.X, br.Y), br, new Vector2(br.X, tl.Y), new Vector4(0, 0, 1, 1),
                ColourOf(SceneObject.Engine.FrameCount));
        }
    }

    /// <summary>
    /// Turns the fixture's engine into one that draws: a window is required first, then graphics
    /// are switched on and the Compositor is hooked in. The headless test leaves this out.
    /// </summary>
    private static Engine DrawingEngine(EngineFixture fx)
    {
        GraphicsWindow.Require();
        fx.Engine.HasGraphics = true;
        fx.Engine.AddHook(new Compositor());
        return fx.Engine;
    }

    /// <summary>
    /// The Fill passed in is just a carrier of settings: its colour function and area are copied to
    /// a new component on a child object, so changing the argument afterwards has no effect. A null
    /// target means the camera draws onto the screen.
    /// </summary>
    private static Camera CameraWith(string name, Fill fill, RenderTexture? target)
    {
        var obj = new SceneObject(name);
        var camera = obj.AddComponent<Camera>();
        camera.TargetTexture = target;
        var painted = new SceneObject(name + " picture", parent: obj).AddComponent<Fill>();
        (painted.ColourOf, painted.Area) = (fill.ColourOf, fill.Area);
        return camera;
    }

    /// <summary>
    /// Shifts bind tighter than the mask in C#, so each channel is moved down and then cut to one
    /// byte: 0xFF0000 becomes (1, 0, 0) with alpha 1.
    /// </summary>
    private static Color Rgb(int rgb) => new((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1);

    /// <summary>A colour of its own for each of 30 frames, far enough apart to survive the encoder.</summary>
    private static int ColourOfFrame(int i) => (i * 8 + 8) << 16 | (248 - i * 8) << 8 | (i % 2 == 0 ? 0x20 : 0xE0);

    /// <summary>Steps the frame that starts a frame source recording the camera; <paramref name="started"/> gets that frame's number.</summary>
    private static CameraFrameSource StartRecording(Engine engine, Camera camera, Mp4Recorder recorder, Action<int> started)
    {
        CameraFrameSource? source = null;
        // The frame number is handed over before the source exists and before the frame is drawn,
        // so a colour function using it already paints colour 0 in this frame. StepStarting runs
        // the action before it returns, which is why source is set by the return below.
        RecordingStart.StepStarting(engine, () =>
        {
            started(engine.FrameCount);
            source = new CameraFrameSource(engine, [camera], recorder, RecordingClock.For(engine));
        });
        return source!;
    }

    [Fact]
    public void One_second_at_30_fps_records_every_frame_in_order_with_its_own_colour()
    {
        const int w = 180, h = 320;
        using var fx = new EngineFixture();
        // Using declarations end in reverse order, so the recorder is disposed before the folder
        // that holds its file, and the engine fixture goes last.
        using var folder = new RecordingFolder();
        var engine = DrawingEngine(fx);
        var start = 0;
        var camera = CameraWith("main", new Fill { ColourOf = f => Rgb(ColourOfFrame(f - start)) }, null);
        // One frame passes before the recording, so its first frame isn't the engine's first.
        // Colours must therefore be counted from start, not from the raw frame number.
        engine.Step(Step);

        using var recorder = new Mp4Recorder(new RecorderSettings(w, h, 30, BitRate: 2_000_000), "frames.mp4", folder: folder.Path);
        var source = StartRecording(engine, camera, recorder, first => start = first);
        // Begins at 1 because the step inside StartRecording already recorded frame 0; 29 more
        // make 30.
        for (var i = 1; i < 30; i++)
            engine.Step(Step);
        source.Dispose();
        var path = RecordingStart.Finish(recorder);

        Assert.Equal(30, source.FramesCommitted);
        var decoded = MediaProbe.Frames(path, w, h);
        Assert.Equal(30, decoded.Count);
        // Mapping each centre pixel to its closest known colour turns the film into a list of
        // frame numbers, so a lost, repeated or swapped frame shows up as a break in 0 to 29.
        var order = decoded.Select(f => Nearest(MediaProbe.PixelAt(f, w, w / 2, h / 2))).ToArray();
        Assert.Equal(Enumerable.Range(0, 30), order);
        // A tolerance of 8 is tighter than the default 24: a picture two frames off differs by 16
        // in red and green and fails, while an adjacent one fails on blue.
        Assert.All(decoded.Select((f, i) => (f, i)), p =>
            Assert.True(MediaProbe.Near(MediaProbe.PixelAt(p.f, w, 3, 3), ColourOfFrame(p.i), 8), $"frame {p.i} corner"));
    }

    [Theory]
    [InlineData(true)]    // the cameras' shared target is read, and they take turns with a twin of it
    [InlineData(false)]   // drawn into one of the copies in turn, which are read
    public void Pictures_read_on_the_reader_thread_arrive_in_order_and_the_cameras_keep_their_target(bool sharedTarget)
    {
        const int w = 180, h = 320;
        using var fx = new EngineFixture();
        using var folder = new RecordingFolder();
        var engine = DrawingEngine(fx);
        var start = 0;
        using var target = new RenderTexture(w, h) { Name = "shared" };
        var camera = CameraWith("main", new Fill { ColourOf = f => Rgb(ColourOfFrame(f - start)) }, sharedTarget ? target : null);
        engine.Step(Step);

        using var recorder = new Mp4Recorder(new RecorderSettings(w, h, 30, BitRate: 2_000_000), "read.mp4", folder: folder.Path);
        var source = StartRecording(engine, camera, recorder, first => start = first);
        // Collects the distinct targets the camera has after each step. With a shared target there
        // are two, the original and its twin; without one the camera stays at null, which counts
        // as a single entry.
        var targets = new HashSet<RenderTexture?>();
        for (var i = 1; i < 30; i++)
        {
            engine.Step(Step);
            targets.Add(camera.TargetTexture);
        }
        // Confirms that pictures really are read on the other thread; without this the test could
        // pass on an ordinary read and prove nothing about order between threads.
        Assert.True(source.ReadsElsewhere);
        source.Dispose();
        var decoded = MediaProbe.Frames(RecordingStart.Finish(recorder), w, h);

        Assert.Equal(Enumerable.Range(0, 30), decoded.Select(f => Nearest(MediaProbe.PixelAt(f, w, w / 2, h / 2))));
        Assert.Equal(sharedTarget ? 2 : 1, targets.Count);
        // Checked after Dispose, which must leave the camera with the target it had before
        // recording, whichever of the pair was in use last.
        Assert.Equal(sharedTarget ? target : null, camera.TargetTexture);
    }

    /// <summary>
    /// Neighbouring frames differ by 8 + 8 + 192 = 208 in summed channel distance, but frames two
    /// apart by just 16 + 16 = 32. A total encoding error below 16 thus still finds the right
    /// frame.
    /// </summary>
    private static int Nearest(int rgb) => Enumerable.Range(0, 30).MinBy(i => Distance(rgb, ColourOfFrame(i)));

    private static int Distance(int a, int b) =>
        Math.Abs((a >> 16) - (b >> 16)) + Math.Abs((a >> 8 & 0xFF) - (b >> 8 & 0xFF)) + Math.Abs((a & 0xFF) - (b & 0xFF));

    [Fact]
    public void Cameras_draw_in_depth_order_over_each_other_and_their_own_targets_stay_as_they_were()
    {
        const int w = 90, h = 160;
        using var fx = new EngineFixture();
        using var folder = new RecordingFolder();
        var engine = DrawingEngine(fx);
        // Half the recording's width and height, so these targets can't serve as the recorded
        // picture and the source has to draw the cameras at its own size.
        using var photoTarget = new RenderTexture(45, 80);
        using var templateTarget = new RenderTexture(45, 80);
        // Given front first: the depths, not the list, decide the order.
        var template = CameraWith("template", new Fill { ColourOf = _ => Rgb(0x00FF00), Area = (0.25f, 0.25f, 0.5f, 0.5f) }, templateTarget);
        template.Depth = 2;
        // Clearing nothing keeps the photo visible around the template's square; a clearing camera
        // at the higher depth would wipe it out.
        template.ClearFlags = CameraClearFlags.Nothing;
        var photo = CameraWith("photo", new Fill { ColourOf = _ => Rgb(0xFF0000), Area = (0, 0, 1, 0.5f) }, photoTarget);
        photo.Depth = 1;
        photo.BackgroundColor = Rgb(0x0000FF);

        using var recorder = new Mp4Recorder(new RecorderSettings(w, h, 30, BitRate: 1_000_000), "layers.mp4", folder: folder.Path);
        using var source = new CameraFrameSource(engine, [template, photo], recorder, RecordingClock.For(engine));
        for (var i = 0; i < 3; i++)
            engine.Step(Step);
        // Read while the source is still alive, so it shows what the target holds during
        // recording.
        var own = templateTarget.ReadPixels();
        // Ends the source before the file is finished. The using declaration disposes it once more
        // at the end of the test, so a second Dispose must do no harm.
        source.Dispose();
        var path = RecordingStart.Finish(recorder);

        var last = MediaProbe.Frames(path, w, h)[^1];
        (int X, int Y, int Rgb)[] expected =
        [
            (5, 5, 0xFF0000),        // the photo's top half
            (5, h - 5, 0x0000FF),     // its background below
            (w / 2, h / 2 - 10, 0x00FF00), (w / 2, h / 2 + 10, 0x00FF00),  // the template over both
        ];
        // The two centre points, (45, 70) and (45, 90), lie on either side of the photo's edge at
        // y = 80. Without the template on top, one would be red and the other blue.
        Assert.All(expected, e => Assert.True(MediaProbe.Near(MediaProbe.PixelAt(last, w, e.X, e.Y), e.Rgb), $"({e.X}, {e.Y})"));

        // The template's own target holds only its square: the recording drew elsewhere.
        Assert.Equal(0, own[(5 * 45 + 5) * 4 + 3]);
        // Four bytes a pixel on a row of 45 make this pixel (22, 40), inside the square that spans
        // x 11.25 to 33.75 and y 20 to 60. Pixel (5, 5), tested above, lies outside it and keeps
        // alpha 0.
        Assert.Equal((0, 255, 0), (own[(40 * 45 + 22) * 4], own[(40 * 45 + 22) * 4 + 1], own[(40 * 45 + 22) * 4 + 2]));
    }

    [Theory]
    [InlineData(true, true, false)]   // only the window looks at the photo's target, and this frame is not shown: left undrawn
    [InlineData(true, false, true)]   // a frame the window shows
    [InlineData(false, true, true)]   // something else may read the target
    public void Cameras_the_source_draws_itself_skip_their_own_target_on_unshown_frames_when_only_the_window_looks(
        bool onlyShown, bool screenSkipped, bool ownTargetDrawn)
    {
        const int w = 90, h = 160;
        using var fx = new EngineFixture();
        using var folder = new RecordingFolder();
        var engine = DrawingEngine(fx);
        using var photoTarget = new RenderTexture(w, h);
        var photo = CameraWith("photo", new Fill { ColourOf = _ => Rgb(0xFF0000), Area = (0, 0, 1, 0.5f) }, photoTarget);
        photo.BackgroundColor = Rgb(0x0000FF);
        // A camera onto the screen: the two share no target, so the source draws them itself.
        var template = CameraWith("template", new Fill { ColourOf = _ => Rgb(0x00FF00), Area = (0.25f, 0.25f, 0.5f, 0.5f) }, null);
        (template.Depth, template.ClearFlags) = (1, CameraClearFlags.Nothing);

        using var recorder = new Mp4Recorder(new RecorderSettings(w, h, 30, BitRate: 1_000_000), "shown.mp4", folder: folder.Path);
        using var source = new CameraFrameSource(engine, [photo, template], recorder, RecordingClock.For(engine)) { TargetsOnlyShown = onlyShown };
        // Set on the engine after the source exists and before any step, so all three frames run
        // under the same condition.
        engine.ScreenSkipped = screenSkipped;
        for (var i = 0; i < 3; i++)
            engine.Step(Step);
        var own = photoTarget.ReadPixels();
        source.Dispose();
        var last = MediaProbe.Frames(RecordingStart.Finish(recorder), w, h)[^1];

        // One render a frame is expected in each case, whether or not the camera's own target is
        // drawn besides the recording.
        Assert.Equal(3, photo.RenderCount);
        Assert.True(MediaProbe.Near(MediaProbe.PixelAt(last, w, 3, 3), 0xFF0000));
        Assert.True(MediaProbe.Near(MediaProbe.PixelAt(last, w, 3, h - 3), 0x0000FF));
        Assert.True(MediaProbe.Near(MediaProbe.PixelAt(last, w, w / 2, h / 2 + 10), 0x00FF00));
        // Alpha of pixel (5, 5) tells whether the target was touched: the photo camera covers that
        // spot with opaque red, while an undrawn target still has 0 there.
        Assert.Equal(ownTargetDrawn, own[(5 * w + 5) * 4 + 3] != 0);
        // Looked at after Dispose: recording must not leave the camera restricted to shown frames.
        Assert.False(photo.DrawnOnlyWhenShown);
    }

    [Theory]
    [InlineData(false, false, 0xFF0000)]   // its target holds its picture and is read as it is
    [InlineData(true, false, 0xFF0000)]    // an unlisted camera draws over it there: only the listed one is recorded
    [InlineData(true, true, 0x00FF00)]     // both listed: the target holds their picture together
    public void Cameras_drawing_one_target_of_the_recordings_size_are_recorded_as_listed(bool overDraws, bool overListed, int centre)
    {
        const int w = 90, h = 160;
        using var fx = new EngineFixture();
        using var folder = new RecordingFolder();
        var engine = DrawingEngine(fx);
        using var target = new RenderTexture(w, h);
        var main = CameraWith("main", new Fill { ColourOf = _ => Rgb(0xFF0000), Area = (0, 0, 1, 0.5f) }, target);
        main.BackgroundColor = Rgb(0x0000FF);
        List<Camera> listed = [main];
        // The second camera shares the target and draws later at depth 1, without clearing. Its
        // square then appears in the target whether it is listed or not, so a plain read of the
        // target would record an unlisted camera too.
        if (overDraws)
        {
            var over = CameraWith("over", new Fill { ColourOf = _ => Rgb(0x00FF00), Area = (0.25f, 0.25f, 0.5f, 0.5f) }, target);
            (over.Depth, over.ClearFlags) = (1, CameraClearFlags.Nothing);
            if (overListed)
                listed.Add(over);
        }

        using var recorder = new Mp4Recorder(new RecorderSettings(w, h, 30, BitRate: 1_000_000), "own.mp4", folder: folder.Path);
        using var source = new CameraFrameSource(engine, listed, recorder, RecordingClock.For(engine));
        for (var i = 0; i < 3; i++)
            engine.Step(Step);
        source.Dispose();
        var last = MediaProbe.Frames(RecordingStart.Finish(recorder), w, h)[^1];

        // Point (45, 70) lies both in the main camera's red half and in the other camera's square,
        // so it alone separates the cases. The two points below lie outside the square and must
        // match in all of them.
        Assert.True(MediaProbe.Near(MediaProbe.PixelAt(last, w, w / 2, h / 2 - 10), centre));
        Assert.True(MediaProbe.Near(MediaProbe.PixelAt(last, w, 3, 3), 0xFF0000));
        Assert.True(MediaProbe.Near(MediaProbe.PixelAt(last, w, 3, h - 3), 0x0000FF));
    }

    [Theory]
    [InlineData(false, true)]  // a frame the window does not present: the target is drawn and recorded as it is
    [InlineData(true, false)]  // a frame that draws nothing: the source still records the cameras' picture
    public void Frames_that_skip_drawing_still_record_the_whole_picture(bool skipDrawing, bool ownTargetDrawn)
    {
        const int w = 90, h = 160;
        using var fx = new EngineFixture();
        using var folder = new RecordingFolder();
        var engine = DrawingEngine(fx);
        using var target = new RenderTexture(w, h);
        var main = CameraWith("main", new Fill { ColourOf = _ => Rgb(0xFF0000), Area = (0, 0, 1, 0.5f) }, target);
        main.BackgroundColor = Rgb(0x0000FF);

        using var recorder = new Mp4Recorder(new RecorderSettings(w, h, 30, BitRate: 1_000_000), "skipped.mp4", folder: folder.Path);
        using var source = new CameraFrameSource(engine, [main], recorder, RecordingClock.For(engine));
        (engine.SkipDrawing, engine.ScreenSkipped) = (skipDrawing, true);
        for (var i = 0; i < 3; i++)
            engine.Step(Step);
        var own = target.ReadPixels();
        source.Dispose();
        var last = MediaProbe.Frames(RecordingStart.Finish(recorder), w, h)[^1];

        // The count stays at one a frame even when the engine skips its drawing, since the source
        // then renders the camera. The target's alpha below shows where: it stays 0 if that
        // picture went elsewhere.
        Assert.Equal(3, main.RenderCount);
        Assert.True(MediaProbe.Near(MediaProbe.PixelAt(last, w, 3, 3), 0xFF0000));
        Assert.True(MediaProbe.Near(MediaProbe.PixelAt(last, w, 3, h - 3), 0x0000FF));
        Assert.Equal(ownTargetDrawn, own[(5 * w + 5) * 4 + 3] != 0);
    }

    [Fact]
    public void No_frame_is_committed_after_dispose_or_once_the_recorder_has_finished()
    {
        using var fx = new EngineFixture();
        using var folder = new RecordingFolder();
        var engine = DrawingEngine(fx);
        var camera = CameraWith("main", new Fill(), null);

        using var recorder = new Mp4Recorder(new RecorderSettings(64, 64, 30, BitRate: 500_000), "stops.mp4", folder: folder.Path);
        // Kept outside the action so that the second source can go on with the same clock. Its
        // first frame then falls at 2/30 s instead of starting again from 0.
        IRecordingClock? clock = null;
        CameraFrameSource? disposed = null;
        RecordingStart.StepStarting(engine, () =>
        {
            clock = RecordingClock.For(engine);
            disposed = new CameraFrameSource(engine, [camera], recorder, clock);
        });
        disposed!.Dispose();
        // This step falls between the two sources: it advances the clock without a picture, and
        // the disposed source must stay at the one frame committed in its starting step.
        engine.Step(Step);
        Assert.Equal((true, 1L), (disposed.IsDisposed, disposed.FramesCommitted));

        using var finished = new CameraFrameSource(engine, [camera], recorder, clock!);
        engine.Step(Step);
        // Not waited for here, so the following steps meet a recorder that is already finishing.
        // RecordingStart.Finish calls it again below, and that second call must still lead to the
        // finished file.
        recorder.FinishAsync();
        for (var i = 0; i < 3; i++)
            engine.Step(Step);
        Assert.Equal(1L, finished.FramesCommitted);
        // Frames at 0 and 2/30 s: the frame without a picture repeats the one before it.
        Assert.Equal(3, MediaProbe.Frames(RecordingStart.Finish(recorder), 64, 64).Count);
    }

    [Fact]
    public void A_full_queue_makes_the_frame_thread_wait_and_no_frame_is_lost()
    {
        const int w = 360, h = 640, frames = 60;
        using var fx = new EngineFixture();
        using var folder = new RecordingFolder();
        var engine = DrawingEngine(fx);
        // The remainder keeps the colours in range over 60 frames: from index 31 on, the red value
        // would reach 8 × 32 = 256 and spill out of its byte.
        var camera = CameraWith("main", new Fill { ColourOf = f => Rgb(ColourOfFrame(f % 30)) }, null);

        // A queue of one frame and a slow preset on one thread: the encoder falls behind the drawing.
        var settings = new RecorderSettings(w, h, 30, BitRate: 4_000_000) { QueuedFrames = 1, Preset = "slower", EncoderThreads = 1 };
        using var recorder = new Mp4Recorder(settings, "behind.mp4", folder: folder.Path);
        var source = StartRecording(engine, camera, recorder, _ => { });
        for (var i = 1; i < frames; i++)
            engine.Step(Step);
        source.Dispose();
        var path = RecordingStart.Finish(recorder);

        // Two counts catch two kinds of loss: the first a frame the source never handed over, the
        // second one that vanished between the queue and the file.
        Assert.Equal(frames, source.FramesCommitted);
        Assert.Equal(frames, MediaProbe.Frames(path, w, h).Count);
    }
}

/// <summary>Starts a recording the way an export does: inside a frame, before its drawing.</summary>
internal static class RecordingStart
{
    /// <summary>Runs <paramref name="start"/> early in the next frame of 1/30 s: a clock made there stamps that frame 0.</summary>
    public static void StepStarting(Engine engine, Action start)
    {
        // The hook lives for a single step. Left in place, it would run the action again in the
        // next frame and create another source.
        var hook = new OnBeginFrame(start);
        engine.AddHook(hook);
        engine.Step(1 / 30f);
        engine.RemoveHook(hook);
    }

    /// <summary>
    /// Finishes the file and waits for it on this thread. GL's context is current only on the thread
    /// that opened the window: a test that awaited would go on drawing, and leave the next test, elsewhere.
    /// </summary>
    public static string Finish(Mp4Recorder recorder) => recorder.FinishAsync().GetAwaiter().GetResult();

    private sealed class OnBeginFrame(Action action) : IFrameHook
    {
        public void BeginFrame(Engine engine) => action();
    }
}

/// <summary>Without a window nothing is drawn: black frames keep the recording's time.</summary>
public class HeadlessCameraFrameSourceTests
{
    [Fact]
    public void Headless_the_source_commits_black_frames_on_the_clock()
    {
        using var fx = new EngineFixture();
        using var folder = new RecordingFolder();
        var camera = new SceneObject("main").AddComponent<Camera>();
        // Red on purpose: if the camera were rendered after all, its background would show and the
        // check for black would fail.
        camera.BackgroundColor = new Color(1, 0, 0, 1);
        using var recorder = new Mp4Recorder(new RecorderSettings(64, 64, 30, BitRate: 500_000), "headless.mp4", folder: folder.Path);
        CameraFrameSource? source = null;
        RecordingStart.StepStarting(fx.Engine, () => source = new CameraFrameSource(fx.Engine, [camera], recorder, RecordingClock.For(fx.Engine)));
        // Nine steps follow the starting one, which already committed a frame, giving the ten
        // expected below.
        for (var i = 1; i < 10; i++)
            fx.Engine.Step(1 / 30f);
        source!.Dispose();

        var decoded = MediaProbe.Frames(RecordingStart.Finish(recorder), 64, 64);
        Assert.Equal(10, decoded.Count);
        Assert.All(decoded, f => Assert.True(MediaProbe.Near(MediaProbe.PixelAt(f, 64, 32, 32), 0x000000)));
    }
}
