using Versefold.Platform.Core;

namespace Versefold.Platform.Recording;

/// <summary>
/// Hands a recording's result to its callback exactly once: at the start of the next frame,
/// on the frame thread, when there is an engine; at once on the finishing thread otherwise.
/// </summary>
internal sealed class CompletionPump : IFrameHook
{
    private readonly Action<RecordingResult>? _callback;
    private readonly Engine? _engine;
    private RecordingResult? _ready;
    private int _delivered;

    public CompletionPump(Action<RecordingResult>? callback, Engine? engine)
    {
        _callback = callback;
        _engine = callback != null && engine is { IsDisposed: false } ? engine : null;
        _engine?.AddHook(this);
    }

    public void Post(RecordingResult result)
    {
        // A result for an engine that has shut down would never be delivered: hand it over now.
        if (_engine == null || _engine.IsDisposed)
            Deliver(result);
        else
            Interlocked.CompareExchange(ref _ready, result, null);
    }

    void IFrameHook.BeginFrame(Engine engine)
    {
        var result = Volatile.Read(ref _ready);
        if (result == null)
            return;
        engine.RemoveHook(this);
        Deliver(result);
    }

    private void Deliver(RecordingResult result)
    {
        if (Interlocked.Exchange(ref _delivered, 1) == 0)
            _callback?.Invoke(result);
    }
}
