using System.Collections.Concurrent;
using Versefold.Platform.Core;

namespace Versefold.Host;

/// <summary>
/// The host's slow work (ffmpeg runs, file moves) off the frame thread. Each piece of work ends
/// with an answer that runs on the frame thread, at the start of the next frame, before that
/// frame's host messages are delivered.
/// </summary>
public sealed class HostWork : IFrameHook, IDisposable
{
    private readonly ConcurrentQueue<Action> _answers = new();
    private readonly CancellationTokenSource _stop = new();
    private int _running;

    /// <summary>Work started and not yet answered.</summary>
    public int Running => Volatile.Read(ref _running);

    /// <summary>Ended when the host shuts down: long work should give up.</summary>
    public CancellationToken Stopping => _stop.Token;

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool, then <paramref name="done"/> with its
    /// result or <paramref name="failed"/> with its error's message, on the frame thread.
    /// </summary>
    public void Start<T>(Func<CancellationToken, T> work, Action<T> done, Action<string> failed)
    {
        Interlocked.Increment(ref _running);
        Task.Run(() =>
        {
            Action answer;
            try
            {
                var result = work(_stop.Token);
                answer = () => done(result);
            }
            catch (Exception e)
            {
                var message = e is HostWorkException or IOException or UnauthorizedAccessException ? e.Message : $"{e.GetType().Name}: {e.Message}";
                answer = () => failed(message);
            }
            _answers.Enqueue(() =>
            {
                Interlocked.Decrement(ref _running);
                answer();
            });
        });
    }

    public void BeginFrame(Engine engine)
    {
        while (_answers.TryDequeue(out var answer))
        {
            try
            {
                answer();
            }
            catch (Exception e)
            {
                Log.Info($"host: an answer failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public void Dispose() => _stop.Cancel();
}

/// <summary>Host work that could not be done; the message says why, for the user.</summary>
public sealed class HostWorkException : Exception
{
    public HostWorkException(string message) : base(message) { }
}
