using System.Collections;
using Versefold.Platform.Routines;

namespace Versefold.Platform.Core;

/// <summary>
/// A behaviour on a scene object. Steps: <see cref="Awake"/> when created (or first activated),
/// <see cref="Start"/> before its first frame, <see cref="Update"/> every frame, <see cref="LateUpdate"/>
/// after routines, <see cref="OnDestroy"/> when destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public RectTransform? RectTransform => SceneObject.RectTransform;
    public string Name => SceneObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>This component's routines that the scheduler still holds; made with the first one.</summary>
    internal List<Routine>? Routines { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (SceneObject != null && Awoken && SceneObject.ActiveInHierarchy)
            {
                if (value)
                    OnEnable();
                else
                    OnDisable();
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>
    /// Where this kind steps within each phase of a frame: lower orders start, step and late-step
    /// before higher ones; equal orders keep the order of creation. Fixed per kind.
    /// </summary>
    public virtual int ExecutionOrder => 0;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a routine under a name; its first step runs inside this call.</summary>
    public Routine StartRoutine(string name, IEnumerator body) => SceneObject.Engine.Routines.Start(this, name, body);

    public Routine StartRoutine(IEnumerator body) => StartRoutine(body.GetType().Name, body);

    /// <summary>Stops every routine of this component started under the name.</summary>
    public void StopRoutine(string name) => SceneObject.Engine.Routines.Stop(this, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Engine.Routines.StopAll(this);

    /// <summary>Destroys the component at the end of the frame.</summary>
    public static void Destroy(Component? component) => component?.SceneObject.Engine.World.DestroyLater(component);

    public override string ToString() => $"{SceneObject?.Name}.{GetType().Name}";
}
