/*
 * Checks how characters, rays and rigid bodies meet colliders, using positions worked out by hand
 * from the shapes. Wall and Character build the usual obstacles and the player shape; the tests
 * then call Move or Raycast directly, or advance the world with Frames.Run for rigid bodies.
 * Objects are created without naming a world, so the field that makes a new World current has to
 * be set first, and xUnit's new instance for each test case keeps one test's colliders out of the
 * next.
 */
using System.Numerics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class PhysicsMotionTests
{
    private readonly World _world = new World().MakeCurrent();

    /// <summary>
    /// Size is the full extent, not half of it: a wall centred at x = 2 with size 1 has its near
    /// face at 1.5. The collider is returned so a test can reparent it or compare its shape.
    /// </summary>
    private static BoxCollider Wall(string name, Vector3 centre, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = centre;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// The centre lies at 0.9, half the height of 1.8, so the object's position is the point at its
    /// feet and y = 0 means standing on a floor at 0.
    /// </summary>
    private static CharacterController Character(Vector3 feet, string name = "player")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = feet;
        var cc = obj.AddComponent<CharacterController>();
        cc.Radius = 0.3f;
        cc.Height = 1.8f;
        cc.Center = new Vector3(0, 0.9f, 0);
        return cc;
    }

    [Fact]
    public void ControllerStopsAtAWallAndSlidesAlongIt()
    {
        Wall("wall", new Vector3(2, 1, 0), new Vector3(1, 2, 10));
        var cc = Character(Vector3.Zero);
        cc.Move(new Vector3(5, 0, 0));
        // The wall's face is at 1.5 and the radius is 0.3, so the centre stops at 1.2, give or
        // take two millimetres.
        Assert.Equal(1.5f - 0.3f, cc.Transform.Position.X, 2e-3f);

        // Diagonal into the wall: the push keeps the tangential part.
        cc.Move(new Vector3(1, 0, 1));
        Assert.Equal(1.2f, cc.Transform.Position.X, 2e-3f);
        Assert.Equal(1f, cc.Transform.Position.Z, 2e-3f);
    }

    /// <summary>
    /// A single move of 40 ends far behind the wall, so testing just the end position would miss
    /// it, the thin sheet above all.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]    // a sheet of paper
    [InlineData(1f)]
    public void ControllerNeverPassesThroughAWallHoweverLongTheMove(float thickness)
    {
        Wall("wall", new Vector3(3, 1, 0), new Vector3(thickness, 2, 10));
        var cc = Character(Vector3.Zero);
        cc.Move(new Vector3(40, 0, 0));
        // Contact for the thin wall is at 3 - 0.025 - 0.3 = 2.675; using 0.29 instead of the
        // radius allows one centimetre of slack.
        Assert.True(cc.Transform.Position.X < 3 - thickness / 2 - 0.29f, $"ended at {cc.Transform.Position}");
        // Thirty more pushes, 9 units in all, show that small errors don't add up until the
        // character creeps through.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0.3f, 0, 0));
        Assert.True(cc.Transform.Position.X < 3 - thickness / 2 - 0.29f, $"ended at {cc.Transform.Position}");
    }

    [Fact]
    public void ControllerPushedIntoACornerStaysOutOfBothWalls()
    {
        Wall("east", new Vector3(2, 1, 0), new Vector3(1, 2, 6));
        Wall("north", new Vector3(0, 1, 2), new Vector3(6, 2, 1));
        var cc = Character(Vector3.Zero);
        // Asks for 8 units along both axes in small steps. Both inner faces are at 1.5, so
        // resolving one wall must not push the character into the other, and it ends at 1.2 on
        // each axis.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0.4f, 0, 0.4f));
        var p = cc.Transform.Position;
        Assert.Equal(1.2f, p.X, 5e-3f);
        Assert.Equal(1.2f, p.Z, 5e-3f);
    }

    [Fact]
    public void ControllerRestsOnTheFloorIsGroundedAndLeavesWhatItStartsInside()
    {
        // The floor is 1 thick and centred at -0.5, so its top is at y = 0, the height where the
        // feet must stop.
        Wall("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var cc = Character(new Vector3(0, 0.5f, 0));
        cc.Move(new Vector3(0, -2, 0));
        Assert.Equal(0f, cc.Transform.Position.Y, 2e-3f);
        Assert.True(cc.IsGrounded);
        cc.Move(new Vector3(0.1f, -0.01f, 0));
        Assert.True(cc.IsGrounded);
        Assert.Equal(0.1f, cc.Transform.Position.X, 2e-3f);

        // The crate is placed around the character's position, and the zero move that follows must
        // still push the two apart: overlap is resolved even without motion.
        var crate = Wall("crate", new Vector3(0.1f, 0.5f, 0.05f), new Vector3(0.4f, 1, 0.4f));
        cc.Move(Vector3.Zero);
        Assert.False(ShapeGeometry.Overlaps(cc.Shape, crate.Shape));

        // Setting the position directly is no move, so it takes the sideways Move in mid-air to
        // find that there is no ground below.
        cc.Transform.Position = new Vector3(5, 3, 0);
        cc.Move(new Vector3(0.1f, 0, 0));
        Assert.False(cc.IsGrounded);
    }

    /// <summary>
    /// Four obstacles lie on the straight path between x = 2 and x = 6, and each has a different
    /// reason to be ignored. Any one that blocked would leave the character short of 8.
    /// </summary>
    [Fact]
    public void ControllerIgnoresTriggersCharactersAndHiddenColliders()
    {
        Wall("volume", new Vector3(2, 1, 0), new Vector3(1, 2, 2), trigger: true);
        Character(new Vector3(4, 0, 0), "other player");
        var customer = new SceneObject("customer");
        // The agent sits on the parent and the capsule on its child, so the controller has to
        // recognise a character's body through the hierarchy.
        customer.AddComponent<Tarrowin.Engine.Navigation.NavigationAgent>();
        var body = new SceneObject("body");
        body.Transform.SetParent(customer.Transform);
        body.Transform.Position = new Vector3(5, 1, 0);
        body.AddComponent<CapsuleCollider>();
        var pool = new SceneObject("Pool") { HidesSubtree = true };
        Wall("idle", new Vector3(6, 1, 0), new Vector3(1, 2, 2)).Transform.SetParent(pool.Transform);
        var cc = Character(Vector3.Zero);
        cc.Move(new Vector3(8, 0, 0));
        Assert.Equal(8f, cc.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void RaycastHitsTheNearestColliderOfTheMaskAndMissesOtherwise()
    {
        var physics = _world.GetService<PhysicsWorld>();
        Wall("near", new Vector3(3, 0, 0), Vector3.One, layer: 9);
        Wall("far", new Vector3(6, 0, 0), Vector3.One, layer: 8);
        Wall("volume", new Vector3(1.5f, 0, 0), Vector3.One, trigger: true);
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 0, 4);
        ball.AddComponent<SphereCollider>().Radius = 1;

        // Expected distances run to the near surface: 3 - 0.5 = 2.5 for near, 6 - 0.5 = 5.5 for
        // far, 4 - 1 = 3 for the ball. The direction (0, 0, 2) checks that distance is in world
        // units whatever its length, and the maximum of 2 ends before near. Near is on layer 9 and
        // far on 8, so a mask of 1 << 8 looks past the closer box.
        var cases = new (Vector3 Origin, Vector3 Dir, float Max, int Mask, bool Triggers, string? Expect, float Distance)[]
        {
            (Vector3.Zero, Vector3.UnitX, 100, Layers.AllMask, false, "near", 2.5f),
            (Vector3.Zero, Vector3.UnitX, 100, 1 << 8, false, "far", 5.5f),
            (Vector3.Zero, Vector3.UnitX, 100, Layers.AllMask, true, "volume", 1f),
            (Vector3.Zero, Vector3.UnitX, 2, Layers.AllMask, false, null, 0),
            (Vector3.Zero, -Vector3.UnitX, 100, Layers.AllMask, false, null, 0),
            (Vector3.Zero, new Vector3(0, 0, 2), 100, Layers.AllMask, false, "ball", 3f),
            (new Vector3(3, 0, 0), Vector3.UnitX, 100, 1 << 9, false, null, 0),   // starts inside
        };
        foreach (var c in cases)
        {
            bool hit = physics.Raycast(c.Origin, c.Dir, out var h, c.Max, c.Mask, c.Triggers);
            Assert.Equal(c.Expect != null, hit);
            // After a miss there is no collider to read, so the remaining checks apply to hits.
            if (!hit) continue;
            Assert.Equal(c.Expect, h.Collider.SceneObject.Name);
            Assert.Equal(c.Distance, h.Distance, 1e-4f);
            VectorAssert.Near(c.Origin + Vector3.Normalize(c.Dir) * c.Distance, h.Point);
        }
    }

    [Fact]
    public void BodyFallsComesToRestOnTheGroundAndStopsOnceRemoved()
    {
        // No floor collider is added, yet the 0.4 box comes to rest with its centre at 0.2, so the
        // ground is the plane y = 0.
        var obj = new SceneObject("ore");
        obj.Transform.Position = new Vector3(0, 3, 0);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 2;
        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // An impulse of 4 on a mass of 2 changes the speed by 2 at once, before any frame has run.
        Assert.Equal(2f, body.Velocity.X, 1e-5f);
        Frames.Run(_world, 10, 0.02f);
        Assert.True(obj.Transform.Position.Y < 3f);
        // Six simulated seconds are enough to fall, slide and fall asleep. The sideways impulse
        // makes x end somewhere from 1 to 5; the exact value depends on the sliding, so a range is
        // checked.
        Frames.Run(_world, 300, 0.02f);
        Assert.True(body.IsSleeping);
        Assert.Equal(0.2f, obj.Transform.Position.Y, 1e-3f);
        Assert.InRange(obj.Transform.Position.X, 1.0f, 5f);

        // Gives the body an upward push just before it is destroyed, so a simulation that still
        // moved the object would change its position, which is compared exactly.
        body.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        _world.Destroy(body);
        var p = obj.Transform.Position;
        Frames.Run(_world, 10, 0.02f);
        Assert.Equal(p, obj.Transform.Position);
    }

    [Fact]
    public void BodyIsStoppedBySolidCollidersButNotByTriggers()
    {
        // The trigger lies above the shelf, so the ball meets it first. The shelf's top is at 0.6
        // and the radius 0.25, giving 0.85; resting on the trigger would give 1.35.
        Wall("volume", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2), trigger: true);
        Wall("shelf", new Vector3(0, 0.5f, 0), new Vector3(2, 0.2f, 2));
        var obj = new SceneObject("ball");
        obj.Transform.Position = new Vector3(0, 3, 0);
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        obj.AddComponent<Rigidbody>();
        Frames.Run(_world, 200, 0.02f);
        Assert.Equal(0.85f, obj.Transform.Position.Y, 2e-3f);
    }
}
