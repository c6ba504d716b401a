namespace Tarrowin.Engine.UI;

/// <summary>A canvas's stretch of the draw list, drawn at its sorting order.</summary>
public struct UiDrawUnit
{
    public int Start, Count;
    public int SortingOrder;
    /// <summary>
    /// A canvas in world space: its commands lie in the plane of the unit's canvas, in its units,
    /// and the renderer draws them in the 3D pass through <see cref="CanvasToWorld"/> with the
    /// depth test, after opaque geometry. Every canvas there is a unit of its own, since each may
    /// face its own way; a graphic turned out of its canvas's plane is drawn flat onto it.
    /// Screen-space units draw over the 3D view.
    /// </summary>
    public bool WorldSpace;
    /// <summary>For a world-space unit: from the plane of <see cref="Canvas"/> into the world.</summary>
    public System.Numerics.Matrix4x4 CanvasToWorld;
    public Canvas Canvas;
    internal int Sequence;
    internal ScreenMapping Mapping;
    internal int HitStart, HitCount;
    internal bool TakesInput;
}

/// <summary>
/// The flat list the UI builds for the renderer: commands grouped in units (one per root or
/// sorting canvas) listed in drawing order. Its arrays are reused from build to build.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];
    private int _count;
    private UiVertex[] _vertices = new UiVertex[256];
    private int _vertexCount;
    private UiDrawUnit[] _units = new UiDrawUnit[8];
    private int _unitCount;
    private int[] _order = new int[8];

    /// <summary>Bumped on every rebuild (a renderer may cache per version).</summary>
    public int Version { get; internal set; }

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, _count);
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public int CommandCount => _count;
    public int VertexCount => _vertexCount;
    public int UnitCount => _unitCount;

    /// <summary>The i-th unit in drawing order (bottom first).</summary>
    public ref readonly UiDrawUnit UnitInDrawOrder(int i) => ref _units[_order[i]];

    /// <summary>The commands of the i-th unit in drawing order.</summary>
    public ReadOnlySpan<UiDrawCommand> CommandsOfUnit(int i)
    {
        ref readonly var u = ref _units[_order[i]];
        return _commands.AsSpan(u.Start, u.Count);
    }

    internal void Clear()
    {
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _vertexCount = 0;
        for (int i = 0; i < _unitCount; i++) _units[i] = default;
        _unitCount = 0;
    }

    internal ref UiDrawCommand AddCommand()
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[_count++];
    }

    internal void AddVertex(in UiVertex v)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = v;
    }

    internal void TruncateVertices(int count) => _vertexCount = count;

    internal void TruncateCommands(int count)
    {
        Array.Clear(_commands, count, _count - count);
        _count = count;
    }

    internal ref UiDrawUnit AddUnit()
    {
        if (_unitCount == _units.Length)
        {
            Array.Resize(ref _units, _units.Length * 2);
            Array.Resize(ref _order, _units.Length);
        }
        _order[_unitCount] = _unitCount;
        return ref _units[_unitCount++];
    }

    internal ref UiDrawUnit UnitAt(int index) => ref _units[index];

    /// <summary>Sorts the units: world space first, then by sorting order, then by discovery.</summary>
    internal void SortUnits()
    {
        for (int i = 0; i < _unitCount; i++) _order[i] = i;
        for (int i = 1; i < _unitCount; i++)
        {
            int key = _order[i];
            int j = i - 1;
            while (j >= 0 && Before(key, _order[j])) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = key;
        }
    }

    private bool Before(int a, int b)
    {
        ref var ua = ref _units[a];
        ref var ub = ref _units[b];
        if (ua.WorldSpace != ub.WorldSpace) return ua.WorldSpace;
        if (ua.SortingOrder != ub.SortingOrder) return ua.SortingOrder < ub.SortingOrder;
        return ua.Sequence < ub.Sequence;
    }

    internal int OrderedUnitIndex(int drawIndex) => _order[drawIndex];
}
