using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Finding the named parts of a cloned row or card by their paths under it.</summary>
public static class PartLookup
{
    /// <summary>The component of that type on the object at <paramref name="path"/>, or null.</summary>
    public static T? Part<T>(this Transform root, string path) where T : Component => root.Find(path)?.SceneObject.GetComponent<T>();

    /// <summary>The object at <paramref name="path"/>, or null.</summary>
    public static SceneObject? PartObject(this Transform root, string path) => root.Find(path)?.SceneObject;
}
