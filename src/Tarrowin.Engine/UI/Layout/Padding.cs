/*
 * Holds the four edge insets of a layout group, which starts its content at Left and Top, and uses
 * the Horizontal and Vertical sums to shrink its inner size and enlarge its preferred size.
 */
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>Space inside a layout group's edges, in canvas units.</summary>
public struct Padding
{
    [FieldInfo("Space inside the left edge.")]
    public float Left;

    [FieldInfo("Space inside the right edge.")]
    public float Right;

    [FieldInfo("Space inside the top edge.")]
    public float Top;

    [FieldInfo("Space inside the bottom edge.")]
    public float Bottom;

    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}
