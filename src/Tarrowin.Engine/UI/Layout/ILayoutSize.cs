namespace Tarrowin.Engine.UI;

/// <summary>A component that knows how big its object wants to be (text, images, layout groups).</summary>
public interface ILayoutSize
{
    /// <summary>The preferred size along an axis (0 width, 1 height), in canvas units.</summary>
    float GetPreferredSize(int axis);
}
