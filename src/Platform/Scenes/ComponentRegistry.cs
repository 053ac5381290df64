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

    public void Register<T>(string? kind = null) where T : Component, new()
    {
        var name = kind ?? typeof(T).Name;
        _factories[name] = () => new T();
        _names[typeof(T)] = name;
    }

    public bool Contains(string kind) => _factories.ContainsKey(kind);

    public IEnumerable<string> Kinds => _factories.Keys;

    public bool IsRegistered(Type type) => _names.ContainsKey(type);

    public Component Create(string kind) =>
        _factories.TryGetValue(kind, out var make)
            ? make()
            : throw new BlueprintException($"unknown component kind '{kind}'");
}
