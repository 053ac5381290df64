using System.Collections.Concurrent;
using Versefold.Platform.Core;

namespace Versefold.Host;

/// <summary>Short notices the desktop host shows over the window, newest last.</summary>
public sealed class Toasts
{
    public const float ShortSeconds = 2.5f;
    private readonly ConcurrentQueue<string> _incoming = new();
    private readonly List<string> _shown = new();
    private long _lastAt = long.MinValue;

    /// <summary>Safe from any thread (the host's UI thread shows them).</summary>
    public void Show(string text)
    {
        Interlocked.Exchange(ref _lastAt, Environment.TickCount64);
        _incoming.Enqueue(text);
        Log.Info("toast: " + text);
    }

    /// <summary>Real seconds since the newest toast was shown (infinite before the first).</summary>
    public double SecondsSinceLast
    {
        get
        {
            var at = Interlocked.Read(ref _lastAt);
            return at == long.MinValue ? double.PositiveInfinity : (Environment.TickCount64 - at) / 1000.0;
        }
    }

    /// <summary>Every toast shown so far, taken on the frame thread.</summary>
    public IReadOnlyList<string> Shown
    {
        get
        {
            while (_incoming.TryDequeue(out var t))
                _shown.Add(t);
            return _shown;
        }
    }
}
