namespace Versefold.Platform.Interop;

/// <summary>The static side of a native class: static methods, static fields, constructors.</summary>
public interface INativeClass
{
    object? CallStatic(string method, object?[] args);
    object? GetStatic(string field);
    NativeObject Construct(object?[] args) => throw new NativeException("no public constructor");
}
