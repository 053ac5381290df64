/*
 * Walks a blueprint's node tree with an explicit stack and searches each component field's JSON
 * recursively, gathering the asset entry names into one ordinal set. AssetArchive.LoadTree uses
 * that set to queue nested blueprints and read other assets ahead, so a malformed reference fails
 * the load.
 */
using System.Text.Json;
using Versefold.Platform.Scenes;

namespace Versefold.Platform.Archives;

/// <summary>The {"asset": entry} values anywhere in a blueprint's component fields.</summary>
internal static class AssetReferences
{
    public static HashSet<string> In(Blueprint blueprint)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        var nodes = new Stack<BlueprintNode>(blueprint.Roots);
        while (nodes.Count > 0)
        {
            var node = nodes.Pop();
            foreach (var component in node.Components)
                foreach (var (field, value) in component.Fields)
                    Collect(value, found, blueprint.Name, $"{component.Kind}.{field}");
            foreach (var child in node.Children)
                nodes.Push(child);
        }
        return found;
    }

    private static void Collect(JsonElement value, HashSet<string> found, string blueprint, string where)
    {
        switch (value.ValueKind)
        {
            // Must come before the plain object case: an object with an "asset" property counts as
            // a reference and its other properties are not searched, so {"asset": "a.png", "x":
            // {"asset": "b.png"}} yields only a.png.
            case JsonValueKind.Object when value.TryGetProperty("asset", out var asset):
                if (asset.ValueKind != JsonValueKind.String)
                    throw new ArchiveException($"{blueprint}: {where}: an asset reference must name an entry");
                found.Add(asset.GetString()!);
                break;
            case JsonValueKind.Object:
                foreach (var p in value.EnumerateObject())
                    Collect(p.Value, found, blueprint, where);
                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                    Collect(item, found, blueprint, where);
                break;
        }
    }
}
