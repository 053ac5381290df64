using Versefold.Platform.Host;
using Versefold.Platform.Routines;
using Versefold.Platform.Scenes;

namespace Versefold.Platform.Core;

/// <summary>
/// The frame loop. One frame, on one thread:
/// host messages → start steps → per-frame steps → routines → late steps → render →
/// end-of-frame routines → destroys and scene loads. The runner presents afterwards.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<IFrameHook> _hooks = new();

    public Engine(ComponentRegistry kinds, string? scenesFolder = null)
    {
        Kinds = kinds;
        Current = this;
        World = new World(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneLoader(this, scenesFolder);
        Host = new HostMessageQueue();
    }

    /// <summary>The engine the current thread's frame loop belongs to.</summary>
    public static Engine? Current { get; private set; }

    public ComponentRegistry Kinds { get; }
    public World World { get; }
    public RoutineScheduler Routines { get; }
    public SceneLoader Scenes { get; }
    public HostMessageQueue Host { get; }

    /// <summary>Loads the fixed-step clock waits for before each frame.</summary>
    public PendingLoads Loads { get; } = new();

    public int FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double ScaledTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public FramePhase Phase { get; private set; }

    /// <summary>True when the clock advances by a fixed step without sleeping (tests, export).</summary>
    public bool FixedStep { get; set; } = true;

    /// <summary>Set by the window runner; false headless, where nothing draws.</summary>
    public bool HasGraphics { get; set; }

    /// <summary>
    /// Frames that run without drawing anything: cameras still count their renders and run their
    /// post-render hooks, so everything but the pixels goes on as if drawn. For frames nobody
    /// sees, such as an export's lead-in or a recorder's frames before its own part.
    /// </summary>
    public bool SkipDrawing { get; set; }

    /// <summary>Set by the runner for a frame that will not be presented: nothing is drawn on the screen.</summary>
    public bool ScreenSkipped { get; set; }

    public void AddHook(IFrameHook hook)
    {
        if (!_hooks.Contains(hook))
            _hooks.Add(hook);
    }

    public void RemoveHook(IFrameHook hook) => _hooks.Remove(hook);

    public T? FindHook<T>() where T : class
    {
        foreach (var h in _hooks)
            if (h is T t)
                return t;
        return null;
    }

    /// <summary>Runs one whole frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta)
    {
        Current = this;
        if (FixedStep && !Loads.WaitAll(PendingLoads.Bound))
            Log.Info($"a load ran beyond {PendingLoads.Bound.TotalSeconds:0} s: the frame clock goes on without it");
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        UnscaledTime += unscaledDelta;
        ScaledTime += DeltaTime;

        Input.Input.BeginFrame();
        foreach (var h in _hooks.ToArray())
            h.BeginFrame(this);

        Phase = FramePhase.HostMessages;
        Host.Deliver(World);

        Phase = FramePhase.Start;
        World.RunStarts();

        Phase = FramePhase.Update;
        World.RunUpdates(late: false);

        Phase = FramePhase.Routines;
        Routines.Resume(endOfFrame: false);

        Phase = FramePhase.LateUpdate;
        World.RunUpdates(late: true);

        Phase = FramePhase.Render;
        foreach (var h in _hooks.ToArray())
            h.Render(this);

        Phase = FramePhase.EndOfFrame;
        Routines.Resume(endOfFrame: true);
        foreach (var h in _hooks.ToArray())
            h.EndFrame(this);

        Phase = FramePhase.Cleanup;
        World.FlushDestroys();
        Scenes.CompletePendingLoad();
        World.FlushDestroys();
        Phase = FramePhase.Idle;
    }

    /// <summary>True once the engine has shut down; its frames will never run again.</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        IsDisposed = true;
        var previous = Current;
        Current = this;
        World.DestroyAll();
        Current = previous;
        foreach (var h in _hooks.ToArray())
            if (h is IDisposable d)
                d.Dispose();
        _hooks.Clear();
        if (Current == this)
            Current = null;
    }
}
