namespace Tarrowin.Engine.Scene;

/// <summary>The one "does it still exist" test: false for null and for destroyed things.</summary>
public static class Liveness
{
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.Destroyed;
    public static bool IsAlive(this Component? component) => component != null && !component.Destroyed && !component.SceneObject.Destroyed;
    public static bool IsAlive(this Transform? transform) => transform != null && !transform.SceneObject.Destroyed;
}
