/*
 * Plays a template with a song through the engine, records it to MP4 if asked, and reports how
 * long that took. Run opens the window, has Build set up the scene and hands control to
 * WindowRunner. The Starter component calls Start from its first Update, which sets up the
 * recording and plays the song. BeforeFrame watches for the end and shuts the recording down, and
 * Finish waits for the file and works out the figures.
 */
using System.Diagnostics;
using System.Numerics;
using AudioSynchronizer;
using Versefold.Platform.Archives;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Recording;
using Versefold.Platform.Rendering;
using Versefold.Platform.Runners;
using Versefold.Platform.UI;
using Versefold.Templates;
using Color = Versefold.Platform.Core.Color;

namespace Versefold.Bench.Export;

/// <summary>How one harness export runs.</summary>
public sealed record HarnessOptions(string Archive, string Blueprint, string Song, int Width, string Folder)
{
    /// <summary>
    /// 16:9 upright, rounded to an even number as 4:2:0 video needs: 1080 gives 1920, and 500 gives
    /// 888 rather than 889.
    /// </summary>
    public int Height => (int)Math.Round(Width * 16 / 9.0 / 2) * 2;
    public bool Realtime { get; init; }
    /// <summary>
    /// Null runs to the end of the song; otherwise the run stops at this time or at the song's end,
    /// whichever comes first.
    /// </summary>
    public double? Seconds { get; init; }
    /// <summary>Replaces the output latency the recording clock gives the mixer.</summary>
    public int? LookaheadFrames { get; init; }
    public bool Record { get; init; } = true;
    public int Seed { get; init; } = 1;
}

/// <summary>
/// Path is null when nothing was recorded, and RecordedSeconds is then wall time in place of the
/// recording clock's.
/// </summary>
public sealed record HarnessRun(string? Path, double WallSeconds, double RecordedSeconds, long Frames, double FrameSourceMs);

/// <summary>
/// An export without the export scene: a template from its archive drawn at the export size on
/// the engine's clock, its cameras into a target that a stage camera shows full frame (as an
/// export screen composes the template), the stage camera recorded through the camera frame
/// source into the MP4 recorder with the song tapped, until the song ends.
/// </summary>
public sealed class HarnessExport : IFrameDriver
{
    private readonly HarnessOptions _o;
    private readonly Stopwatch _wall = new();
    private readonly Stopwatch _sourceTime = new();
    private Engine _engine = null!;
    private AudioSource _music = null!;
    private Camera _stage = null!;
    private Mp4Recorder? _recorder;
    private CameraFrameSource? _source;
    private AudioTap? _tap;
    private IRecordingClock? _clock;
    private bool _started;
    private bool _done;
    private long _frames;

    private HarnessExport(HarnessOptions options) => _o = options;

    /// <summary>
    /// Static because the window is opened once per process: later runs skip TryOpen and use the
    /// one already there.
    /// </summary>
    private static bool _windowOpen;

    public static HarnessRun Run(HarnessOptions options)
    {
        // The window can be tiny because the picture is drawn into render textures of the export
        // size. The fixed step is one frame of 30 fps video; Realtime leaves it out.
        var window = new WindowOptions
        {
            Hidden = true, Width = 90, Height = 160, TargetFps = 60,
            FixedStep = options.Realtime ? null : 1f / 30f,
        };
        if (!_windowOpen && !WindowRunner.TryOpen(window, out var error))
            throw new InvalidOperationException(error);
        _windowOpen = true;
        var harness = new HarnessExport(options);
        var song = AudioDecoder.Decode(options.Song, TimeSpan.FromMinutes(2));
        // Held open for the whole run and disposed only after Finish has disposed the engine.
        using var archive = harness.Build(song);
        new WindowRunner(window).Run(harness._engine, harness);
        return harness.Finish();
    }

    private AssetArchive Build(AudioClip song)
    {
        StandardAssetDecoders.Register();
        // The seed and the spectrum value are static state that outlives a run, so both are reset
        // to give each run the same start.
        RandomSource.Seed(_o.Seed);
        Spectrolizer.spectrumValue = 0f;
        _engine = new Engine(SystemKinds.Create());
        _engine.AddHook(new Compositor());
        AudioMixer.Of(_engine);
        var archive = AssetArchive.Open(_o.Archive);
        var root = archive.LoadBlueprint(_o.Blueprint, _engine.Kinds).Instantiate();
        var data = root.GetComponent<TemplateData>() ?? throw new InvalidOperationException($"{_o.Blueprint}: no TemplateData");
        var target = new RenderTexture(_o.Width, _o.Height) { Name = "template" };
        foreach (var camera in data._Cameras)
            camera.TargetTexture = target;
        _stage = Stage(target);
        _music = new SceneObject("Music").AddComponent<AudioSource>();
        _music.clip = song;
        // Leaves the start to the first Update, so the recording begins inside a running frame and
        // not during the build.
        new SceneObject("Starter").AddComponent<Starter>().Begin = Start;
        // Starts the source watch at the end of a frame, after the Compositor hook added earlier.
        // Start adds the hook that stops it, so the watch covers the end-of-frame work hooked in
        // between.
        _engine.AddHook(new Timing(() => _sourceTime.Start()));
        return archive;
    }

    /// <summary>A camera drawing the template's target over black, full frame.</summary>
    private Camera Stage(RenderTexture template)
    {
        var stage = new SceneObject("Stage");
        // Far from the origin, to keep the stage apart from the template's own objects.
        stage.Transform.Position = new Vector3(100_000, 0, 0);
        var camera = stage.AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(_o.Width, _o.Height) { Name = "export frame" };
        camera.BackgroundColor = Color.Black;
        var canvasObj = new SceneObject("Stage canvas", rect: true, stage);
        var canvas = canvasObj.AddComponent<Canvas>();
        (canvas.RenderMode, canvas.WorldCamera) = (RenderMode.ScreenSpaceCamera, camera);
        canvasObj.AddComponent<CanvasScaler>();
        var layer = new SceneObject("Template", rect: true, canvasObj);
        // Anchors at opposite corners with no extra size stretch the layer over its whole parent.
        var rt = layer.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        layer.AddComponent<RawImage>().Texture = template;
        return camera;
    }

    /// <summary>The recording starts inside a frame, as the export's driver starts it: clock, recorder, frames, sound, song.</summary>
    private void Start()
    {
        // Started here, so opening the window, decoding the song and loading the template don't
        // count.
        _wall.Start();
        if (_o.Record)
        {
            _clock = RecordingClock.For(_engine);
            // Must follow RecordingClock.For, which sets the latency this replaces.
            if (_o.LookaheadFrames is { } lookahead)
                AudioMixer.Of(_engine).LookaheadFrames = lookahead;
            var settings = new RecorderSettings(_o.Width, _o.Height, 30, AudioMixer.SampleRate, AudioMixer.Channels,
                RecordingBitRate.ForThisDevice(_o.Width));
            _recorder = new Mp4Recorder(settings, $"harness-{Guid.NewGuid():N}.mp4", engine: _engine, folder: _o.Folder);
            _source = new CameraFrameSource(_engine, [_stage], _recorder, _clock);
            _tap = new AudioTap(_music, _recorder, _clock);
        }
        // Has to be added after the recording parts, or their hooks would run once the watch had
        // stopped.
        _engine.AddHook(new Timing(() => _sourceTime.Stop()));
        // Played last, with the tap already in place, so that the song's opening isn't missed.
        _music.Play();
        _started = true;
    }

    public bool BeforeFrame(Engine engine)
    {
        if (_done)
            return false;
        // Until Start has run the music isn't playing, which the test below would take for the end
        // of the song.
        if (!_started)
            return true;
        _frames++;
        var seconds = _clock?.Now ?? _wall.Elapsed.TotalSeconds;
        if (!_music.isPlaying || (_o.Seconds is { } limit && seconds >= limit))
        {
            // Frames and sound are cut off before the recorder is told to finish, so neither feeds
            // it afterwards. The returned task is left alone because Finish waits on Completion.
            _source?.Dispose();
            _tap?.Dispose();
            _music.Stop();
            _recorder?.FinishAsync();
            _done = true;
        }
        // True even when the run has just ended: one more frame goes through, and the next call
        // returns false.
        return true;
    }

    private HarnessRun Finish()
    {
        string? path = null;
        var recorded = _clock?.Now ?? _wall.Elapsed.TotalSeconds;
        // Blocks until the recorder is done and rethrows its failure. The wall watch is still
        // running, so the encoder's remaining work counts.
        if (_recorder != null)
            path = _recorder.Completion.GetAwaiter().GetResult();
        _wall.Stop();
        // The floor of 1 avoids dividing by zero when no frame was counted.
        var perFrame = _sourceTime.Elapsed.TotalMilliseconds / Math.Max(1, _frames);
        _engine.Dispose();
        return new HarnessRun(path, _wall.Elapsed.TotalSeconds, recorded, _frames, perFrame);
    }

    /// <summary>Starts the recording in its first per-frame step.</summary>
    private sealed class Starter : Component
    {
        public Action? Begin;

        public override void Update()
        {
            Begin?.Invoke();
            // Cleared so that later updates don't start a second recording.
            Begin = null;
        }
    }

    /// <summary>Runs an action at the end of every frame, in the order the hooks were added.</summary>
    private sealed class Timing(Action action) : IFrameHook
    {
        public void EndFrame(Engine engine) => action();
    }
}
