/*
 * Turns scene colliders into a NavigationGrid in passes whose order matters. Build first sorts the
 * colliders into ground and obstacles, with MarkedKind looking up explicit markers, and sizes the
 * grid from the ground bounds alone. The ground pass then writes cell heights, which the obstacle
 * pass reads to place its test capsule, so it cannot run earlier. Both passes go through ForCells,
 * which limits the work to cells near one collider. Regions are computed last, from the finished
 * cells.
 */
using System.Numerics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Navigation;

/// <summary>
/// Builds a walkable area from the enabled colliders of the active objects under a root.
/// Ground colliders (on a ground layer, or marked walkable) give the walkable cells and their
/// heights: a ray straight down through each cell centre. Every other solid collider is an
/// obstacle (unless marked otherwise) and blocks the cells whose centre lies within the
/// agent radius of it, between the climb height and the agent height over the ground.
/// Trigger volumes, character controllers and rigid bodies are never part of the area.
/// </summary>
public static class NavigationGridBuilder
{
    public static NavigationGrid Build(Transform root, NavigationBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(settings);
        // Written as negated comparisons so that NaN, which fails every comparison, is rejected
        // too.
        if (!(settings.CellSize > 0)) throw new ArgumentException("the cell size must be positive", nameof(settings));
        if (!(settings.AgentRadius >= 0) || !(settings.AgentHeight > 0))
            throw new ArgumentException("the agent radius must not be negative and the agent height must be positive", nameof(settings));

        var ground = new List<Collider>();
        var obstacles = new List<Collider>();
        foreach (var c in root.SceneObject.GetComponentsInChildren<Collider>(false))
        {
            if (!c.Enabled || c.IsTriggerVolume || c is CharacterController || c.AttachedRigidbody != null) continue;
            // A marker takes precedence over the layer, which only decides when MarkedKind returns
            // null. A marked kind that is neither Walkable nor Obstacle leaves the collider out of
            // both lists.
            var kind = MarkedKind(c.Transform, root) ??
                (((1 << (c.SceneObject.Layer & 31)) & settings.GroundLayerMask) != 0 ? NavigationAreaKind.Walkable : NavigationAreaKind.Obstacle);
            if (kind == NavigationAreaKind.Walkable) ground.Add(c);
            else if (kind == NavigationAreaKind.Obstacle) obstacles.Add(c);
        }
        float cs = settings.CellSize;
        if (ground.Count == 0) return new NavigationGrid(0, 0, cs, 0, 0);

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var g in ground)
        {
            var (min, max) = g.Bounds;
            minX = MathF.Min(minX, min.X); minZ = MathF.Min(minZ, min.Z);
            maxX = MathF.Max(maxX, max.X); maxZ = MathF.Max(maxZ, max.Z);
        }
        // Rounded up so a partial cell at the edge is kept: 10.1 m at 0.2 m gives 51 cells. Flat
        // extents still get one cell, and long keeps the product from overflowing int before the
        // limit check.
        long width = Math.Max(1, (long)MathF.Ceiling((maxX - minX) / cs));
        long depth = Math.Max(1, (long)MathF.Ceiling((maxZ - minZ) / cs));
        if (width * depth > settings.MaxCells)
            throw new InvalidOperationException($"the walkable area under '{root.GetPath()}' would need {width} x {depth} cells of {cs} m; " +
                $"check the ground colliders' sizes or use larger cells (limit {settings.MaxCells} cells)");
        var grid = new NavigationGrid(minX, minZ, cs, (int)width, (int)depth);

        var found = new bool[width * depth];
        foreach (var g in ground)
        {
            var shape = g.Shape;
            // Starting 1 m above the shape's top puts the ray origin outside it. With a top at 3
            // the ray starts at 4, and a hit at distance 1 gives height 3.
            float top = shape.Max.Y + 1f;
            ForCells(grid, shape.Min, shape.Max, 0, (x, z, cx, cz) =>
            {
                if (!ShapeGeometry.Raycast(shape, new Vector3(cx, top, cz), -Vector3.UnitY, float.PositiveInfinity, out float dist, out _)) return;
                float h = top - dist;
                int i = z * grid.Width + x;
                // Where ground colliders overlap, the highest surface wins, whatever order they
                // come in.
                if (found[i] && grid.Heights[i] >= h) return;
                found[i] = true;
                grid.SetWalkable(x, z, h);
            });
        }

        float r = MathF.Max(settings.AgentRadius, 1e-3f);
        float climb = MathF.Max(0, settings.MaxClimb);
        foreach (var o in obstacles)
        {
            var shape = o.Shape;
            ForCells(grid, shape.Min, shape.Max, r, (x, z, cx, cz) =>
            {
                if (!grid.IsWalkableCell(x, z)) return;
                float h = grid.Heights[z * grid.Width + x];
                // The segment ends are inset by the radius so the caps reach exactly the climb and
                // agent heights. With h 0, climb 0.1, radius 0.25 and height 1.8, the segment runs
                // from 0.35 to 1.55 and the capsule covers 0.1 to 1.8. For a short, wide agent the
                // segment collapses to a point and the probe is a sphere.
                float bottom = h + climb + r;
                float upper = MathF.Max(bottom, h + settings.AgentHeight - r);
                var probe = WorldShape.Capsule(new Vector3(cx, bottom, cz), new Vector3(cx, upper, cz), r);
                if (ShapeGeometry.Overlaps(probe, shape)) grid.SetBlocked(x, z);
            });
        }
        grid.ComputeRegions();
        return grid;
    }

    /// <summary>
    /// Walks from the collider up to and including the root, so the nearest marker overrides those
    /// further up.
    /// </summary>
    private static NavigationAreaKind? MarkedKind(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            var marker = at.SceneObject.GetComponent<NavigationArea>();
            if (marker != null) return marker.Kind;
            if (at == root) break;
        }
        return null;
    }

    /// <summary>
    /// Visits cells by index and centre, with both range ends inclusive and clamped to the grid;
    /// bounds wholly outside give an empty loop. The pad widens the range: a minimum of 1.0 with
    /// pad 0.25, origin 0 and 0.2 m cells starts at cell 3.
    /// </summary>
    private static void ForCells(NavigationGrid grid, Vector3 min, Vector3 max, float pad, Action<int, int, float, float> visit)
    {
        float cs = grid.CellSize;
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - pad - grid.OriginX) / cs));
        int x1 = Math.Min(grid.Width - 1, (int)MathF.Floor((max.X + pad - grid.OriginX) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((min.Z - pad - grid.OriginZ) / cs));
        int z1 = Math.Min(grid.Depth - 1, (int)MathF.Floor((max.Z + pad - grid.OriginZ) / cs));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                visit(x, z, grid.OriginX + (x + 0.5f) * cs, grid.OriginZ + (z + 0.5f) * cs);
    }
}
