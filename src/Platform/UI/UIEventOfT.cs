/*
 * Hands one value to the authored calls, then to the code listeners, sharing UIEvent.Guard so a
 * failing handler doesn't stop the next.
 */
namespace Versefold.Platform.UI;

/// <summary>A control's event carrying its new value (a slider's number, a toggle's state).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public List<MethodCall> Calls { get; set; } = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var call in Calls.ToArray())
            UIEvent.Guard(() => call.Invoke(value));
        // Looping over a copy lets a listener remove itself without invalidating the enumeration.
        foreach (var listener in _listeners.ToArray())
            UIEvent.Guard(() => listener(value));
    }
}
