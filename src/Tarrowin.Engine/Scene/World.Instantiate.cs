using System.Numerics;

namespace Tarrowin.Engine.Scene;

public sealed partial class World
{
    /// <summary>
    /// Copies a template or a scene object with its subtree. The copy is named exactly like
    /// the original, keeps its active flags and local pose, and gets its creation callbacks
    /// only when it ends up active in the hierarchy. Under a parent that is destroyed or being
    /// destroyed the copy is made dead (it tests as not alive) and gets no callback.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Place(CopyOf(original, parent), parent, worldPositionStays: false);

    /// <summary>The same, at a world position and rotation (kept under the parent).</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CopyOf(original, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return Place(copy, parent, worldPositionStays: true);
    }

    private SceneObject CopyOf(SceneObject original, Transform? parent)
    {
        if (original.Destroyed) throw new InvalidOperationException($"cannot instantiate destroyed object '{original.Name}'");
        if (parent != null && !parent.SceneObject.InWorld) throw new InvalidOperationException($"cannot instantiate under template '{parent.Name}'");
        return Cloner.CloneDetached(this, original);
    }

    private SceneObject Place(SceneObject copy, Transform? parent, bool worldPositionStays)
    {
        if (parent != null && parent.SceneObject.IsDeadOrDying)
        {
            Diagnostics.Log.Debug($"copy of '{copy.Name}' not placed under '{parent.Name}': the parent is destroyed");
            MarkDestroyed(copy);
            return copy;
        }
        if (parent != null)
        {
            copy.Transform.AttachRaw(parent, worldPositionStays);
            EngineScene.SetSceneRecursive(copy, parent.SceneObject.SceneOf);
        }
        else ActiveScene.AddRoot(copy);
        EnterWorld(copy);
        if (copy.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy)) Activate(copy);
        return copy;
    }

    /// <summary>Copies an object into a new template outside every scene (no callbacks).</summary>
    public SceneObject CloneAsTemplate(SceneObject original) => Cloner.CloneDetached(this, original);


    /// <summary>
    /// Destroys an object and its subtree at once: disable callbacks (children first), then
    /// destroy callbacks (children first); it leaves the hierarchy inside the call.
    /// </summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.Destroyed || obj.BeingDestroyed) return;
        if (!obj.InWorld)
        {
            obj.Transform.AttachRaw(null, false);
            MarkDestroyed(obj);
            return;
        }
        var subtree = RentObjects();
        var comps = RentComponents();
        try
        {
            CollectAll(obj, subtree);
            foreach (var o in subtree) o.BeingDestroyed = true;
            Deactivate(obj);
            for (int i = subtree.Count - 1; i >= 0; i--)
            {
                comps.AddRange(subtree[i].ComponentList);
                foreach (var c in comps)
                {
                    if (c.Destroyed) continue;
                    if (c is Behaviour b) Tasks.StopAll(b);
                    if (c.Awoken)
                    {
                        try { c.OnDestroy(); }
                        catch (Exception e) { ReportCallbackError(c, "OnDestroy", e); }
                    }
                }
                comps.Clear();
            }
            if (obj.Transform.Parent == null) obj.SceneOf?.RemoveRoot(obj);
            else obj.Transform.AttachRaw(null, false);
            foreach (var o in subtree) MarkDestroyed(o);
        }
        finally
        {
            Return(comps);
            Return(subtree);
        }
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.Destroyed = true;
        o.SceneOf = null;
        foreach (var c in o.ComponentList)
        {
            if (!c.Destroyed && c is Behaviour) _deadBehaviours++;
            c.Destroyed = true;
        }
        foreach (var child in o.Transform.ChildList) if (!child.SceneObject.Destroyed) MarkDestroyed(child.SceneObject);
    }

    /// <summary>Removes a component at once; the next lookup no longer finds it.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.Destroyed) return;
        var obj = c.SceneObject;
        if (c is Behaviour b) Tasks.StopAll(b);
        if (obj.InWorld)
        {
            DisableComponent(c);
            if (c.Awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { ReportCallbackError(c, "OnDestroy", e); }
            }
        }
        if (c is Behaviour) _deadBehaviours++;
        c.Destroyed = true;
        obj.ComponentList.Remove(c);
        obj.ComponentVersion++;
    }

    private static void CollectAll(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.ChildList) CollectAll(child.SceneObject, into);
    }

    private void CompactIfNeeded()
    {
        if (_deadBehaviours < 64 || _deadBehaviours * 4 < _behaviours.Count) return;
        _behaviours.RemoveAll(static b => b.Destroyed);
        _updaters.RemoveAll(static b => b.Destroyed);
        _lateUpdaters.RemoveAll(static b => b.Destroyed);
        _fixedUpdaters.RemoveAll(static b => b.Destroyed);
        _deadBehaviours = 0;
    }

    /// <summary>Live behaviours (for tests and the run report).</summary>
    public int LiveBehaviourCount
    {
        get { int n = 0; foreach (var b in _behaviours) if (!b.Destroyed) n++; return n; }
    }

    /// <summary>Every live object of every loaded scene.</summary>
    public int CountLiveObjects()
    {
        int n = 0;
        foreach (var s in _scenes)
            foreach (var r in s.Roots) n += CountSubtree(r);
        return n;
    }

    private static int CountSubtree(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Transform.ChildList) n += CountSubtree(c.SceneObject);
        return n;
    }
}
