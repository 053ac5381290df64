using System.Numerics;
using System.Text.Json;

namespace Versefold.Platform.Scenes;

/// <summary>One stored scene object of a blueprint: what to create, not a live object.</summary>
public sealed class BlueprintNode
{
    public string Name { get; init; } = "Object";
    public string? Id { get; init; }
    public bool Active { get; init; } = true;
    public bool IsRect { get; init; }
    public Vector3? Position { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;
    public Vector3 Rotation { get; init; }
    public Vector2 AnchorMin { get; init; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; init; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; init; }
    public Vector2 SizeDelta { get; init; } = new(100, 100);
    public List<ComponentNode> Components { get; } = new();
    public List<BlueprintNode> Children { get; } = new();
}

/// <summary>One stored component: its kind, an optional id and its field values as JSON.</summary>
public sealed class ComponentNode
{
    public required string Kind { get; init; }
    public string? Id { get; init; }
    public bool Enabled { get; init; } = true;
    public Dictionary<string, JsonElement> Fields { get; } = new(StringComparer.Ordinal);
}
