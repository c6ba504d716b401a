using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Finding a part of an object by name.</summary>
public static class TransformUtility
{
    /// <summary>A direct child of that name first, then depth-first through the children in order.</summary>
    public static Transform? FindChild(Transform root, string name) => root.FindDeep(name);
}
