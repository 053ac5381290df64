using Versefold.Platform.Core;

namespace Versefold.Platform.Recording;

/// <summary>
/// Stamps fed by the engine's fixed step: registered as a frame hook, it advances by exactly the
/// frame's time at the start of every frame, so an export that draws slower or faster than real
/// time still records one step per frame. A clock created during a frame stamps that frame 0.
/// </summary>
public sealed class FixedStepClock : IRecordingClock, IFrameHook
{
    private readonly object _gate = new();
    private double _now;
    private bool _paused;

    public double Now
    {
        get { lock (_gate) return _now; }
    }

    public bool IsPaused
    {
        get { lock (_gate) return _paused; }
    }

    public void Pause()
    {
        lock (_gate) _paused = true;
    }

    public void Resume()
    {
        lock (_gate) _paused = false;
    }

    /// <summary>Moves the clock on by <paramref name="seconds"/> unless it is paused.</summary>
    public void Advance(double seconds)
    {
        lock (_gate)
        {
            if (!_paused)
                _now += seconds;
        }
    }

    void IFrameHook.BeginFrame(Engine engine) => Advance(engine.UnscaledDeltaTime);
}
