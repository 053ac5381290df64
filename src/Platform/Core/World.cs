/*
 * Runs the component lifecycle for one engine: creation, enable, start, per-frame steps, disable
 * and destroy. SceneObject reports new roots, new components and activation changes as they
 * happen, while Engine.Step calls RunStarts, RunUpdates and FlushDestroys at fixed points of the
 * frame. The Awoken, Started and IsDestroyed flags on each component make creation, start and
 * destruction happen once. An exception thrown by a lifecycle step is logged and the remaining
 * components carry on.
 */
namespace Versefold.Platform.Core;

/// <summary>
/// Every live scene object and component of one engine, and the lifecycle rules that tie them
/// together: deferred creation steps for inactive objects, start steps, destruction.
/// </summary>
public sealed class World
{
    private readonly Engine _engine;
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Sorted by ExecutionOrder, with equal orders in registration order; start and frame steps
    /// follow this sequence.
    /// </summary>
    private readonly List<Component> _components = new();
    /// <summary>
    /// One buffer reused by each pass to avoid allocating. The next Snapshot call overwrites it, so
    /// a pass must end before another begins.
    /// </summary>
    private readonly List<Component> _snapshot = new();
    private readonly List<SceneObject> _pendingObjects = new();
    private readonly List<Component> _pendingComponents = new();

    internal World(Engine engine) => _engine = engine;

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<Component> Components => _components;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
            _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void Register(Component c)
    {
        // Kept sorted by order: most kinds are 0, so this only scans for the rare early or late kind.
        var at = _components.Count;
        // The strict comparison puts a newcomer after its equals. With orders -5, 0, 0, 10, a new
        // 0 passes only the 10 and goes in at index 3.
        while (at > 0 && _components[at - 1].ExecutionOrder > c.ExecutionOrder)
            at--;
        _components.Insert(at, c);
    }

    internal void Awake(Component c)
    {
        if (c.Awoken || c.IsDestroyed)
            return;
        // Set before the call, so a nested activation can't run creation again, and a creation
        // step that throws isn't retried.
        c.Awoken = true;
        Guard(c, "creation", c.Awake);
        // Checked after creation, which may itself have destroyed, disabled or deactivated the
        // component.
        if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy)
            Guard(c, "enable", c.OnEnable);
    }

    /// <summary>Runs the creation steps of components on an active subtree that have not run yet.</summary>
    public void AwakeTree(SceneObject root)
    {
        if (!root.ActiveInHierarchy)
            return;
        // Copied because a creation step may add or remove components; Awake skips those already
        // created.
        foreach (var c in root.Components.ToArray())
            Awake(c);
        foreach (var child in root.Children.ToArray())
            AwakeTree(child);
    }

    /// <summary>
    /// Expects that the effective state of the object has really changed, as its callers in
    /// SceneObject check first. The object's own components come before its children.
    /// </summary>
    internal void ActivationChanged(SceneObject obj, bool active)
    {
        if (active)
        {
            foreach (var c in obj.Components.ToArray())
            {
                if (!c.Awoken)
                    Awake(c);
                else if (c.Enabled && !c.IsDestroyed)
                    Guard(c, "enable", c.OnEnable);
            }
        }
        else
        {
            foreach (var c in obj.Components.ToArray())
            {
                // Routines stop even for a disabled component, whereas OnDisable runs only for one
                // that was created and enabled. Activating the object again doesn't restart them
                // here.
                _engine.Routines.StopAll(c);
                if (c.Awoken && c.Enabled && !c.IsDestroyed)
                    Guard(c, "disable", c.OnDisable);
            }
        }
        // A child with its own flag off was inactive before and stays so, and its subtree is
        // skipped with it.
        foreach (var child in obj.Children.ToArray())
            if (child.ActiveSelf)
                ActivationChanged(child, active);
    }

    internal SceneObject? FindActive(string name)
    {
        foreach (var root in _roots)
            if (FindActiveIn(root, name) is { } found)
                return found;
        return null;
    }

    private static SceneObject? FindActiveIn(SceneObject obj, string name)
    {
        // The search comes down from the roots and stops at inactive objects, so testing
        // ActiveSelf here equals testing the whole chain.
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return null;
        if (obj.Name == name)
            return obj;
        foreach (var child in obj.Children)
            if (FindActiveIn(child, name) is { } found)
                return found;
        return null;
    }

    /// <summary>Live components in creation order, copied so steps may add or remove components.</summary>
    internal List<Component> Snapshot()
    {
        _snapshot.Clear();
        // The order is that of the component list: ExecutionOrder first, then registration.
        _snapshot.AddRange(_components);
        return _snapshot;
    }

    internal void RunStarts()
    {
        var list = Snapshot();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A component not yet active is tried again each frame until it can start. One added
            // during this pass isn't in the copy and starts next frame.
            if (c.Started || !c.Awoken || !c.IsActiveAndEnabled)
                continue;
            // Set first, so a start step that throws isn't repeated every frame.
            c.Started = true;
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                Report(c, "start", e);
            }
        }
    }

    internal void RunUpdates(bool late)
    {
        var list = Snapshot();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A component created during the update pass is in the late pass's fresh copy, but
            // Started keeps it out until its start step has run. Active state is read just before
            // each step, so one switched off by an earlier step is skipped.
            if (!c.Started || !c.IsActiveAndEnabled)
                continue;
            // Called directly, not through Guard: a delegate per component per frame would allocate.
            try
            {
                if (late)
                    c.LateUpdate();
                else
                    c.Update();
            }
            catch (Exception e)
            {
                Report(c, late ? "late step" : "step", e);
            }
        }
    }

    internal void DestroyLater(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending)
            return;
        obj.DestroyPending = true;
        _pendingObjects.Add(obj);
    }

    internal void DestroyLater(Component c)
    {
        if (!c.IsDestroyed && !_pendingComponents.Contains(c))
            _pendingComponents.Add(c);
    }

    internal void FlushDestroys()
    {
        // Disable and destroy steps may queue more destroys. Copying and clearing the queues first
        // sends those to another round, so they still go in the same flush.
        while (_pendingObjects.Count > 0 || _pendingComponents.Count > 0)
        {
            var objects = _pendingObjects.ToArray();
            var components = _pendingComponents.ToArray();
            _pendingObjects.Clear();
            _pendingComponents.Clear();
            foreach (var c in components)
                DestroyNow(c);
            foreach (var o in objects)
                DestroyNow(o);
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        foreach (var child in obj.Children.ToArray())
            DestroyNow(child);
        foreach (var c in obj.Components.ToArray())
            DestroyNow(c);
        // Set only after children and components are gone. Earlier, ActiveInHierarchy would
        // already be false for them and their OnDisable would be skipped.
        obj.IsDestroyed = true;
        if (obj.Parent != null)
            obj.Parent.DetachChild(obj);
        else
            _roots.Remove(obj);
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        _engine.Routines.StopAll(c);
        // Read before IsDestroyed is set and before any step runs. A component on an inactive
        // object had its OnDisable at deactivation, so it isn't run again.
        var wasLive = c.Awoken && c.Enabled && c.SceneObject.ActiveInHierarchy;
        if (wasLive)
            Guard(c, "disable", c.OnDisable);
        c.IsDestroyed = true;
        // A component that was never created gets no destroy step.
        if (c.Awoken)
            Guard(c, "destroy", c.OnDestroy);
        c.SceneObject.DetachComponent(c);
        _components.Remove(c);
    }

    /// <summary>Destroys everything, survivors included (the engine is shutting down).</summary>
    internal void DestroyAll()
    {
        foreach (var root in _roots.ToArray())
            DestroyNow(root);
    }

    /// <summary>Destroys every root that does not survive scene changes.</summary>
    internal void ClearScene()
    {
        // Iterates over a copy because DestroyNow removes each root from the list.
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesSceneChange)
                DestroyNow(root);
    }

    /// <summary>
    /// Swallows the exception after logging, so a failing step can't leave an activation or a
    /// destruction half done.
    /// </summary>
    private static void Guard(Component c, string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(c, step, e);
        }
    }

    private static void Report(Component c, string step, Exception e) =>
        Log.Info($"{c}: {step} failed: {e.GetType().Name}: {e.Message}");
}
