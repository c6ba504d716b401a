namespace Tarrowin.Engine.Scene;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class EngineScene
{
    internal readonly List<SceneObject> Roots = [];

    internal EngineScene(World world, string name, string? assetPath)
    {
        World = world;
        Name = name;
        AssetPath = assetPath;
    }

    public World World { get; }
    public string Name { get; }

    /// <summary>The asset key the scene was loaded from, or null for a scene made in code.</summary>
    public string? AssetPath { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    internal void AddRoot(SceneObject obj)
    {
        Roots.Add(obj);
        SetSceneRecursive(obj, this);
    }

    internal void RemoveRoot(SceneObject obj) => Roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        Roots.Remove(obj);
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), obj);
    }

    internal static void SetSceneRecursive(SceneObject obj, EngineScene? scene)
    {
        obj.SceneOf = scene;
        foreach (var child in obj.Transform.ChildList) SetSceneRecursive(child.SceneObject, scene);
    }

    public override string ToString() => Name;
}
