/*
 * Runs the authored calls, then the code listeners, each inside Guard, so an exception from one is
 * logged and the rest still run.
 */
using Versefold.Platform.Core;

namespace Versefold.Platform.UI;

/// <summary>A control's event: the calls bound in authored data, then listeners added in code.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public List<MethodCall> Calls { get; set; } = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var call in Calls.ToArray())
            Guard(() => call.Invoke(null));
        // Copied only after the calls have run, so a listener added by a call still runs this
        // time, while one added by a listener waits for the next Invoke.
        foreach (var listener in _listeners.ToArray())
            Guard(listener);
    }

    internal static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // Reflection wraps a handler's exception; unwrapping logs the real cause.
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : e;
            Log.Info($"a UI event handler failed: {inner.GetType().Name}: {inner.Message}");
        }
    }
}
