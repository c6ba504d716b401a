/*
 * Checks the overlap and push-out results of ShapeGeometry on hand-placed pairs of boxes, spheres
 * and capsules, and checks that a CapsuleCollider's world bounds follow its object's transform.
 * The theory gets a case name and the expected answer, and Pair turns the name into two world
 * shapes, so a name in Cases needs a matching arm in Pair. The collider test works on a scene
 * object, which is why the fixture makes a world current first.
 */
using System.Numerics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class PhysicsShapeTests
{
    private readonly World _world = new World().MakeCurrent();

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// Sizes are full edge lengths, halved here because WorldShape.Box takes half extents: a size
    /// of 1 reaches 0.5 from the centre.
    /// </summary>
    private static WorldShape Box(float x, float y, float z, float sx, float sy, float sz, float yaw = 0) =>
        WorldShape.Box(new Vector3(x, y, z), Yaw(yaw), new Vector3(sx, sy, sz) * 0.5f);

    public static TheoryData<string, bool> Cases => new()
    {
        { "box-box apart", false },
        { "box-box rotated corner reaches", true },
        { "box-box rotated corner short", false },
        { "sphere-box near edge", true },
        { "sphere-box diagonal miss", false },
        { "capsule-box lying across", true },
        { "capsule-box segment inside", true },
        { "capsule-capsule parallel apart", false },
        { "capsule-capsule crossing", true },
        { "sphere-capsule cap", true },
    };

    /// <summary>
    /// Margins are narrow, so a small error flips the answer. Rotated corner: 0.707 + 0.5 = 1.207,
    /// so 1.2 overlaps and 1.22 does not. Capsule lying across: both end points are outside the
    /// box, yet 0.7 - 0.25 = 0.45 is below its top at 0.5.
    /// </summary>
    private static (WorldShape, WorldShape) Pair(string name) => name switch
    {
        "box-box apart" => (Box(0, 0, 0, 1, 1, 1), Box(1.01f, 0, 0, 1, 1, 1)),
        // A unit box turned 45 degrees reaches 0.707 from its centre.
        "box-box rotated corner reaches" => (Box(0, 0, 0, 1, 1, 1, 45), Box(1.2f, 0, 0, 1, 1, 1)),
        "box-box rotated corner short" => (Box(0, 0, 0, 1, 1, 1, 45), Box(1.22f, 0, 0, 1, 1, 1)),
        "sphere-box near edge" => (WorldShape.Sphere(new Vector3(0.9f, 0, 0), 0.45f), Box(0, 0, 0, 1, 1, 1)),
        // Beyond the box's corner: 0.3 away on both axes is 0.42 away.
        "sphere-box diagonal miss" => (WorldShape.Sphere(new Vector3(0.8f, 0.8f, 0), 0.4f), Box(0, 0, 0, 1, 1, 1)),
        "capsule-box lying across" => (WorldShape.Capsule(new Vector3(-3, 0.7f, 0), new Vector3(3, 0.7f, 0), 0.25f), Box(0, 0, 0, 1, 1, 1)),
        "capsule-box segment inside" => (WorldShape.Capsule(new Vector3(0, -0.2f, 0), new Vector3(0, 0.2f, 0), 0.1f), Box(0, 0, 0, 1, 1, 1)),
        "capsule-capsule parallel apart" => (WorldShape.Capsule(Vector3.Zero, new Vector3(0, 2, 0), 0.5f), WorldShape.Capsule(new Vector3(1.01f, 0, 0), new Vector3(1.01f, 2, 0), 0.5f)),
        "capsule-capsule crossing" => (WorldShape.Capsule(new Vector3(-1, 1, 0), new Vector3(1, 1, 0), 0.1f), WorldShape.Capsule(new Vector3(0, 0.9f, -1), new Vector3(0, 1.15f, 1), 0.1f)),
        "sphere-capsule cap" => (WorldShape.Sphere(new Vector3(0, 2.9f, 0), 0.5f), WorldShape.Capsule(Vector3.Zero, new Vector3(0, 2, 0), 0.5f)),
        _ => throw new ArgumentException(name),
    };

    [Theory, MemberData(nameof(Cases))]
    public void OverlapTestsAgreeWithGeometryAndPushOutSeparates(string name, bool overlaps)
    {
        var (a, b) = Pair(name);
        Assert.Equal(overlaps, ShapeGeometry.Overlaps(a, b));
        Assert.Equal(overlaps, ShapeGeometry.Overlaps(b, a));
        if (!overlaps) return;
        Assert.True(ShapeGeometry.Penetration(a, b, out var n, out float depth));
        Assert.True(depth > 0);
        // The shape moved along n is a, so n must point away from b. The extra 0.001 keeps the
        // result off exact contact, where rounding could decide.
        Assert.False(ShapeGeometry.Overlaps(a.Translated(n * (depth + 1e-3f)), b), "moving by the push-out separates");
    }

    [Fact]
    public void ColliderShapesFollowScaleRotationCentreAndSizeChanges()
    {
        var obj = new SceneObject("o");
        obj.Transform.Position = new Vector3(1, 0, 0);
        obj.Transform.LocalScale = new Vector3(2, 1, 1);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.X;
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0.5f, 0, 0);
        // Centre scaled to 1 m along x; length 4 m, radius 0.25 (the across scale is 1).
        var (min, max) = capsule.Bounds;
        VectorAssert.Near(new Vector3(0, -0.25f, -0.25f), min);
        VectorAssert.Near(new Vector3(4, 0.25f, 0.25f), max);

        // A yaw of 90 degrees turns +x to -z, so the centre goes from (2, 0, 0) to (1, 0, -1) and
        // the half length of 2 reaches z = -3.
        obj.Transform.Rotation = Yaw(90);
        (min, max) = capsule.Bounds;
        Assert.Equal(-3f, min.Z, 1e-4f);
        // Bounds were read just above, so a result stored then must not survive this change.
        capsule.Radius = 0.5f;
        Assert.Equal(0.5f, capsule.Bounds.Max.Y, 1e-5f);
    }
}
