namespace Tarrowin.Engine.Scene;

/// <summary>
/// An object of the scene: a name, tag, layer, active flag, a transform with an ordered
/// child list, and components. Objects made with <see cref="SceneObject(string)"/> become
/// roots of the world's active scene; templates (assets) live outside every scene and never
/// receive lifecycle callbacks until they are copied with <see cref="World.Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    private string _name;
    private bool _activeSelf = true;
    internal readonly List<Component> ComponentList = [];
    internal int ComponentVersion;         // changes whenever a component is added or removed
    internal EngineScene? SceneOf;        // the loaded scene this object belongs to (roots and descendants)
    internal bool InWorld;                 // false for templates
    internal bool BeingDestroyed;
    internal bool Destroyed;
    private bool _hidesSubtree;
    private bool _hiddenByAncestor;         // kept up to date on every re-parenting and flag change

    /// <summary>Creates a root object in the current world's active scene.</summary>
    public SceneObject(string name) : this(name, World.Current, placeInScene: true) { }

    internal SceneObject(string name, World world, bool placeInScene)
    {
        _name = name;
        World = world;
        Transform = new Transform(this);
        InstanceId = world.NextInstanceId();
        if (placeInScene)
        {
            InWorld = true;
            ActiveInHierarchy = true;
            world.ActiveScene.AddRoot(this);
        }
    }

    /// <summary>Creates an object outside every scene: a template that can be instantiated.</summary>
    public static SceneObject CreateTemplate(string name, World? world = null) => new(name, world ?? World.Current, placeInScene: false);

    public World World { get; }
    public Transform Transform { get; }

    /// <summary>Unique for the whole run; never reused.</summary>
    public int InstanceId { get; }

    public string Name { get => _name; set => _name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>
    /// While set, the descendants of this object are neither drawn nor take part in physics;
    /// their active flags, callbacks and finds are unchanged (the idle objects of pools).
    /// </summary>
    public bool HidesSubtree
    {
        get => _hidesSubtree;
        set
        {
            if (_hidesSubtree == value) return;
            _hidesSubtree = value;
            Transform.MarkUiChanged();
            var children = Transform.ChildList;
            for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshHidden();
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True while the object is part of a scene (not a template, not destroyed).</summary>
    public bool IsInScene => InWorld && !Destroyed;
    public bool IsTemplate => !InWorld && !Destroyed;

    /// <summary>
    /// True inside <see cref="World.Destroy(SceneObject)"/> of this object or an ancestor, while its
    /// disable and destroy callbacks run; it is still alive then, but can no longer be moved,
    /// activated or given components.
    /// </summary>
    public bool IsBeingDestroyed => BeingDestroyed && !Destroyed;

    internal bool IsDeadOrDying => Destroyed || BeingDestroyed;

    public EngineScene? Scene => SceneOf;

    internal int RootIndex => SceneOf?.Roots.IndexOf(this) ?? -1;
    internal void SetRootIndex(int index) => SceneOf?.MoveRoot(this, index);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>True when an ancestor hides its subtree (the object's own flag hides only its descendants).</summary>
    public bool IsHiddenByAncestor => _hiddenByAncestor;

    /// <summary>
    /// Takes the hidden state from the parent after a re-parenting or a change of an ancestor's
    /// flag, and tells the enabled components whose state changed, down the subtree.
    /// </summary>
    internal void RefreshHidden()
    {
        var parent = Transform.Parent?.SceneObject;
        bool hidden = parent != null && (parent._hidesSubtree || parent._hiddenByAncestor);
        if (hidden == _hiddenByAncestor) return;
        _hiddenByAncestor = hidden;
        if (InWorld && !Destroyed)
        {
            for (int i = 0; i < ComponentList.Count; i++)
            {
                var c = ComponentList[i];
                if (c.EnableCalled && !c.Destroyed) c.OnHiddenChanged(hidden);
            }
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshHidden();
    }

    /// <summary>Switches the own active flag; ignored on a destroyed object or one being destroyed.</summary>
    public void SetActive(bool value)
    {
        if (Destroyed || BeingDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        Transform.MarkUiChanged();
        if (!InWorld) return;
        bool parentActive = Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy;
        if (!parentActive) return;
        if (value) World.Activate(this);
        else World.Deactivate(this);
    }

    internal void SetActiveFlagOnly(bool value)
    {
        _activeSelf = value;
        Transform.MarkUiChanged();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type", nameof(type));
        return World.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made elsewhere (the asset loader sets its fields first).</summary>
    public Component AddComponent(Component component) => World.AddComponent(this, component);

    // The canvas among the components, looked for again only when they change: the UI asks
    // every ancestor of a widget for it, many times a frame.
    private UI.Canvas? _canvas;
    private int _canvasVersion = -1;

    private UI.RectTransform? _rect;
    private int _rectVersion = -1;

    /// <summary>The same as <c>GetComponent&lt;RectTransform&gt;()</c>, kept until the components change.</summary>
    public UI.RectTransform? RectTransform => Cached(ref _rect, ref _rectVersion);

    /// <summary>The same as <c>GetComponent&lt;Canvas&gt;()</c>, kept until the components change.</summary>
    internal UI.Canvas? CanvasComponent => Cached(ref _canvas, ref _canvasVersion);

    private T? Cached<T>(ref T? cached, ref int version) where T : Component
    {
        if (version != ComponentVersion || (cached != null && cached.Destroyed))
        {
            cached = GetComponent<T>();
            version = ComponentVersion;
        }
        return cached;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (!c.Destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public IReadOnlyList<Component> Components => ComponentList;

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (!c.Destroyed && c is T t) results.Add(t);
    }

    /// <summary>Depth-first, pre-order, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type in this subtree, in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    // Templates have no active hierarchy; searches below them go by the own flags.
    private bool IsActiveForSearch => InWorld ? ActiveInHierarchy : _activeSelf;

    internal void ChangeParent(Transform? parent, bool worldPositionStays)
    {
        if (parent != null && parent.SceneObject.InWorld != InWorld)
        {
            if (!InWorld) throw new InvalidOperationException($"template '{Name}' cannot be placed under a scene object; instantiate it");
            throw new InvalidOperationException($"'{Name}' cannot be placed under template '{parent.Name}'");
        }
        if (!InWorld)
        {
            Transform.AttachRaw(parent, worldPositionStays);
            return;
        }
        World.Reparent(this, parent, worldPositionStays);
    }

    public override string ToString() => Transform.GetPath();
}
