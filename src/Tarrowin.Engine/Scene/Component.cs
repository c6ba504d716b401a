namespace Tarrowin.Engine.Scene;

/// <summary>
/// A piece of behaviour or data attached to a scene object. The engine calls the lifecycle
/// methods below; components on an object authored inactive get none until it is first active.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    // Lifecycle bookkeeping, owned by the world.
    internal bool Awoken;
    internal bool EnableCalled;
    internal bool Destroyed;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public World World => SceneObject.World;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>
    /// Switches the component on or off. On an object active in the hierarchy this calls
    /// <see cref="OnEnable"/> or <see cref="OnDisable"/> at once.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Destroyed || SceneObject == null || !SceneObject.ActiveInHierarchy || !Awoken) return;
            if (value) World.EnableComponent(this);
            else World.DisableComponent(this);
        }
    }

    /// <summary>The object is active in the hierarchy and this component is enabled.</summary>
    public bool IsActiveAndEnabled => !Destroyed && _enabled && SceneObject.ActiveInHierarchy;

    internal bool EnabledFlag { get => _enabled; set => _enabled = value; }

    /// <summary>Once, the first time the object is active in the hierarchy, even when disabled.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// While enabled: an ancestor started (true) or stopped (false) hiding the object. Engine
    /// components that serve only what is seen leave or rejoin their per-frame registries here.
    /// </summary>
    internal virtual void OnHiddenChanged(bool hidden) { }

    /// <summary>
    /// Called on the copy after <see cref="World.Instantiate"/> has copied fields and remapped
    /// references, before any lifecycle callback; deep-copy mutable state here.
    /// </summary>
    protected internal virtual void OnCloned(Component source) { }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Transform.GetPath()}";
}

/// <summary>
/// A component with per-frame callbacks. <see cref="Start"/> runs once before its first
/// update; <see cref="Update"/> runs once a frame while enabled and active in the hierarchy.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;
    internal bool StartQueued;
    internal int CreationOrder;
    internal List<Tasks.EngineTask>? HostedTasks;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>Runs a routine at once up to its first wait; later resumed once a frame.</summary>
    public Tasks.EngineTask StartTask(System.Collections.IEnumerator routine) => World.Tasks.Start(this, routine);

    public void StopTask(Tasks.EngineTask? task) => task?.Stop();

    /// <summary>Stops every task this behaviour hosts.</summary>
    public void StopAllTasks() => World.Tasks.StopAll(this);
}
