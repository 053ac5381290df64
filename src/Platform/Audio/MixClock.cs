using System.Diagnostics;

namespace Versefold.Platform.Audio;

/// <summary>
/// How many frames the mixer owes each engine frame. On a fixed step it is exactly the step's
/// unscaled length in samples, the rounding carried from frame to frame, so runs are repeatable;
/// in real time it follows the wall clock, and a stall longer than a quarter second is skipped
/// rather than caught up in one burst.
/// </summary>
internal sealed class MixClock
{
    public const int MaxCatchUpFrames = AudioMixer.SampleRate / 4;

    private readonly Stopwatch _wall = new();
    private bool? _fixedStep;
    private double _fixedSeconds;
    private long _base;
    private long _due;

    public int Advance(bool fixedStep, float unscaledDelta)
    {
        if (_fixedStep != fixedStep)
        {
            _fixedStep = fixedStep;
            _base = _due;
            _fixedSeconds = 0;
            _wall.Restart();
        }
        var elapsed = fixedStep ? _fixedSeconds += unscaledDelta : _wall.Elapsed.TotalSeconds;
        var frames = _base + (long)Math.Round(elapsed * AudioMixer.SampleRate) - _due;
        if (!fixedStep && frames > MaxCatchUpFrames)
        {
            _base -= frames - MaxCatchUpFrames;
            frames = MaxCatchUpFrames;
        }
        frames = Math.Max(0, frames);
        _due += frames;
        return (int)frames;
    }
}
