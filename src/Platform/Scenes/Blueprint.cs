/*
 * Turns a stored node tree into live scene objects in two passes. Build walks the nodes depth
 * first, creating objects and components and recording them in lists and an id table made afresh
 * for each call. InstantiateAll then fills in component fields through a FieldWriter, applies
 * disabled flags and wakes components last. The order matters: a field can refer to a node built
 * later in the walk, and no component is woken by this code until every field is set.
 */
using System.Numerics;
using Versefold.Platform.Core;

namespace Versefold.Platform.Scenes;

/// <summary>
/// A stored tree of scene objects with their components and field values. Instantiating builds
/// fresh live objects every time; creation steps run inside the call, after all fields are set.
/// </summary>
public sealed class Blueprint
{
    public Blueprint(string name, IReadOnlyList<BlueprintNode> roots, IAssetSource? assets)
    {
        Name = name;
        Roots = roots;
        Assets = assets;
    }

    public string Name { get; }
    public IReadOnlyList<BlueprintNode> Roots { get; }
    public IAssetSource? Assets { get; }

    /// <summary>
    /// Whether references that are not in the tree may bind to live scene objects by name.
    /// Scenes may; blueprints from archives stay inside their own tree.
    /// </summary>
    public bool ReachesScene { get; init; } = true;

    /// <summary>Builds the first root under <paramref name="parent"/> (a template's single tree).</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        // An empty blueprint is refused here because there would be no first element to return;
        // InstantiateAll gives back an empty list instead.
        if (Roots.Count == 0)
            throw new BlueprintException($"{Name}: the blueprint is empty");
        return InstantiateAll(parent)[0];
    }

    public List<SceneObject> InstantiateAll(SceneObject? parent = null)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine is running");
        // Objects and components share this one id table, compared by exact case; when an id
        // repeats, the later entry replaces the earlier one.
        var ids = new Dictionary<string, object>(StringComparer.Ordinal);
        var created = new List<(SceneObject Obj, BlueprintNode Node)>();
        var components = new List<(Component Component, ComponentNode Node)>();
        var roots = new List<SceneObject>();
        foreach (var node in Roots)
            roots.Add(Build(node, parent, engine, ids, created, components));

        try
        {
            var writer = new FieldWriter(Name, ids, Assets, ReachesScene);
            foreach (var (component, node) in components)
                writer.Apply(component, node.Fields);
        }
        catch
        {
            // A failed field write leaves a half-filled tree, so the roots are destroyed before
            // the exception goes on to the caller.
            foreach (var r in roots)
                SceneObject.DestroyImmediate(r);
            throw;
        }

        foreach (var (component, node) in components)
            if (!node.Enabled)
                component.Enabled = false;
        // Parents come before their children here. Both checks are made anew for each object
        // because waking an earlier component may destroy or deactivate it, and the component list
        // is copied because waking may change it.
        foreach (var (obj, _) in created)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
                foreach (var c in obj.Components.ToArray())
                    engine.World.Awake(c);
        return roots;
    }

    private static SceneObject Build(BlueprintNode node, SceneObject? parent, Engine engine,
        Dictionary<string, object> ids, List<(SceneObject, BlueprintNode)> created, List<(Component, ComponentNode)> components)
    {
        var obj = new SceneObject(node.Name, node.IsRect);
        if (!node.Active)
            obj.SetActive(false);
        if (parent != null)
            obj.SetParent(parent);
        if (obj.Transform is RectTransform rt)
        {
            rt.AnchorMin = node.AnchorMin;
            rt.AnchorMax = node.AnchorMax;
            rt.Pivot = node.Pivot;
            rt.SizeDelta = node.SizeDelta;
            rt.AnchoredPosition = node.AnchoredPosition;
            // Only depth is taken from the position, as the anchored position has already placed X
            // and Y: a position of (5, 7, 2) sets Z to 2 and ignores 5 and 7.
            if (node.Position is { } p)
                rt.LocalPosition = rt.LocalPosition with { Z = p.Z };
        }
        else if (node.Position is { } p)
            obj.Transform.LocalPosition = p;
        obj.Transform.LocalScale = node.Scale;
        obj.Transform.LocalEulerAngles = node.Rotation;
        if (node.Id != null)
            ids[node.Id] = obj;
        created.Add((obj, node));

        foreach (var cn in node.Components)
        {
            var component = engine.Kinds.Create(cn.Kind);
            obj.AttachWithoutAwake(component);
            if (cn.Id != null)
                ids[cn.Id] = component;
            components.Add((component, cn));
        }
        foreach (var child in node.Children)
            Build(child, obj, engine, ids, created, components);
        return obj;
    }

}
