/*
 * Plays a clip in a real window and measures how evenly new frames reach the GPU. Measure opens
 * the window, waits for a first frame and hands the runner an instance of this class as its frame
 * driver. BeforeFrame starts the clock and reports whether time is left; BeforePresent uploads and
 * draws. They share the stopwatch, and Measure reads the totals once Run has returned.
 */
using System.Diagnostics;
using Raylib_cs;
using Versefold.Platform.Core;
using Versefold.Platform.Runners;
using Versefold.Platform.Video;

namespace Versefold.Bench.Video;

/// <summary>
/// Real-time playback in a Raylib window at 60 fps: every newly presented frame is uploaded into
/// a GPU texture and drawn scaled to the window, as the preview does.
/// </summary>
internal sealed class WindowStutter : IFrameDriver
{
    private readonly VideoPlayer _player;
    private readonly double _seconds;
    private readonly Stopwatch _clock = new();
    private Texture2D _texture;
    private long _counter;
    private double _lastNewFrame;

    private WindowStutter(VideoPlayer player, double seconds)
    {
        _player = player;
        _seconds = seconds;
    }

    public double LongestGapMs { get; private set; }
    public int LongGaps { get; private set; }
    public long Uploads { get; private set; }

    public static (Stutter.Result Result, double Uploads) Measure(string clip, double seconds)
    {
        if (!WindowRunner.TryOpen(new WindowOptions { Width = 540, Height = 960, Title = "video bench" }, out var error))
            throw new InvalidOperationException(error);
        try
        {
            using var engine = new Engine(new Platform.Scenes.ComponentRegistry());
            var player = new SceneObject("video").AddComponent<VideoPlayer>();
            player.AutoStart = false;
            player.OpenFile(VideoLocation.AbsolutePath, clip, false);
            var open = Stopwatch.StartNew();
            engine.FixedStep = false;
            Bench.WaitForFirstFrame(engine, player);
            var firstFrameMs = open.Elapsed.TotalMilliseconds;
            var driver = new WindowStutter(player, seconds);
            player.Play();
            var presented0 = player.FramesPresented;
            new WindowRunner(new WindowOptions()).Run(engine, driver);
            // The texture belongs to the window's graphics context, so it is released before the
            // finally block closes the window. Id 0 means that BeforePresent never created one.
            if (driver._texture.Id != 0)
                Raylib.UnloadTexture(driver._texture);
            // The frame at time 0 is due as well, hence + 1: 10 s at 30 fps make 301. The
            // presented count gets the same + 1 for the frame already there when counting began.
            var due = Math.Floor(seconds * player.Info!.FrameRate) + 1;
            return (new Stutter.Result(due, player.FramesPresented - presented0 + 1, player.FramesLate, player.FramesDropped, driver.LongestGapMs, driver.LongGaps, firstFrameMs), driver.Uploads);
        }
        finally
        {
            WindowRunner.Close();
        }
    }

    public bool BeforeFrame(Engine engine)
    {
        // Started by the first frame rather than in the constructor, so the runner's start-up does
        // not use up measured time.
        if (!_clock.IsRunning)
            _clock.Start();
        return _clock.Elapsed.TotalSeconds < _seconds;
    }

    public unsafe void BeforePresent(Engine engine)
    {
        // Created on the first call, at the frame's own size. GenImageColor gives 8-bit RGBA, and
        // UpdateTexture relies on that size and layout matching the pixels it is given.
        if (_texture.Id == 0)
        {
            var image = Raylib.GenImageColor(_player.FrameWidth, _player.FrameHeight, Raylib_cs.Color.Black);
            _texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        if (_player.FrameCounter != _counter)
        {
            fixed (byte* pixels = _player.FramePixels)
                Raylib.UpdateTexture(_texture, pixels);
            _counter = _player.FrameCounter;
            Uploads++;
            var now = _clock.Elapsed.TotalMilliseconds;
            LongestGapMs = Math.Max(LongestGapMs, now - _lastNewFrame);
            // The first upload has no predecessor, so it cannot count as a long gap. At 30 fps a
            // frame lasts 33.3 ms, and gaps from 66.7 ms on are counted.
            if (_lastNewFrame > 0 && now - _lastNewFrame >= 2 * _player.Info!.FrameDurationMs)
                LongGaps++;
            _lastNewFrame = now;
        }
        var source = new Rectangle(0, 0, _texture.Width, _texture.Height);
        var target = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_texture, source, target, System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
    }
}
