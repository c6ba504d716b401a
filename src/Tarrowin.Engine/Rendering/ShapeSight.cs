using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Rendering;

/// <summary>
/// What stands along a line of sight, kept up to date by what changes it. The shown shapes lie in
/// a grid of square cells on the ground by their bounding spheres (a very large one, a floor, in a
/// list of its own); a shape that moves, shows, hides or turns opaque or clear tells the sight,
/// which places it again before the next look and stamps the cells it left and entered. A look
/// (<see cref="Near"/>) tests only the spheres in the cells under its segment; whether anything
/// changed near a segment since an earlier look (<see cref="ChangedNear"/>) reads the stamps of
/// those cells alone. Shapes the owner leaves out (<see cref="Ignores"/>: the characters and what
/// they carry, which walk on in a moment) are not kept, so their moves cost nothing and stamp
/// nothing. The sight starts keeping the shapes at its first look.
/// </summary>
public sealed class ShapeSight : IWorldService
{
    /// <summary>The side of a cell, in metres.</summary>
    public const float CellSize = 4f;

    /// <summary>A sphere at least this large (a floor, the ground) lies in the list every look tests.</summary>
    public const float LargeRadius = 3 * CellSize;

    private sealed class Cell
    {
        public readonly List<MeshRenderer> Shapes = [];
        public long Changed;

        public void Remove(MeshRenderer shape)
        {
            // Swapped with the last: the order within a cell does not matter (a look sorts what it finds).
            int i = Shapes.IndexOf(shape);
            if (i < 0) return;
            Shapes[i] = Shapes[^1];
            Shapes.RemoveAt(Shapes.Count - 1);
        }
    }

    // The cells in a square about the origin, HalfCells a side each way; a shape or a look beyond
    // it falls in the border's cells, which hold all that lies out there.
    private const int HalfCells = 64, Side = 2 * HalfCells;

    private RenderRegistry _registry = null!;
    private readonly Cell?[] _cells = new Cell?[Side * Side];
    private readonly List<MeshRenderer> _large = [];
    private long _largeChanged;
    private readonly List<MeshRenderer> _moved = [];
    private long _stamp;
    private int _query, _opacity;
    private bool _kept;

    public void Attach(World world)
    {
        _registry = RenderRegistry.Of(world);
    }

    /// <summary>The shapes a look leaves out (set by the owner of the world's objects; by default none).</summary>
    public Func<MeshRenderer, bool>? Ignores
    {
        get => _ignores;
        set
        {
            _ignores = value;
            if (_kept) Rebuild();
        }
    }

    private Func<MeshRenderer, bool>? _ignores;

    /// <summary>A number that grows with every change the sight has taken in: a look remembered with it is current while <see cref="ChangedNear"/> says no.</summary>
    public long Stamp
    {
        get
        {
            Settle();
            return _stamp;
        }
    }

    /// <summary>
    /// The shown shapes whose bounding sphere comes within <paramref name="reach"/> of the segment
    /// from <paramref name="a"/> to <paramref name="b"/> (the sphere's own radius added), in the
    /// render registry's order. Each sphere tested counts in <see cref="WorkCounts.ModelBoundsTested"/>.
    /// </summary>
    public void Near(Vector3 a, Vector3 b, float reach, List<MeshRenderer> into)
    {
        into.Clear();
        Settle();
        int query = ++_query;
        int tested = 0;
        foreach (var shape in _large) Consider(shape, a, b, reach, query, into, ref tested);
        Bounds(a, b, reach, out int x0, out int z0, out int x1, out int z1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_cells[Index(x, z)] is { } cell)
                    foreach (var shape in cell.Shapes) Consider(shape, a, b, reach, query, into, ref tested);
        WorkCounts.ModelBoundsTested.Add(tested);
        InRegistryOrder(into);
    }

    /// <summary>Puts shapes in the render registry's order (the order a walk of every shape meets them).</summary>
    public static void InRegistryOrder(List<MeshRenderer> shapes)
    {
        if (shapes.Count > 1) shapes.Sort(ByRegistry);
    }

    private static readonly Comparison<MeshRenderer> ByRegistry = static (p, q) => p.RegistryIndex.CompareTo(q.RegistryIndex);

    /// <summary>
    /// <see cref="Near"/> among the shapes that changed since <paramref name="since"/> (a
    /// <see cref="Stamp"/>) alone, and the shapes that share a cell with them: a look that found
    /// nothing then, along the same segment, finds something now only among these.
    /// </summary>
    public void NearChanged(Vector3 a, Vector3 b, float reach, long since, List<MeshRenderer> into)
    {
        into.Clear();
        Settle();
        if (_stamp <= since) return;
        int query = ++_query;
        int tested = 0;
        if (_largeChanged > since)
            foreach (var shape in _large) Consider(shape, a, b, reach, query, into, ref tested);
        Bounds(a, b, reach, out int x0, out int z0, out int x1, out int z1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_cells[Index(x, z)] is { } cell && cell.Changed > since)
                    foreach (var shape in cell.Shapes) Consider(shape, a, b, reach, query, into, ref tested);
        WorkCounts.ModelBoundsTested.Add(tested);
        InRegistryOrder(into);
    }

    /// <summary>Whether <paramref name="shape"/> is kept and has neither moved nor changed its looks since <paramref name="since"/>.</summary>
    public bool Unchanged(MeshRenderer shape, long since)
    {
        Settle();
        return shape.SightHeld && shape.SightTouched <= since;
    }

    /// <summary>
    /// Whether a shape that a look along the segment from <paramref name="a"/> to
    /// <paramref name="b"/> within <paramref name="reach"/> could meet changed (moved, showed, hid,
    /// turned opaque or clear) since <paramref name="since"/> (a <see cref="Stamp"/>).
    /// </summary>
    public bool ChangedNear(Vector3 a, Vector3 b, float reach, long since)
    {
        Settle();
        if (_stamp <= since) return false;
        if (_largeChanged > since) return true;
        Bounds(a, b, reach, out int x0, out int z0, out int x1, out int z1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_cells[Index(x, z)] is { } cell && cell.Changed > since) return true;
        return false;
    }

    private static void Consider(MeshRenderer shape, Vector3 a, Vector3 b, float reach, int query, List<MeshRenderer> into, ref int tested)
    {
        if (shape.SightQuery == query) return;
        shape.SightQuery = query;
        tested++;
        float near = shape.SightRadius + reach;
        if (DistanceToSegmentSquared(shape.SightCentre, a, b) <= near * near) into.Add(shape);
    }

    /// <summary>The square of the distance from a point to the segment from a to b.</summary>
    public static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    private static void Bounds(Vector3 a, Vector3 b, float reach, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellOf(MathF.Min(a.X, b.X) - reach);
        x1 = CellOf(MathF.Max(a.X, b.X) + reach);
        z0 = CellOf(MathF.Min(a.Z, b.Z) - reach);
        z1 = CellOf(MathF.Max(a.Z, b.Z) + reach);
    }

    private static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -HalfCells, HalfCells - 1);

    private static int Index(int x, int z) => (x + HalfCells) * Side + z + HalfCells;

    // ---- keeping the shapes ----

    private void Settle()
    {
        if (!_kept) Rebuild();
        if (Material.OpacityChanges != _opacity)
        {
            // A shared material turned opaque or clear: it may be any shape's.
            _opacity = Material.OpacityChanges;
            _stamp++;
            _largeChanged = _stamp;
            foreach (var cell in _cells) if (cell != null) cell.Changed = _stamp;
        }
        if (_moved.Count == 0) return;
        WorkCounts.ShapesPlaced.Add(_moved.Count);
        for (int i = 0; i < _moved.Count; i++)
        {
            var shape = _moved[i];
            shape.SightNoted = false;
            if (shape.Sight == this) Place(shape);
        }
        _moved.Clear();
    }

    // Every shown shape taken afresh (the first look, or a new rule of what is left out).
    private void Rebuild()
    {
        _kept = true;
        _registry.Sight = this;
        foreach (var shape in _large) shape.SightHeld = false;
        _large.Clear();
        foreach (var cell in _cells)
        {
            if (cell == null) continue;
            foreach (var shape in cell.Shapes) shape.SightHeld = false;
            cell.Shapes.Clear();
        }
        _moved.Clear();
        _stamp++;
        _largeChanged = _stamp;
        foreach (var cell in _cells) if (cell != null) cell.Changed = _stamp;
        _opacity = Material.OpacityChanges;
        var shapes = _registry.MeshRenderers;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.Sight = this;
            shape.SightNoted = false;
            shape.SightIgnoreKnown = false;
            Place(shape);
        }
    }

    internal void NoteShown(MeshRenderer shape)
    {
        shape.Sight = this;
        shape.SightIgnoreKnown = false;
        NoteMoved(shape);
    }

    /// <summary>
    /// Whether the shapes under <paramref name="moved"/> are left out is asked again at the next
    /// look: the object was put under another parent, or the owner's rule reads something of it
    /// that changed (it became a character's).
    /// </summary>
    public void Reconsider(Transform moved)
    {
        if (!_kept) return;
        Reconsidered(moved);
    }

    private void Reconsidered(Transform moved)
    {
        for (var shape = moved.Shape; shape != null; shape = shape.NextShape)
        {
            if (shape.Sight != this) continue;
            shape.SightIgnoreKnown = false;
            NoteMoved(shape);
        }
        var children = moved.Children;
        for (int i = 0; i < children.Count; i++) Reconsidered(children[i]);
    }

    internal void NoteUnshown(MeshRenderer shape)
    {
        Take(shape);
        shape.Sight = null;
    }

    internal void NoteMoved(MeshRenderer shape)
    {
        if (shape.SightNoted) return;
        // A shape left out stays out while it stays under the parents it had: its moves need no look.
        if (!shape.SightHeld && shape.SightIgnored && shape.SightIgnoreKnown) return;
        shape.SightNoted = true;
        _moved.Add(shape);
    }

    /// <summary>A shape now draws opaque where it did not, or the other way round.</summary>
    internal void NoteLooks(MeshRenderer shape)
    {
        if (!shape.SightHeld) return;
        Touch(shape);
    }

    // Puts a shape where its sphere lies now (or takes it out when it is left out or gone).
    private void Place(MeshRenderer shape)
    {
        if (shape.IsDestroyed || shape.RegistryIndex < 0 || IgnoredNow(shape))
        {
            Take(shape);
            return;
        }
        shape.BoundingSphere(out var centre, out float radius);
        bool large = radius >= LargeRadius;
        int x0 = 0, z0 = 0, x1 = -1, z1 = -1;
        if (!large)
        {
            x0 = CellOf(centre.X - radius);
            x1 = CellOf(centre.X + radius);
            z0 = CellOf(centre.Z - radius);
            z1 = CellOf(centre.Z + radius);
        }
        if (shape.SightHeld && shape.SightCentre == centre && shape.SightRadius == radius) return;
        if (shape.SightHeld && shape.SightLarge == large && (large || x0 == shape.SightX0 && z0 == shape.SightZ0 && x1 == shape.SightX1 && z1 == shape.SightZ1))
        {
            // Moved within the cells it was in.
            shape.SightCentre = centre;
            shape.SightRadius = radius;
            Touch(shape);
            return;
        }
        Take(shape);
        shape.SightCentre = centre;
        shape.SightRadius = radius;
        shape.SightLarge = large;
        (shape.SightX0, shape.SightZ0, shape.SightX1, shape.SightZ1) = (x0, z0, x1, z1);
        shape.SightHeld = true;
        if (large) _large.Add(shape);
        else
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    (_cells[Index(x, z)] ??= new Cell()).Shapes.Add(shape);
        Touch(shape);
    }

    private void Take(MeshRenderer shape)
    {
        if (!shape.SightHeld) return;
        Touch(shape);
        if (shape.SightLarge) _large.Remove(shape);
        else
            for (int x = shape.SightX0; x <= shape.SightX1; x++)
                for (int z = shape.SightZ0; z <= shape.SightZ1; z++)
                    _cells[Index(x, z)]?.Remove(shape);
        shape.SightHeld = false;
    }

    // The cells a held shape lies in changed now.
    private void Touch(MeshRenderer shape)
    {
        _stamp++;
        shape.SightTouched = _stamp;
        if (shape.SightLarge) _largeChanged = _stamp;
        else
            for (int x = shape.SightX0; x <= shape.SightX1; x++)
                for (int z = shape.SightZ0; z <= shape.SightZ1; z++)
                    if (_cells[Index(x, z)] is { } cell) cell.Changed = _stamp;
    }

    private bool IgnoredNow(MeshRenderer shape)
    {
        if (!shape.SightIgnoreKnown)
        {
            shape.SightIgnored = _ignores != null && _ignores(shape);
            shape.SightIgnoreKnown = true;
        }
        return shape.SightIgnored;
    }
}
