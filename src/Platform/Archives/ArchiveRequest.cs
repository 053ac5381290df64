using Versefold.Platform.Core;
using Versefold.Platform.Routines;

namespace Versefold.Platform.Archives;

/// <summary>
/// A load running off the frame thread. It completes on the frame thread, at the start of a frame
/// after the work ends (never inside the call that started it): <see cref="IsDone"/> turns true,
/// then <see cref="Completed"/> runs. A failed load has no result and a clear <see cref="Error"/>.
/// </summary>
public sealed class ArchiveRequest<T> where T : class
{
    internal ArchiveRequest(string what) => What = what;

    /// <summary>What is being loaded, for log lines.</summary>
    public string What { get; }
    public bool IsDone { get; private set; }
    public T? Result { get; private set; }
    public ArchiveException? Error { get; private set; }

    /// <summary>Runs on the frame thread when the request completes; a handler that throws is logged.</summary>
    public event Action<ArchiveRequest<T>>? Completed;

    /// <summary>For a frame routine: yield this to resume once the request is done.</summary>
    public WaitUntil Wait() => new(() => IsDone);

    internal void Complete(T? result, ArchiveException? error)
    {
        Result = error == null ? result : null;
        Error = error;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Info($"{What}: completion handler failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
