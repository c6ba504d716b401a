using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// What the screen placement pass reads in a frame, written down value by value (the versions of
/// the transforms and rectangles it follows, the flags and sizes it looks at): when a frame reads
/// the same values as the frame that last placed, placing again would set everything where it
/// stands, so the pass does nothing. The values are compared exactly, not hashed.
/// </summary>
public sealed class PlacementInputs
{
    private long[] _values = new long[128];
    private int _count;

    internal void Clear() => _count = 0;

    internal bool SameAs(PlacementInputs other) =>
        _values.AsSpan(0, _count).SequenceEqual(other._values.AsSpan(0, other._count));

    public void Add(long value)
    {
        if (_count == _values.Length) Array.Resize(ref _values, _values.Length * 2);
        _values[_count++] = value;
    }

    public void Add(bool value) => Add(value ? 1L : 2L);

    public void Add(float value) => Add((long)BitConverter.SingleToInt32Bits(value));

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    /// <summary>An object: which one, and whether it is shown.</summary>
    public void Add(SceneObject? obj)
    {
        if (!obj.IsAlive()) { Add(-1L); return; }
        Add(((long)obj!.InstanceId << 2) | (obj.ActiveSelf ? 1L : 0) | (obj.ActiveInHierarchy ? 2L : 0));
    }

    /// <summary>A transform: its object and its pose in the world (any move of it or above it changes its version).</summary>
    public void Add(Transform? transform)
    {
        if (!transform.IsAlive()) { Add(-1L); return; }
        Add(transform!.SceneObject);
        Add(transform.Version);
    }

    /// <summary>A widget: its object, its rectangle and its pose, so its box on the screen.</summary>
    public void Add(RectTransform? widget)
    {
        if (!widget.IsAlive()) { Add(-1L); return; }
        // The rectangle first: bringing it up to date may move the transform.
        Add(widget!.RectVersion);
        Add(widget.Transform);
    }

    /// <summary>A placement that moves with time (a filling ring): every frame differs.</summary>
    public void AddFrame(World world) => Add(-2L - world.Time.FrameCount);
}
