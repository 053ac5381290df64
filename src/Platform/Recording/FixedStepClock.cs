using Versefold.Platform.Core;

namespace Versefold.Platform.Recording;

/// <summary>
/// Stamps that follow the engine's fixed step: the engine's unscaled time since the clock was
/// made, less the time it stood paused. An export that draws slower or faster than real time
/// still records one step per frame, and everything stamped within one frame (the audio mixed at
/// its start, the picture committed at its end) gets that frame's time, whatever order the frame
/// hooks run in. A clock made during a frame stamps that frame 0.
/// </summary>
public sealed class FixedStepClock : IRecordingClock
{
    private readonly object _gate = new();
    private readonly Engine _engine;
    private readonly double _origin;
    private double _pausedSeconds;
    private double? _pausedAt;

    public FixedStepClock(Engine engine)
    {
        _engine = engine;
        _origin = engine.UnscaledTime;
    }

    public double Now
    {
        get
        {
            lock (_gate)
                return (_pausedAt ?? _engine.UnscaledTime) - _origin - _pausedSeconds;
        }
    }

    public bool IsPaused
    {
        get { lock (_gate) return _pausedAt != null; }
    }

    public void Pause()
    {
        lock (_gate) _pausedAt ??= _engine.UnscaledTime;
    }

    public void Resume()
    {
        lock (_gate)
        {
            if (_pausedAt is { } at)
                _pausedSeconds += _engine.UnscaledTime - at;
            _pausedAt = null;
        }
    }
}
