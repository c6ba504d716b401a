namespace Tarrowin.Engine.Scene;

public sealed partial class World
{
    private static readonly Dictionary<Type, (bool Update, bool Late, bool Fixed)> OverrideCache = [];

    private static (bool Update, bool Late, bool Fixed) Overrides(Type t)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(t, out var o)) return o;
            static bool Has(Type type, string name)
            {
                var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
                return m != null && m.DeclaringType != typeof(Behaviour);
            }
            o = (Has(t, "Update"), Has(t, "LateUpdate"), Has(t, "FixedUpdate"));
            OverrideCache[t] = o;
            return o;
        }
    }

    private void Register(Component c)
    {
        if (c is not Behaviour b) return;
        b.CreationOrder = ++_nextCreationOrder;
        _behaviours.Add(b);
        var o = Overrides(b.GetType());
        if (o.Update) _updaters.Add(b);
        if (o.Late) _lateUpdaters.Add(b);
        if (o.Fixed) _fixedUpdaters.Add(b);
    }

    private void QueueStart(Component c)
    {
        if (c is Behaviour { Started: false, StartQueued: false } b)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    /// <summary>
    /// Attaches a component. On a destroyed object, or one being destroyed, nothing is attached:
    /// the component comes back already destroyed (it tests as not alive) and gets no callback.
    /// </summary>
    internal Component AddComponent(SceneObject obj, Component c)
    {
        if (c.SceneObject != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to '{c.SceneObject.Name}'");
        c.SceneObject = obj;
        if (obj.IsDeadOrDying)
        {
            Diagnostics.Log.Debug($"{c.GetType().Name} not added to '{obj.Name}': the object is destroyed");
            c.Destroyed = true;
            return c;
        }
        obj.ComponentList.Add(c);
        obj.ComponentVersion++;
        if (!obj.InWorld) return c;
        Register(c);
        if (obj.ActiveInHierarchy) AwakeAndEnable(c);
        return c;
    }

    private void AwakeAndEnable(Component c)
    {
        var obj = c.SceneObject;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { ReportCallbackError(c, "Awake", e); }
        }
        if (c.Destroyed || !obj.ActiveInHierarchy || !c.EnabledFlag || c.EnableCalled) return;
        c.EnableCalled = true;
        try { c.OnEnable(); }
        catch (Exception e) { ReportCallbackError(c, "OnEnable", e); }
        QueueStart(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.EnableCalled) return;
        c.EnableCalled = true;
        try { c.OnEnable(); }
        catch (Exception e) { ReportCallbackError(c, "OnEnable", e); }
        QueueStart(c);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) { ReportCallbackError(c, "OnDisable", e); }
    }

    // Lists for activation and deactivation walks; they nest when a callback (de)activates more.
    private readonly Stack<List<SceneObject>> _objectLists = new();
    private readonly Stack<List<Component>> _componentLists = new();

    private List<SceneObject> RentObjects() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>(16);
    private void Return(List<SceneObject> list) { list.Clear(); _objectLists.Push(list); }
    private List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>(8);
    private void Return(List<Component> list) { list.Clear(); _componentLists.Push(list); }

    /// <summary>Activation of an object whose own flag is set and whose parent is active.</summary>
    internal void Activate(SceneObject obj)
    {
        var batch = RentObjects();
        MarkActive(obj, batch);
        WakeBatch(batch);
    }

    /// <summary>Activation of several roots as one batch (the roots of one loaded file).</summary>
    internal void Activate(IReadOnlyList<SceneObject> roots)
    {
        var batch = RentObjects();
        foreach (var root in roots) MarkActive(root, batch);
        WakeBatch(batch);
    }

    /// <summary>
    /// First pass of an activation: every object of the subtree whose own flag is set (below
    /// active parents) becomes active in the hierarchy before any callback runs, so a parent
    /// waking first already finds its children, and a map component the other roots of its map.
    /// </summary>
    private static void MarkActive(SceneObject obj, List<SceneObject> batch)
    {
        if (!obj.ActiveSelf || obj.IsDeadOrDying || obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = true;
        batch.Add(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkActive(children[i].SceneObject, batch);
    }

    /// <summary>
    /// Second pass, in hierarchy order: per object, each component's Awake then OnEnable. An
    /// object a callback has hidden, destroyed or already woken (by a nested activation) in the
    /// meantime is passed over or not called again; one moved elsewhere wakes where it now is.
    /// </summary>
    private void WakeBatch(List<SceneObject> batch)
    {
        var comps = RentComponents();
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var obj = batch[i];
                if (!obj.ActiveInHierarchy || obj.IsDeadOrDying || obj.ComponentList.Count == 0) continue;
                comps.AddRange(obj.ComponentList);
                foreach (var c in comps)
                {
                    if (!obj.ActiveInHierarchy) break; // the object hid itself
                    if (c.Destroyed) continue;
                    AwakeAndEnable(c);
                }
                comps.Clear();
            }
        }
        finally
        {
            Return(comps);
            Return(batch);
        }
    }

    internal void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var affected = RentObjects();
        var comps = RentComponents();
        try
        {
            CollectActive(obj, affected);
            foreach (var o in affected) o.ActiveInHierarchy = false;
            // Children before parents: walk the pre-order list backwards.
            for (int i = affected.Count - 1; i >= 0; i--)
            {
                comps.AddRange(affected[i].ComponentList);
                foreach (var c in comps)
                {
                    if (c.Destroyed) continue;
                    DisableComponent(c);
                    if (c is Behaviour b) Tasks.StopAll(b);
                }
                comps.Clear();
            }
        }
        finally
        {
            Return(comps);
            Return(affected);
        }
    }

    private static void CollectActive(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchy) return;
        into.Add(obj);
        foreach (var child in obj.Transform.ChildList) CollectActive(child.SceneObject, into);
    }

    internal void Reparent(SceneObject obj, Transform? parent, bool worldPositionStays)
    {
        bool wasActive = obj.ActiveInHierarchy;
        var oldScene = obj.SceneOf;
        if (obj.Transform.Parent == null) oldScene?.RemoveRoot(obj);
        obj.Transform.AttachRaw(parent, worldPositionStays);
        // What a line of sight leaves out depends on the parents (a good carried off by a guest).
        FindService<Rendering.RenderRegistry>()?.Sight?.Reconsider(obj.Transform);
        if (parent == null) (oldScene ?? ActiveScene).AddRoot(obj);
        else if (parent.SceneObject.SceneOf != oldScene) EngineScene.SetSceneRecursive(obj, parent.SceneObject.SceneOf);
        bool nowActive = obj.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (wasActive == nowActive) return;
        if (nowActive) Activate(obj);
        else Deactivate(obj);
    }
}
