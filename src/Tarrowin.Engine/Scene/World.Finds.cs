/*
 * Looks up scene objects by name, path, tag or component type by walking the hierarchy on each
 * call; no index is kept, so cost grows with the objects visited. The tag and type searches filter
 * the lazy walk of EnumerateActive, and a single-result search stops it at the first match. Name
 * search recurses in the same depth-first order. Path search alone also reaches inactive objects.
 */
namespace Tarrowin.Engine.Scene;

public sealed partial class World
{
    /// <summary>The first active object with the name, over all scenes in load order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in _scenes)
            foreach (var root in scene.Roots)
            {
                var f = FindActive(root, name);
                if (f != null) return f;
            }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        // An inactive or dying object ends the search of its whole branch, so nothing below it is
        // found.
        if (!obj.ActiveInHierarchy || obj.BeingDestroyed) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.ChildList)
        {
            var f = FindActive(child.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The object at a slash path from a root ("Root/Child"); inactive objects included.</summary>
    public SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in _scenes)
            foreach (var root in scene.Roots)
            {
                if (root.Name != rootName || root.BeingDestroyed) continue;
                if (slash < 0) return root;
                // For "A/B/C" the root name is "A" and "B/C" is looked up below it. When that
                // fails, the next root named "A" is tried.
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t != null) return t.SceneObject;
            }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in EnumerateActive())
            if (obj.Tag == tag) return obj;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var obj in EnumerateActive())
            if (obj.Tag == tag) list.Add(obj);
        return list;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var obj in EnumerateActive())
        {
            var c = obj.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        // One list goes to every object, so this relies on GetComponents appending without
        // clearing.
        foreach (var obj in EnumerateActive()) obj.GetComponents(list);
        return list;
    }

    /// <summary>Active objects in hierarchy order: scenes in load order, roots, depth-first.</summary>
    public IEnumerable<SceneObject> EnumerateActive()
    {
        var stack = new Stack<SceneObject>();
        // The copy lets a caller load or unload scenes between yields.
        foreach (var scene in _scenes.ToArray())
        {
            for (int r = 0; r < scene.Roots.Count; r++)
            {
                stack.Push(scene.Roots[r]);
                while (stack.Count > 0)
                {
                    var o = stack.Pop();
                    // Tested when popped, so an object deactivated after being pushed is skipped
                    // with its subtree.
                    if (!o.ActiveInHierarchy || o.BeingDestroyed) continue;
                    yield return o;
                    var children = o.Transform.ChildList;
                    // Pushed last to first: children [A, B] pop as A, then everything under A,
                    // then B.
                    for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
                }
            }
        }
    }
}
