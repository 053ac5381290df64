using Versefold.Platform.Core;

namespace Versefold.Platform.UI;

/// <summary>
/// A call bound in authored data: a method of a component on <see cref="Target"/>, given
/// <see cref="Argument"/> when set, else the event's value when the method takes one.
/// </summary>
public sealed class MethodCall
{
    public SceneObject? Target { get; set; }
    public string Method { get; set; } = "";
    public string? Argument { get; set; }

    public void Invoke(object? value)
    {
        if (Target is not { IsDestroyed: false } target || Method.Length == 0)
            return;
        if (!ComponentMessages.Send(target, Method, Argument ?? value))
            Log.Info($"{target.Name}: no component has a method '{Method}' to call");
    }
}
