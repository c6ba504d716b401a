namespace Tarrowin.Engine.Scene;

public sealed partial class World
{
    /// <summary>Adds an empty scene after the loaded ones (map files are built into one).</summary>
    public EngineScene CreateScene(string name, string? assetPath = null)
    {
        var scene = new EngineScene(this, name, assetPath);
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>
    /// Moves objects built outside every scene (the asset loader's output) into a scene as
    /// roots, then activates them as one batch: every object of the load is active in the
    /// hierarchy before the first creation callback, and all of them run in this call, in
    /// hierarchy order.
    /// </summary>
    public void AddToScene(EngineScene scene, IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.InWorld) throw new InvalidOperationException($"'{root.Name}' is already in a scene");
            if (root.Transform.Parent != null) throw new InvalidOperationException($"'{root.Name}' is not a root");
            scene.AddRoot(root);
            EnterWorld(root);
        }
        Activate(roots);
    }

    private void EnterWorld(SceneObject obj)
    {
        obj.InWorld = true;
        foreach (var c in obj.ComponentList) Register(c);
        foreach (var child in obj.Transform.ChildList) EnterWorld(child.SceneObject);
    }

    /// <summary>Destroys every object of a scene inside the call and forgets the scene.</summary>
    public void UnloadScene(EngineScene scene)
    {
        if (scene == _scenes[0]) throw new InvalidOperationException("the first scene is never unloaded");
        foreach (var root in scene.Roots.ToArray()) Destroy(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
    }

    /// <summary>Destroys everything, the first scene last (an orderly quit).</summary>
    public void DestroyAll()
    {
        for (int i = _scenes.Count - 1; i >= 1; i--) UnloadScene(_scenes[i]);
        foreach (var root in _scenes[0].Roots.ToArray()) Destroy(root);
        Tasks.Clear();
    }
}
