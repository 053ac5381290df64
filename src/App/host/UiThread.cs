using System.Collections.Concurrent;
using Versefold.Platform.Core;

namespace Versefold.Host;

/// <summary>The host's own UI thread: tasks posted from the frame loop run here in order.</summary>
public sealed class UiThread : IDisposable
{
    private readonly BlockingCollection<Action> _tasks = new();
    private readonly Thread _thread;

    public UiThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "host-ui" };
        _thread.Start();
    }

    public void Post(Action task) => _tasks.Add(task);

    /// <summary>Blocks until every task posted so far has run (tests, shutdown).</summary>
    public void Drain()
    {
        using var done = new ManualResetEventSlim();
        _tasks.Add(done.Set);
        done.Wait(TimeSpan.FromSeconds(5));
    }

    private void Loop()
    {
        foreach (var task in _tasks.GetConsumingEnumerable())
        {
            try
            {
                task();
            }
            catch (Exception e)
            {
                Log.Info($"host UI task failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public void Dispose() => _tasks.CompleteAdding();
}
