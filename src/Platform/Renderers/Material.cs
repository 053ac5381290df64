using Versefold.Platform.Core;

namespace Versefold.Platform.Renderers;

/// <summary>
/// A named set of colour properties that a renderer reads while drawing ("_Color" for plain
/// renderers, "_TintColor" for particles). Unknown names read as white, so an untouched material
/// changes nothing.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material() { }

    /// <summary>A copy with the same name and property values.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        foreach (var (key, value) in source._colors)
            _colors[key] = value;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Shorthand for the "_Color" property.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>Shorthand for the "_TintColor" property.</summary>
    public Color TintColor
    {
        get => GetColor(TintColorProperty);
        set => SetColor(TintColorProperty, value);
    }

    public bool HasProperty(string name) => _colors.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public override string ToString() => Name;
}
