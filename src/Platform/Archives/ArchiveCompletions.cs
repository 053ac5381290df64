using System.Collections.Concurrent;
using Versefold.Platform.Core;

namespace Versefold.Platform.Archives;

/// <summary>
/// Runs archive work on the thread pool and hands each result back to the frame thread at the
/// start of the next frame, before host messages and routines see it.
/// </summary>
internal sealed class ArchiveCompletions : IFrameHook
{
    private readonly ConcurrentQueue<Action> _done = new();
    private readonly Engine _engine;

    private ArchiveCompletions(Engine engine) => _engine = engine;

    public static ArchiveCompletions For(Engine engine)
    {
        if (engine.FindHook<ArchiveCompletions>() is { } existing)
            return existing;
        var hook = new ArchiveCompletions(engine);
        engine.AddHook(hook);
        return hook;
    }

    public ArchiveRequest<T> Run<T>(string what, Func<T> work, Func<T, ArchiveException?>? onDelivery = null) where T : class
    {
        var request = new ArchiveRequest<T>(what);
        // The result is queued before the task ends, so the frame the clock waits for delivers it.
        _engine.Loads.Track(Task.Run(() =>
        {
            T? result = null;
            ArchiveException? error = null;
            try
            {
                result = work();
            }
            catch (ArchiveException e)
            {
                error = e;
            }
            catch (Exception e)
            {
                error = new ArchiveException($"{what}: {e.GetType().Name}: {e.Message}", e);
            }
            _done.Enqueue(() =>
            {
                if (error == null && result != null && onDelivery != null)
                    error = onDelivery(result);
                request.Complete(result, error);
            });
        }));
        return request;
    }

    public void BeginFrame(Engine engine)
    {
        while (_done.TryDequeue(out var complete))
            complete();
    }
}
