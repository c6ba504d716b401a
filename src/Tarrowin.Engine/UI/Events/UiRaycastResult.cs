using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>One UI hit under a screen point.</summary>
public struct UiRaycastResult
{
    public SceneObject GameObject;
    public Graphic Graphic;
    public Canvas Canvas;
    /// <summary>The sorting order the hit's canvas draws at.</summary>
    public int SortingOrder;
    /// <summary>Position in the drawing order; higher is on top.</summary>
    public int DrawIndex;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => GameObject != null;
}
