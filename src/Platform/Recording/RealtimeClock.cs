/*
 * Serves recording time from one stopwatch behind a lock, so reads, pauses and resumes may come
 * from different threads, and time continues after a pause from the value where it stopped.
 */
using System.Diagnostics;

namespace Versefold.Platform.Recording;

/// <summary>Wall-clock stamps, running from creation; paused time is left out.</summary>
public sealed class RealtimeClock : IRecordingClock
{
    private readonly object _gate = new();
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now
    {
        get { lock (_gate) return _watch.Elapsed.TotalSeconds; }
    }

    public bool IsPaused
    {
        get { lock (_gate) return !_watch.IsRunning; }
    }

    public void Pause()
    {
        // Stopping a stopped watch does nothing, so pauses don't nest: one Resume ends several.
        lock (_gate) _watch.Stop();
    }

    public void Resume()
    {
        lock (_gate) _watch.Start();
    }
}
