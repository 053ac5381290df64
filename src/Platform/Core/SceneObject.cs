/*
 * Holds one node of the scene tree and keeps its links, active state and components in step with
 * the engine's World. An object with no parent sits in the world's root list, and one with a
 * parent sits in that parent's child list. SetActive and SetParent compare the effective active
 * state before and after the change, and call World.ActivationChanged only when it differs; that
 * call runs the component steps. Lookups walk the tree directly, while destruction is handed to
 * the world. An engine must be current when an object is created.
 */
namespace Versefold.Platform.Core;

/// <summary>
/// A node of the scene tree: a name, an active flag, a parent, children, a transform and
/// components. Objects live in the engine's world; roots may be marked to survive scene changes.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name, bool rect = false, SceneObject? parent = null)
    {
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        Engine = Engine.Current ?? throw new InvalidOperationException("no engine is running");
        // Registered as a root even when a parent is given, because SetParent expects a parentless
        // object to be in the root list and takes it out from there.
        Engine.World.AddRoot(this);
        if (parent != null)
            SetParent(parent);
    }

    public string Name { get; set; }
    public Engine Engine { get; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    /// <summary>
    /// World.ClearScene reads this on roots only, so a child lives or dies with its root whatever
    /// its own flag says.
    /// </summary>
    public bool SurvivesSceneChange { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set once the object is queued, so a second Destroy adds no second entry. Until the flush the
    /// object stays active and can still be found.
    /// </summary>
    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive or destroyed ancestor is enough for false: an object with ActiveSelf
            // true under an inactive parent gives false here.
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf || o.IsDestroyed)
                    return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        // Under an inactive parent both readings are false, so only the flag changes. The
        // components get their steps when the parent is activated and ActivationChanged comes down
        // to this child.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            Engine.World.ActivationChanged(this, isActive);
    }

    public void SetParent(SceneObject? parent)
    {
        if (parent == this)
            throw new InvalidOperationException("an object cannot be its own parent");
        // Both checks run before anything is changed, so a refused move leaves the tree intact.
        // Example: B is a child of A and A.SetParent(B) is called; the walk goes B, then A, which
        // is this object, and throws.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException("parenting would make a cycle");
        // Must be read while the old parent is still linked; afterwards the old state can't be
        // worked out.
        var wasActive = ActiveInHierarchy;
        if (Parent != null)
            Parent._children.Remove(this);
        else
            Engine.World.RemoveRoot(this);
        Parent = parent;
        // The object goes to the end of the list, so it becomes the last sibling even when the
        // parent is the same as before.
        if (parent != null)
            parent._children.Add(this);
        else
            Engine.World.AddRoot(this);
        if (parent != null)
            SurvivesSceneChange = false;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            Engine.World.ActivationChanged(this, isActive);
    }

    /// <summary>Index among its siblings, which is the drawing order.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
            return;
        Parent._children.Remove(this);
        // The index counts positions after this object has been removed. With children a, b, c,
        // moving a to 2 leaves b, c and inserts at 2, giving b, c, a. Larger values are clamped to
        // the end, which SetAsLastSibling relies on.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component; its creation step runs at once when the object is active.</summary>
    public Component AddComponent(Component component)
    {
        AttachWithoutAwake(component);
        // On an inactive object the creation step waits until ActivationChanged or AwakeTree
        // reaches the component.
        if (ActiveInHierarchy)
            Engine.World.Awake(component);
        return component;
    }

    /// <summary>
    /// Registers the component with the world but runs no step, so the caller must see to creation,
    /// for instance with World.AwakeTree.
    /// </summary>
    internal void AttachWithoutAwake(Component component)
    {
        if (component.SceneObject != null)
            throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        Engine.World.Register(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);
    internal void DetachChild(SceneObject child) => _children.Remove(child);

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in attachment order. T may be an interface. A component is still
        // listed while its OnDestroy runs, so the IsDestroyed test is what hides it then.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        return list;
    }

    /// <summary>Depth first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested at each level of the recursion, so an inactive child cuts off its whole subtree.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in _children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Adds to one shared list in the same order as GetComponentInChildren: own components, then
    /// each child's subtree.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        foreach (var child in _children)
            child.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags.
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>A direct or deeper child by name, or a path "a/b/c".</summary>
    public SceneObject? FindChild(string pathOrName)
    {
        var parts = pathOrName.Split('/');
        var current = this;
        foreach (var part in parts)
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            // Each part of a path matches direct children only, and the first match is final: if
            // it lacks the next part, a later sibling of the same name isn't tried. A single name
            // tries direct children first and then searches deeper, so a direct child wins over a
            // grandchild under an earlier sibling.
            if (next == null)
                return parts.Length == 1 ? FindDeep(pathOrName) : null;
            current = next;
        }
        return current;
    }

    private SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name && !c.IsDestroyed)
                return c;
            if (c.FindDeep(name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>An active object with this name anywhere in the world.</summary>
    public static SceneObject? Find(string name) => Engine.Current?.World.FindActive(name);

    /// <summary>Destroys at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Engine.World.DestroyLater(obj);

    /// <summary>Destroys now, within the calling step.</summary>
    public static void DestroyImmediate(SceneObject? obj) => obj?.Engine.World.DestroyNow(obj);

    /// <summary>Marks a root to survive scene changes; a child is moved to the root first.</summary>
    public static void KeepAcrossScenes(SceneObject obj)
    {
        // Leaving an inactive parent can make the object active, in which case its creation or
        // enable steps run inside this call.
        if (obj.Parent != null)
            obj.SetParent(null);
        obj.SurvivesSceneChange = true;
    }

    public override string ToString() => Name;
}
