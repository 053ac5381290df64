using Versefold.Platform.Core;

namespace Versefold.Platform.Scenes;

/// <summary>
/// The explicit list of component kinds that scenes and blueprints may create, by kind name.
/// Authoring data never names a .NET type: a kind missing here is a load error.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Func<Component>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _names = new();
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public void Register<T>(string? kind = null) where T : Component, new()
    {
        var name = kind ?? typeof(T).Name;
        _factories[name] = () => new T();
        _names[typeof(T)] = name;
        _types[name] = typeof(T);
    }

    public bool Contains(string kind) => _factories.ContainsKey(kind);

    public IEnumerable<string> Kinds => _factories.Keys;

    public bool IsRegistered(Type type) => _names.ContainsKey(type);

    /// <summary>The class a kind creates, for checks that read its fields without creating one.</summary>
    public Type? TypeOf(string kind) => _types.GetValueOrDefault(kind);

    /// <summary>The kind name a class is registered under, if it is.</summary>
    public string? KindOf(Type type) => _names.GetValueOrDefault(type);

    public Component Create(string kind) =>
        _factories.TryGetValue(kind, out var make)
            ? make()
            : throw new BlueprintException($"unknown component kind '{kind}'");
}
