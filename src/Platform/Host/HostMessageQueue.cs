using System.Collections.Concurrent;
using System.Reflection;
using Versefold.Platform.Core;

namespace Versefold.Platform.Host;

/// <summary>
/// Host messages queued from any thread and delivered on the frame thread between frames.
/// A message reaches a method only when the policy allows it; anything else is logged and dropped.
/// </summary>
public sealed class HostMessageQueue
{
    private readonly ConcurrentQueue<HostMessage> _queue = new();

    public IHostMessagePolicy? Policy { get; set; }

    /// <summary>Every message delivered or dropped, for logs and tests.</summary>
    public event Action<HostMessage, bool>? Handled;

    public void Send(string receiver, string method, string text) => _queue.Enqueue(new HostMessage(receiver, method, text));

    public int Pending => _queue.Count;

    internal void Deliver(World world)
    {
        // Messages sent while delivering wait for the next frame.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var message); i++)
        {
            var delivered = Dispatch(message);
            Handled?.Invoke(message, delivered);
        }
    }

    private bool Dispatch(HostMessage m)
    {
        var target = SceneObject.Find(m.Receiver);
        if (target == null)
        {
            Log.Info($"host message {m.Receiver}.{m.Method} dropped: no active object '{m.Receiver}'");
            return false;
        }
        foreach (var component in target.Components.ToArray())
        {
            var kind = component.GetType().Name;
            if (Policy == null || !Policy.IsAllowed(kind, m.Method))
                continue;
            var method = component.GetType().GetMethod(m.Method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
            if (method == null)
                continue;
            try
            {
                method.Invoke(component, [m.Text]);
            }
            catch (TargetInvocationException e)
            {
                var inner = e.InnerException ?? e;
                Log.Info($"host message {m.Receiver}.{m.Method} failed: {inner.GetType().Name}: {inner.Message}");
            }
            return true;
        }
        Log.Info($"host message {m.Receiver}.{m.Method} dropped: no such method");
        return false;
    }
}
