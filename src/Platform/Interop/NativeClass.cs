/*
 * Forwards static calls, field reads and construction to the implementation registered under a
 * class name.
 */
namespace Versefold.Platform.Interop;

/// <summary>A handle on a native class by name, resolved through <see cref="NativeInterop"/>.</summary>
public sealed class NativeClass
{
    private readonly INativeClass _impl;

    public NativeClass(string className)
    {
        Name = className;
        // Looked up only here: an unregistered name throws NativeException, and later registry
        // changes don't reach this handle.
        _impl = NativeInterop.Resolve(className);
    }

    public string Name { get; }

    public void CallStatic(string method, params object?[] args) => _impl.CallStatic(method, args);

    /// <summary>
    /// A null result passes as string but throws for int.
    /// </summary>
    public T CallStatic<T>(string method, params object?[] args) => NativeObject.Cast<T>(_impl.CallStatic(method, args), method);

    public T GetStatic<T>(string field) => NativeObject.Cast<T>(_impl.GetStatic(field), field);

    public NativeObject Construct(params object?[] args) => _impl.Construct(args);
}
