/*
 * Turns scene or blueprint JSON into a Blueprint of plain BlueprintNode and ComponentNode data; no
 * scene object is created here. Parse reads the document and hands each root to ReadNode, which
 * recurses into the children and calls ReadComponent for the components. Depth travels down as an
 * argument while one counter is shared by the whole parse. Component kinds must be registered
 * before Parse runs. Field values are only copied as JSON and stay unchecked until FieldWriter
 * converts them to the types of the members.
 */
using System.Numerics;
using System.Text.Json;

namespace Versefold.Platform.Scenes;

/// <summary>
/// Reads the JSON of a scene or blueprint into nodes, checking every component kind against the
/// registry and bounding nesting and size so hostile input fails cleanly.
/// </summary>
/// <remarks>
/// Form: {"name": …, "objects": [node…]} or {"name": …, "root": node}. A node:
/// {"name", "id", "active", "rect": {anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta} | "stretch",
///  "position": [x,y,z], "scale": [x,y,z], "rotation": z | [x,y,z], "components": [...], "children": [...]}.
/// A component: {"kind": K, "id": …, "enabled": …, field: value…}. Values: numbers, bools, strings,
/// arrays, nested objects for record fields, {"ref": id} for objects and components, {"asset": path}.
/// </remarks>
public static class BlueprintReader
{
    /// <summary>
    /// Depth is 0 for a root and the limit itself is allowed, so 101 levels pass and a node at
    /// depth 101 throws.
    /// </summary>
    public const int MaxObjectDepth = 100;
    public const int MaxNodes = 100_000;

    private static readonly HashSet<string> ReservedComponentKeys = new(StringComparer.Ordinal) { "kind", "id", "enabled" };

    /// <param name="reachesScene">False for blueprints from archives: their references stay inside their tree.</param>
    public static Blueprint Parse(string json, ComponentRegistry kinds, string fallbackName, IAssetSource? assets = null, bool reachesScene = true)
    {
        JsonDocument doc;
        try
        {
            // Each object level costs two JSON levels, the node and its children array. Under
            // "objects" a node at depth d sits at JSON level 3 + 2d, so depth 100 is level 203 and
            // the limit of 216 leaves 13 levels for components and nested values.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxObjectDepth * 2 + 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new BlueprintException($"{fallbackName}: not valid JSON: {e.Message}", e);
        }
        // The nodes outlive this document, so an element kept from it must be cloned first.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new BlueprintException($"{fallbackName}: the document is not a JSON object");
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallbackName;
            // A one-cell array lets the recursive calls raise the same count, so all roots
            // together share MaxNodes.
            var counter = new int[1];
            var roots = new List<BlueprintNode>();
            // "objects" wins when both keys are present; an empty array gives a blueprint without
            // roots.
            if (root.TryGetProperty("objects", out var objects))
            {
                RequireKind(objects, JsonValueKind.Array, name, "objects");
                foreach (var o in objects.EnumerateArray())
                    roots.Add(ReadNode(o, kinds, name, 0, counter));
            }
            else if (root.TryGetProperty("root", out var single))
                roots.Add(ReadNode(single, kinds, name, 0, counter));
            else
                throw new BlueprintException($"{name}: neither \"objects\" nor \"root\"");
            return new Blueprint(name, roots, assets) { ReachesScene = reachesScene };
        }
    }

    private static BlueprintNode ReadNode(JsonElement e, ComponentRegistry kinds, string bp, int depth, int[] counter)
    {
        if (depth > MaxObjectDepth)
            throw new BlueprintException($"{bp}: objects nested deeper than {MaxObjectDepth}");
        if (++counter[0] > MaxNodes)
            throw new BlueprintException($"{bp}: more than {MaxNodes} objects");
        RequireKind(e, JsonValueKind.Object, bp, "object");
        var name = e.TryGetProperty("name", out var n) ? n.GetString() ?? "Object" : "Object";
        // The key's presence alone makes a rect: {} or null also sets IsRect, with the plain
        // defaults as values.
        var isRect = e.TryGetProperty("rect", out var rect);
        // An id is kept as text, so 7 becomes "7" and matches a ref written either way. Only a
        // literal false makes the object inactive. Position stays null when absent, which keeps it
        // apart from an explicit [0,0,0].
        var node = new BlueprintNode
        {
            Name = name,
            Id = e.TryGetProperty("id", out var id) ? id.ToString() : null,
            Active = !e.TryGetProperty("active", out var act) || act.ValueKind != JsonValueKind.False,
            IsRect = isRect,
            Position = e.TryGetProperty("position", out var pos) ? ToVector3(pos, bp) : null,
            Scale = e.TryGetProperty("scale", out var sc) ? ToVector3(sc, bp) : Vector3.One,
            Rotation = e.TryGetProperty("rotation", out var rot)
                ? rot.ValueKind == JsonValueKind.Number ? new Vector3(0, 0, rot.GetSingle()) : ToVector3(rot, bp)
                : Vector3.Zero,
            AnchorMin = RectValue(rect, isRect, "anchorMin", new Vector2(0.5f, 0.5f), new Vector2(0, 0), bp),
            AnchorMax = RectValue(rect, isRect, "anchorMax", new Vector2(0.5f, 0.5f), new Vector2(1, 1), bp),
            Pivot = RectValue(rect, isRect, "pivot", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), bp),
            AnchoredPosition = RectValue(rect, isRect, "anchoredPosition", Vector2.Zero, Vector2.Zero, bp),
            SizeDelta = RectValue(rect, isRect, "sizeDelta", new Vector2(100, 100), Vector2.Zero, bp),
        };
        if (e.TryGetProperty("components", out var comps))
        {
            RequireKind(comps, JsonValueKind.Array, bp, "components");
            foreach (var c in comps.EnumerateArray())
                node.Components.Add(ReadComponent(c, kinds, bp, name));
        }
        if (e.TryGetProperty("children", out var children))
        {
            RequireKind(children, JsonValueKind.Array, bp, "children");
            foreach (var c in children.EnumerateArray())
                node.Children.Add(ReadNode(c, kinds, bp, depth + 1, counter));
        }
        return node;
    }

    private static ComponentNode ReadComponent(JsonElement c, ComponentRegistry kinds, string bp, string objectName)
    {
        RequireKind(c, JsonValueKind.Object, bp, "component");
        if (!c.TryGetProperty("kind", out var kindEl) || kindEl.ValueKind != JsonValueKind.String)
            throw new BlueprintException($"{bp}: a component of '{objectName}' has no \"kind\"");
        var kind = kindEl.GetString()!;
        // Checking while reading stops an unknown kind before anything is built; SceneLoader
        // clears the old scene only after Parse has returned.
        if (!kinds.Contains(kind))
            throw new BlueprintException($"{bp}: unknown component kind '{kind}' on '{objectName}'");
        var node = new ComponentNode
        {
            Kind = kind,
            Id = c.TryGetProperty("id", out var id) ? id.ToString() : null,
            Enabled = !c.TryGetProperty("enabled", out var en) || en.ValueKind != JsonValueKind.False,
        };
        // Clone detaches the value from the document, which is disposed when Parse ends; without
        // it FieldWriter would read a disposed document. A repeated key keeps its last value.
        foreach (var p in c.EnumerateObject())
            if (!ReservedComponentKeys.Contains(p.Name))
                node.Fields[p.Name] = p.Value.Clone();
        return node;
    }

    /// <summary>
    /// Only "stretch" selects the stretched value. A rect object gets the plain value for each key
    /// it leaves out: {"anchorMin": [0,0]} still has anchorMax (0.5, 0.5) and sizeDelta (100, 100).
    /// </summary>
    private static Vector2 RectValue(JsonElement rect, bool isRect, string key, Vector2 plain, Vector2 stretched, string bp)
    {
        if (!isRect)
            return plain;
        if (rect.ValueKind == JsonValueKind.String && rect.GetString() == "stretch")
            return stretched;
        if (rect.ValueKind == JsonValueKind.Object && rect.TryGetProperty(key, out var v))
        {
            var f = FieldWriter.ReadFloats(v, bp, key);
            if (f.Length != 2)
                throw new BlueprintException($"{bp}: {key} needs two numbers");
            return new Vector2(f[0], f[1]);
        }
        return plain;
    }

    private static Vector3 ToVector3(JsonElement v, string bp)
    {
        var f = FieldWriter.ReadFloats(v, bp, "vector");
        // A missing third number reads as 0, so [3, 4] becomes (3, 4, 0).
        return f.Length switch
        {
            2 => new Vector3(f[0], f[1], 0),
            3 => new Vector3(f[0], f[1], f[2]),
            _ => throw new BlueprintException($"{bp}: a vector needs two or three numbers"),
        };
    }

    private static void RequireKind(JsonElement e, JsonValueKind kind, string bp, string what)
    {
        if (e.ValueKind != kind)
            throw new BlueprintException($"{bp}: {what} must be a JSON {kind.ToString().ToLowerInvariant()}");
    }
}
