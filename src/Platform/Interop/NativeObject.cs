namespace Versefold.Platform.Interop;

/// <summary>
/// An object on the native side of the phone interop. Desktop stand-ins override the members
/// the system uses; anything else throws like a missing method would.
/// </summary>
public class NativeObject
{
    public virtual string ClassName => GetType().Name;

    public virtual object? Call(string method, params object?[] args) =>
        throw new NativeException($"{ClassName} has no method '{method}'");

    public T Call<T>(string method, params object?[] args) => Cast<T>(Call(method, args), method);

    public virtual object? Get(string field) => throw new NativeException($"{ClassName} has no field '{field}'");

    public T Get<T>(string field) => Cast<T>(Get(field), field);

    internal static T Cast<T>(object? value, string member) =>
        value is T t ? t : value == null && default(T) == null ? default! : throw new NativeException($"'{member}' does not give a {typeof(T).Name}");
}
