namespace Versefold.Platform.Recording;

/// <summary>
/// Keeps the audio track on the recording clock. Samples are laid end to end, which is what
/// makes them sound right; a buffer's stamp (the time of its first sample) only corrects the
/// track when it strays by more than <c>slack</c>: a late stamp inserts silence, an early one
/// (the clock stood still in a pause while the audio went on) drops what has no place left.
/// </summary>
internal sealed class AudioTimeline
{
    private readonly int _rate;
    private readonly long _slack;
    private long _cursor;
    private bool _started;

    public AudioTimeline(int rate, double slackSeconds)
    {
        _rate = rate;
        _slack = (long)Math.Round(slackSeconds * rate);
    }

    /// <summary>Sample frames on the track so far.</summary>
    public long Frames => _cursor;

    /// <summary>For a buffer of <paramref name="frames"/>: silence to insert first, frames to drop from its start.</summary>
    public (long Silence, int Skip) Place(double stamp, int frames)
    {
        var target = double.IsFinite(stamp) ? (long)Math.Round(stamp * _rate) : _cursor;
        var drift = target - _cursor;
        var slack = _started ? _slack : 0;
        _started = true;
        long silence = 0;
        var skip = 0;
        if (drift > slack)
            silence = drift;
        else if (drift < -slack)
            skip = (int)Math.Min(frames, -drift);
        _cursor += silence + frames - skip;
        return (silence, skip);
    }

    /// <summary>Silence that makes the track at least <paramref name="seconds"/> long.</summary>
    public long PadTo(double seconds)
    {
        var end = (long)Math.Round(seconds * _rate);
        var silence = Math.Max(0, end - _cursor);
        _cursor += silence;
        return silence;
    }
}
