/*
 * Checks two fast answers against slow ones that are easy to verify by reading. ShapeSight.Near is
 * compared with Walked, which tests each registered renderer, and ModelMesh.SegmentHits with
 * HitsAny, which tests a model's triangles one after another. The remaining test follows
 * ShapeSight's stamps: a caller keeps a stamp and later asks whether anything near its line has
 * changed since. Random input comes from fixed seeds, so a failure repeats from run to run.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>
/// Lines of sight through the shapes: the grid finds what a walk of every shape finds, in the
/// same order, as shapes move, hide, show and come under what is left out; it tells which lines a
/// change came near; and a model's boxes lose no hit its triangles alone would find.
/// </summary>
public sealed class RenderingSightTests
{
    private readonly World _world = new World().MakeCurrent();

    /// <summary>
    /// The parent is set before the position, so that the given point is where the shape ends up
    /// rather than an offset the parent would then shift.
    /// </summary>
    private MeshRenderer Shape(string name, Vector3 at, float size, PrimitiveMesh mesh = PrimitiveMesh.Cube, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return r;
    }

    // What a walk of every shown shape finds: the test ShapeSight.Near stands for.
    private List<MeshRenderer> Walked(Vector3 a, Vector3 b, float reach, Func<MeshRenderer, bool>? ignores)
    {
        var found = new List<MeshRenderer>();
        foreach (var r in RenderRegistry.Of(_world).MeshRenderers)
        {
            // Only the ignored shapes are skipped here. Hidden ones get no check, because the walk
            // takes the registry's list as the shapes being shown.
            if (ignores != null && ignores(r)) continue;
            r.BoundingSphere(out var c, out float radius);
            // A shape counts when its bounding sphere comes within reach of the segment, touching
            // included. With radius 1 and reach 0.5, a squared distance of 2.25 is still found.
            float near = radius + reach;
            if (ShapeSight.DistanceToSegmentSquared(c, a, b) <= near * near) found.Add(r);
        }
        // The comparison below is by sequence, so the order matters as much as the contents.
        ShapeSight.InRegistryOrder(found);
        return found;
    }

    private static string Names(IEnumerable<MeshRenderer> shapes) => string.Join(", ", shapes.Select(s => s.SceneObject.Name));

    [Fact]
    public void TheGridFindsWhatAWalkOfEveryShapeFindsAsShapesMoveHideShowAndAreLeftOut()
    {
        // Compare draws from the same generator as the layout, so one more draw anywhere changes
        // every segment after it.
        var random = new Random(5);
        var carrier = new SceneObject("Carrier");
        var shapes = new List<MeshRenderer>();
        for (int i = 0; i < 300; i++)
        {
            // Small shapes over a map, a few large ones (floors) and some far beyond the grid's square.
            float size = i % 50 == 0 ? 60f : 0.2f + (float)random.NextDouble() * 3f;
            // Nine shapes, numbers 0, 37 and on to 296, are spread up to 450 m from the middle;
            // the rest stay within 40 m.
            float span = i % 37 == 0 ? 900f : 80f;
            var at = new Vector3(((float)random.NextDouble() - 0.5f) * span, (float)random.NextDouble() * 4f, ((float)random.NextDouble() - 0.5f) * span);
            shapes.Add(Shape("S" + i, at, size, i % 3 == 0 ? PrimitiveMesh.Sphere : PrimitiveMesh.Cube));
        }
        var sight = _world.GetService<ShapeSight>();
        // Climbs through all parents, so a shape at any depth below the carrier is left out.
        bool Ignored(MeshRenderer r)
        {
            for (var t = r.Transform; t != null; t = t.Parent)
                if (t.SceneObject == carrier) return true;
            return false;
        }
        sight.Ignores = Ignored;
        // One list serves all queries, so Near must clear what the previous query left in it.
        var near = new List<MeshRenderer>();
        void Compare(string when)
        {
            for (int k = 0; k < 60; k++)
            {
                var a = new Vector3(((float)random.NextDouble() - 0.5f) * 100f, 12f, ((float)random.NextDouble() - 0.5f) * 100f);
                // Each segment drops from height 12 to the ground and ends up to 20 m away along x
                // and z, much like a view from above.
                var b = a + new Vector3(((float)random.NextDouble() - 0.5f) * 40f, -12f, ((float)random.NextDouble() - 0.5f) * 40f);
                float reach = (float)random.NextDouble() * 2f;
                sight.Near(a, b, reach, near);
                var walked = Walked(a, b, reach, Ignored);
                Assert.True(walked.SequenceEqual(near), $"{when}: the grid found [{Names(near)}], a walk [{Names(walked)}]");
            }
        }
        Compare("as placed");
        for (int i = 0; i < shapes.Count; i += 7) shapes[i].Transform.Position += new Vector3(9f, 0, -5f);
        for (int i = 3; i < shapes.Count; i += 11) shapes[i].Transform.LocalScale *= 3f;
        Compare("moved and grown");
        for (int i = 1; i < shapes.Count; i += 13) shapes[i].SceneObject.SetActive(false);
        for (int i = 2; i < shapes.Count; i += 17) shapes[i].Enabled = false;
        Compare("hidden");
        // Every second one of the shapes switched off above returns. S53 was also disabled through
        // Enabled, so it must stay hidden although its object is active again.
        for (int i = 1; i < shapes.Count; i += 26) shapes[i].SceneObject.SetActive(true);
        for (int i = 0; i < 20; i++) shapes.Add(Shape("N" + i, new Vector3(i * 3f - 30f, 1f, -i * 2f), 1.5f));
        Compare("shown and new");
        // Carried off, a shape is left out; set down again, it is back (its pose unchanged by either).
        for (int i = 4; i < shapes.Count; i += 9) shapes[i].Transform.SetParent(carrier.Transform, true);
        Compare("carried");
        // Moves all carried shapes at once through their parent, without touching any of them
        // directly.
        carrier.Transform.Position += new Vector3(2f, 0, 2f);
        Compare("the carrier walked");
        // Half of the carried shapes come back, 2 m further along x and z than where they were
        // picked up, so a position remembered from before would be wrong.
        for (int i = 4; i < shapes.Count; i += 18) shapes[i].Transform.SetParent(null, true);
        Compare("set down");
    }

    [Fact]
    public void ALineHearsOfAChangeNearItAndNotOfOneFarFromIt()
    {
        // The wall's centre is about 1 m from the line between eye and sign, so with its own size
        // it is within the reach of 1. The far cube is dozens of metres off.
        var wall = Shape("Wall", new Vector3(0, 1, 5), 1f);
        var far = Shape("Far", new Vector3(60, 1, 60), 1f);
        var carrier = new SceneObject("Carrier");
        var carried = Shape("Carried", new Vector3(0.5f, 1, 4), 0.5f, parent: carrier.Transform);
        var sight = _world.GetService<ShapeSight>();
        sight.Ignores = r => r.Transform.Parent == carrier.Transform;
        var eye = new Vector3(0, 10, -5);
        var sign = new Vector3(0, 0, 8);
        // Taken once the shapes are in place, so their appearance does not count as a change after
        // it.
        long stamp = sight.Stamp;
        Assert.False(sight.ChangedNear(eye, sign, 1f, stamp));
        far.Transform.Position += new Vector3(1, 0, 0);
        Assert.False(sight.ChangedNear(eye, sign, 1f, stamp));
        // What is left out walks by without a word.
        carrier.Transform.Position += new Vector3(0.3f, 0, 0);
        Assert.False(sight.ChangedNear(eye, sign, 1f, stamp));
        wall.Transform.Position += new Vector3(0.2f, 0, 0);
        Assert.True(sight.ChangedNear(eye, sign, 1f, stamp));
        var changed = new List<MeshRenderer>();
        sight.NearChanged(eye, sign, 1f, stamp, changed);
        Assert.Contains(wall, changed);
        Assert.DoesNotContain(carried, changed);
        // Unchanged asks about one shape wherever it stands: the far cube did move after the
        // stamp, though no line heard of it.
        Assert.False(sight.Unchanged(far, stamp));
        // Against the current stamp the wall counts as unchanged, because its move came earlier.
        Assert.True(sight.Unchanged(wall, sight.Stamp));
        // Turned clear, a shape is a change too.
        stamp = sight.Stamp;
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.MainColorProperty, new Color(1, 1, 1, 0.5f));
        wall.SetPropertyBlock(block);
        Assert.True(sight.ChangedNear(eye, sign, 1f, stamp));
    }

    // A model of random triangles, written as a model file.
    private static ModelMesh RandomModel(Random random, int triangles)
    {
        var positions = new StringBuilder();
        var indices = new StringBuilder();
        for (int i = 0; i < triangles * 3; i++)
        {
            if (i > 0) { positions.Append(", "); indices.Append(", "); }
            for (int axis = 0; axis < 3; axis++)
                positions.Append(((float)random.NextDouble() * 4f - 2f).ToString(CultureInfo.InvariantCulture)).Append(axis < 2 ? ", " : "");
            // No vertex is shared, so the indices simply count up.
            indices.Append(i);
        }
        return ModelMesh.Parse("Assets/GameAssets/Models/Random.json", $$"""{"parts": [{"color": "#ffffff", "positions": [{{positions}}], "triangles": [{{indices}}]}]}""");
    }

    // Every triangle tested in turn, as a model without its boxes would.
    private static bool HitsAny(ModelMesh model, Vector3 a, Vector3 b)
    {
        // The Möller–Trumbore test. The direction is not normalised, so t below is a fraction of
        // the segment: 0 at a, 1 at b.
        var d = b - a;
        var p = model.Positions;
        var ix = model.Indices;
        for (int i = 0; i + 2 < ix.Length; i += 3)
        {
            var p0 = p[ix[i]];
            var e1 = p[ix[i + 1]] - p0;
            var e2 = p[ix[i + 2]] - p0;
            var h = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, h);
            // The segment runs parallel to the triangle, or the triangle has no area; dividing by
            // det would give no usable result.
            if (MathF.Abs(det) < 1e-12f) continue;
            float f = 1 / det;
            var s = a - p0;
            float u = f * Vector3.Dot(s, h);
            // u and v are the hit's weights along the two edges from p0. Both must be at least 0
            // and their sum at most 1, so a hit on the rim counts.
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float v = f * Vector3.Dot(d, q);
            if (v < 0 || u + v > 1) continue;
            float t = f * Vector3.Dot(e2, q);
            // Both ends are excluded: a segment that merely starts or stops on a triangle does not
            // hit it.
            if (t > 0 && t < 1) return true;
        }
        return false;
    }

    [Fact]
    public void AModelsBoxesLoseNoHitItsTrianglesAloneWouldFind()
    {
        var random = new Random(11);
        // From a single triangle up to 600, so that the boxes are tried on models with next to
        // nothing to divide as well as on large ones.
        foreach (int count in new[] { 1, 5, 40, 600 })
        {
            var model = RandomModel(random, count);
            int hits = 0;
            for (int k = 0; k < 2000; k++)
            {
                var a = new Vector3((float)random.NextDouble() * 8f - 4f, (float)random.NextDouble() * 8f - 4f, (float)random.NextDouble() * 8f - 4f);
                // Some segments end inside the model's box, some pass through it, some graze its triangles' planes.
                var b = k % 3 == 0 ? a + new Vector3(0.3f, -0.2f, 0.1f) : new Vector3((float)random.NextDouble() * 8f - 4f, (float)random.NextDouble() * 8f - 4f, (float)random.NextDouble() * 8f - 4f);
                bool expected = HitsAny(model, a, b);
                Assert.Equal(expected, model.SegmentHits(a, b));
                if (expected) hits++;
            }
            // Guards against an empty success: if nothing were hit, a SegmentHits that returned
            // false every time would agree throughout.
            Assert.True(hits > 0, $"no segment met the model of {count} triangles");
        }
        // A line far from a large model tests none of its triangles.
        var large = RandomModel(random, 600);
        // The counter is static and already holds the tests made above, so the total is compared
        // before and after instead of with zero. The segment starts at 10 on each axis, while the
        // model stays within 2.
        long before = WorkCounts.TrianglesTested.Total;
        Assert.False(large.SegmentHits(new Vector3(10, 10, 10), new Vector3(12, 10, 10)));
        Assert.Equal(before, WorkCounts.TrianglesTested.Total);
    }
}
