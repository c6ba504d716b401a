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

    internal Component AddComponent(SceneObject obj, Component c)
    {
        if (obj.Destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{obj.Name}'");
        if (c.SceneObject != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to '{c.SceneObject.Name}'");
        c.SceneObject = obj;
        obj.ComponentList.Add(c);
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

    /// <summary>Activation of an object whose own flag is set and whose parent is active.</summary>
    internal void Activate(SceneObject obj) => ActivateRecursive(obj);

    private void ActivateRecursive(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.Destroyed || obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = true;
        var comps = obj.ComponentList.Count == 0 ? [] : obj.ComponentList.ToArray();
        foreach (var c in comps)
        {
            if (!obj.ActiveInHierarchy) return; // the object hid itself
            if (c.Destroyed) continue;
            AwakeAndEnable(c);
        }
        if (!obj.ActiveInHierarchy || obj.Transform.ChildList.Count == 0) return;
        var children = obj.Transform.ChildList.ToArray();
        foreach (var child in children)
        {
            if (!obj.ActiveInHierarchy) return;
            if (child.Parent != obj.Transform) continue;
            ActivateRecursive(child.SceneObject);
        }
    }

    internal void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var affected = new List<SceneObject>();
        CollectActive(obj, affected);
        foreach (var o in affected) o.ActiveInHierarchy = false;
        // Children before parents: walk the pre-order list backwards.
        for (int i = affected.Count - 1; i >= 0; i--)
        {
            var o = affected[i];
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.Destroyed) continue;
                DisableComponent(c);
                if (c is Behaviour b) Tasks.StopAll(b);
            }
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
        if (parent == null) (oldScene ?? ActiveScene).AddRoot(obj);
        else if (parent.SceneObject.SceneOf != oldScene) EngineScene.SetSceneRecursive(obj, parent.SceneObject.SceneOf);
        bool nowActive = obj.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (wasActive == nowActive) return;
        if (nowActive) Activate(obj);
        else Deactivate(obj);
    }
}
