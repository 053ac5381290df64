using System.Diagnostics;

namespace Versefold.Platform.Core;

/// <summary>
/// Loads running off the frame thread that the frame clock waits for on a fixed step: an archive,
/// a song, a photo's decode. Before a fixed-step frame the engine waits until every tracked load
/// has ended, so a load always lands in the frame after the one that started it, however long it
/// takes and however busy the machine is: the same project gives the same frames on every run,
/// and a script's wait after a load counts from its end. In real time nothing waits.
/// </summary>
public sealed class PendingLoads
{
    /// <summary>The longest the clock stands for one load; every load has a shorter bound of its own.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);

    private readonly object _gate = new();
    private readonly List<Task> _running = new();

    /// <summary>Loads still running.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                _running.RemoveAll(t => t.IsCompleted);
                return _running.Count;
            }
        }
    }

    /// <summary>Tracks a load: the frame clock waits for it on a fixed step. Returns the task.</summary>
    public T Track<T>(T load) where T : Task
    {
        lock (_gate)
        {
            _running.RemoveAll(t => t.IsCompleted);
            if (!load.IsCompleted)
                _running.Add(load);
        }
        return load;
    }

    /// <summary>Tracks a load on the engine of this frame thread, if one runs.</summary>
    public static T TrackOnCurrent<T>(T load) where T : Task => Engine.Current is { } engine ? engine.Loads.Track(load) : load;

    /// <summary>
    /// Waits until every tracked load has ended, at most <paramref name="bound"/> in all; false
    /// when it was not enough, and the loads still running are no longer waited for.
    /// </summary>
    public bool WaitAll(TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Task[] running;
            lock (_gate)
            {
                _running.RemoveAll(t => t.IsCompleted);
                running = _running.ToArray();
            }
            if (running.Length == 0)
                return true;
            var left = bound - clock.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                lock (_gate)
                    _running.Clear();
                return false;
            }
            try
            {
                Task.WaitAll(running, left);
            }
            catch (AggregateException)
            {
                // A failed load has ended: its owner reports the failure.
            }
        }
    }
}
