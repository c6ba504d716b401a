using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Stand-in for the character base: a root object in the map's world that the character owns.</summary>
public class Role
{
    public int Id;
    public int TypeId;
    protected SceneObject? _root;

    /// <summary>The world object the character stands under.</summary>
    public Transform? Parent;

    public Transform? GetRoot() => _root.IsAlive() ? _root!.Transform : null;

    public virtual void Update(float elapseSeconds, float realElapseSeconds) { }

    public virtual void Destroy()
    {
        if (_root.IsAlive()) _root!.World.Destroy(_root);
        _root = null;
    }
}
