/*
 * Tests the triangle data PrimitiveGeometry.Get hands out for the primitive shapes. The theories
 * take a shape from Bounds or Meshes, fetch it at every detail level and pass each result to
 * CheckBounds or CheckWinding, so a failure message names both shape and level. Detail 0 is the
 * finest and DetailLevels - 1 the coarsest. The tests share no mutable state and can run in any
 * order.
 */
using System.Numerics;
using Tarrowin.Engine.Rendering;

namespace Tarrowin.Engine.Tests;

public class RenderingGeometryTests
{
    // The documented sizes: the bounds each primitive must fill exactly, centred on the object.
    public static TheoryData<PrimitiveMesh, Vector3, Vector3> Bounds => new()
    {
        { PrimitiveMesh.Cube, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Sphere, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Cylinder, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Cone, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Capsule, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Plane, new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f) },
        { PrimitiveMesh.Quad, new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void PrimitivesFillTheirDocumentedBoundsAndFitTheirBoundingRadius(PrimitiveMesh mesh, Vector3 min, Vector3 max)
    {
        for (int detail = 0; detail < PrimitiveGeometry.DetailLevels; detail++) CheckBounds(PrimitiveGeometry.Get(mesh, detail), min, max);
    }

    /// <summary>The finer levels fill the bounds exactly; the coarsest may fall short by a little, never beyond.</summary>
    private static void CheckBounds(PrimitiveGeometry g, Vector3 min, Vector3 max)
    {
        // The slack limits the distance between corner points, so shortfalls on the three axes add
        // up: 0.04 on each gives about 0.069, which just passes at the coarsest level.
        float slack = g.Detail == PrimitiveGeometry.DetailLevels - 1 ? 0.07f : 1e-4f;
        var mesh = $"{g.Mesh} at detail {g.Detail}";
        Assert.True(g.IndexCount > 0 && g.IndexCount % 3 == 0);
        // Both start at the opposite extreme so that the first vertex replaces them. Without any
        // vertex they would stay there and fail the distance checks below.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var p in g.Positions)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
            Assert.True(p.Length() <= g.BoundingRadius + 1e-4f, $"{mesh}: {p} lies outside the bounding radius");
        }
        // The second half compares exactly: the componentwise minimum equals min only if no
        // component of lo lies below it. The slack therefore forgives falling short, never
        // overshooting.
        Assert.True(Vector3.Distance(min, lo) < slack && Vector3.Min(lo, min) == min, $"{mesh}: min {lo}");
        Assert.True(Vector3.Distance(max, hi) < slack && Vector3.Max(hi, max) == max, $"{mesh}: max {hi}");
        foreach (var i in g.Indices) Assert.InRange(i, 0, g.VertexCount - 1);
        foreach (var n in g.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    /// <summary>
    /// Taken from the enum, so a new primitive gets its winding checked without an entry here,
    /// while Bounds needs a row by hand.
    /// </summary>
    public static TheoryData<PrimitiveMesh> Meshes => new(Enum.GetValues<PrimitiveMesh>().Where(m => m != PrimitiveMesh.None));

    [Theory]
    [MemberData(nameof(Meshes))]
    public void EveryTriangleFacesOutwardForTheLeftHandedScreen(PrimitiveMesh mesh)
    {
        for (int detail = 0; detail < PrimitiveGeometry.DetailLevels; detail++) CheckWinding(PrimitiveGeometry.Get(mesh, detail));
    }

    [Fact]
    public void CoarserLevelsHaveFewerTrianglesWhereTheShapeIsRound()
    {
        // Each level is compared with the next finer one, so the index count must fall strictly at
        // every step.
        foreach (var mesh in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone })
            for (int detail = 1; detail < PrimitiveGeometry.DetailLevels; detail++)
                Assert.True(PrimitiveGeometry.Get(mesh, detail).IndexCount < PrimitiveGeometry.Get(mesh, detail - 1).IndexCount, $"{mesh} {detail}");
    }

    private static void CheckWinding(PrimitiveGeometry g)
    {
        var mesh = g.Mesh;
        var pos = g.Positions;
        var idx = g.Indices;
        bool flat = mesh is PrimitiveMesh.Plane or PrimitiveMesh.Quad;
        var label = $"{mesh} at detail {g.Detail}";
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // A triangle without area has a zero cross product and would fail the facing check
            // too, but with a misleading message.
            Assert.True(cross.LengthSquared() > 1e-10f, $"{label}: degenerate triangle at {t / 3}");
            // Every primitive is convex and centred, so "outward" is away from the origin
            // (up for the flat ones); seen from there the triangle must turn counter-clockwise
            // on a screen with +x right and +y up, which puts the plain cross product inward.
            var outward = flat ? Vector3.UnitY : (a + b + c) / 3f;
            // For a flat triangle (0,0,0), (1,0,0), (0,0,1) the cross product is (0,-1,0), and its
            // dot with up is -1, so it passes; swapping two corners gives +1 and fails.
            Assert.True(Vector3.Dot(cross, outward) < 0, $"{label}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void NoneHasNoTriangles() => Assert.Equal(0, PrimitiveGeometry.Get(PrimitiveMesh.None).IndexCount);
}
