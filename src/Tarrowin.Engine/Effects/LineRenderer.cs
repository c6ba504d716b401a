/*
 * Holds a line's points and hands them to the renderer through ILineDrawable. Enabling adds the
 * component to the world's render registry and disabling removes it. World-space points are handed
 * over as the Positions array itself, while local ones are transformed into a reused buffer on
 * each read.
 */
using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Effects;

/// <summary>
/// A line through points, drawn by the renderer with a width and a colour while the
/// component is enabled and its object is active and not hidden.
/// </summary>
public sealed class LineRenderer : Component, ILineDrawable
{
    [FieldInfo("The points, in world space (or the object's local space when UseWorldSpace is off).")]
    public Vector3[] Positions = [];

    [FieldInfo("Width in metres.")]
    public float Width = 0.1f;

    [FieldInfo("Colour of the line.")]
    public Color Color = Color.White;

    [FieldInfo("Points are world positions; otherwise local to the object.")]
    public bool UseWorldSpace = true;

    public int PositionCount
    {
        get => Positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a line cannot have a negative number of points");
            // Growing from 2 to 4 keeps both points and adds two at zero; shrinking drops the
            // tail. The resize puts a new array in Positions, so a reference taken earlier goes
            // stale.
            if (value != Positions.Length) Array.Resize(ref Positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast tests both bounds at once: -1 becomes 4294967295, above any array
        // length.
        if ((uint)index >= (uint)Positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of a line with {Positions.Length} points");
        Positions[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)Positions.Length ? Positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The point in world space, whatever the line's space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    // ---- drawing ----

    private Vector3[] _worldPoints = [];

    /// <summary>
    /// A single point spans no segment, so nothing is drawn below two.
    /// </summary>
    bool ILineDrawable.LineVisible => Enabled && Positions.Length >= 2;
    float ILineDrawable.LineWidth => Width;
    Color ILineDrawable.LineColor => Color;

    ReadOnlySpan<Vector3> ILineDrawable.LinePoints
    {
        get
        {
            if (UseWorldSpace) return Positions;
            // The length must match exactly, because the whole buffer is returned and a longer one
            // would end in stale points. The next read overwrites it.
            if (_worldPoints.Length != Positions.Length) _worldPoints = new Vector3[Positions.Length];
            for (int i = 0; i < Positions.Length; i++) _worldPoints[i] = Transform.TransformPoint(Positions[i]);
            return _worldPoints;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
