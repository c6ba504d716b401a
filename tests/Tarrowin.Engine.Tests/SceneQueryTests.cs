/*
 * Pins down how scene objects are found, ordered, copied, reparented and turned. Each test builds
 * a small hierarchy of its own and asserts on it. The objects are created without naming a world
 * and land in the one the field initialiser makes current. xUnit creates a new instance of the
 * class for each test case, so each gets a fresh world and names or tags reused between tests do
 * not meet.
 */
using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

public class SceneQueryTests
{
    private readonly World _world = new World().MakeCurrent();

    /// <summary>
    /// The flag set here is the child's own. A child left active under an inactive parent is still
    /// inactive in the hierarchy.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(parent.Transform, false);
        c.SetActive(active);
        return c;
    }

    public class Marker : Behaviour { public int Value; }

    [Fact]
    public void GlobalFindsSeeOnlyActiveObjectsWhileChildFindsSeeInactiveOnes()
    {
        var root = new SceneObject("Root");
        var shown = Child(root, "Shown");
        var hidden = Child(root, "Hidden", active: false);
        // Deep keeps its own flag on and is out of reach of the global finds only through its
        // parent, so they must look at the whole chain of parents.
        var deep = Child(hidden, "Deep");
        hidden.Tag = "WaitArea";
        shown.Tag = "WaitArea";
        deep.AddComponent<Marker>();

        Assert.Same(shown, _world.Find("Shown"));
        Assert.Null(_world.Find("Hidden"));
        Assert.Null(_world.Find("Deep"));
        Assert.Equal([shown], _world.FindAllWithTag("WaitArea"));
        Assert.Null(_world.FindObjectOfType<Marker>());

        // These lookups pass through the inactive Hidden: Find follows a path below the transform,
        // FindDeep takes a bare name at any depth, and FindByPath starts with the root's own name.
        Assert.Same(deep.Transform, root.Transform.Find("Hidden/Deep"));
        Assert.Null(root.Transform.Find("Hidden/Missing"));
        Assert.Same(deep.Transform, root.Transform.FindDeep("Deep"));
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(deep, _world.FindByPath("Root/Hidden/Deep"));
    }

    [Fact]
    public void HierarchyOrderIsRootsInCreationOrderThenDepthFirst()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var a1 = Child(a, "A1");
        var a11 = Child(a1, "A11");
        var a2 = Child(a, "A2");
        foreach (var o in new[] { a, b, a1, a11, a2 }) o.Tag = "T";
        // Objects were both created and tagged in the order a, b, a1, a11, a2, so this result can
        // only come from walking the tree.
        Assert.Equal([a, a1, a11, a2, b], _world.FindAllWithTag("T"));
        a2.Transform.SetSiblingIndex(0);
        Assert.Equal([a, a2, a1, a11, b], _world.FindAllWithTag("T"));
    }

    [Fact]
    public void InstantiateCopiesNamesFlagsPoseAndRemapsInternalReferences()
    {
        var template = SceneObject.CreateTemplate("Cash");
        template.Tag = "Money";
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var part = SceneObject.CreateTemplate("Part");
        part.Transform.SetParent(template.Transform, false);
        part.SetActive(false);
        var holder = template.AddComponent<Holder>();
        // Target and Items point inside the copied tree and must lead to the copy's own
        // transforms; Shared points at a plain object and is carried over as the same reference.
        holder.Target = part.Transform;
        holder.Items = [part.Transform, template.Transform];
        holder.Shared = new object();

        var parent = new SceneObject("Pool");
        var copy = _world.Instantiate(template, parent.Transform);
        Assert.Equal("Cash", copy.Name);
        Assert.Equal("Money", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        var copied = copy.GetComponent<Holder>()!;
        var copiedPart = copy.Transform.Find("Part")!;
        Assert.False(copiedPart.SceneObject.ActiveSelf);
        Assert.Same(copiedPart, copied.Target);
        Assert.Equal([copiedPart, copy.Transform], copied.Items);
        Assert.NotSame(holder.Items, copied.Items);
        Assert.Same(holder.Shared, copied.Shared);
        Assert.Empty(copied.RuntimeOnly);
        Assert.NotSame(holder.RuntimeOnly, copied.RuntimeOnly);
        Assert.NotEqual(template.InstanceId, copy.InstanceId);
        Assert.True(template.IsTemplate);
        // Template and copy share the name Cash, so finding the copy shows that the world's search
        // passes over templates.
        Assert.Same(copy, _world.Find("Cash"));
    }

    public class Holder : Behaviour
    {
        public Transform? Target;
        public List<Transform> Items = [];
        public object? Shared;
        public List<int> RuntimeOnly { get; } = [];
    }

    [Fact]
    public void ReparentingKeepsWorldPoseAndActivatesUnderAnActiveParent()
    {
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(10, 0, 5);
        b.Transform.SetParent(a.Transform);
        Assert.Equal(10f, b.Transform.Position.X, 4);
        Assert.Equal(5f, b.Transform.Position.Z, 4);
        // The world offset (0, 0, 5) with the parent's 90 degree turn undone becomes (-5, 0, 0).
        var local = b.Transform.LocalPosition;
        Assert.Equal(-5f, local.X, 4); // a faces +x, so +z of the world is to its left

        var inactive = new SceneObject("I");
        inactive.SetActive(false);
        // Only the state derived from the parents changes here: B's own flag stays on, so
        // detaching it is enough to make it active again.
        b.Transform.SetParent(inactive.Transform);
        Assert.False(b.ActiveInHierarchy);
        Assert.True(b.ActiveSelf);
        b.Transform.SetParent(null);
        Assert.True(b.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardTheEngineWay(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var f = o.Transform.Forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
        // Reading back is the delicate half, as one rotation can have several sets of angles: (0,
        // 180, 0) is also (180, 0, 180). Pitch and yaw must come back as they were set.
        var back = o.Transform.EulerAngles;
        Assert.Equal(x % 360, back.X, 3);
        Assert.Equal(y % 360, back.Y, 3);
    }

    [Fact]
    public void LookAtAndTransformDirectionAgree()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 0, 1);
        o.Transform.LookAt(new Vector3(1, 0, 5));
        Assert.Equal(1f, o.Transform.Forward.Z, 4);
        // The target lies 3 higher than the object, yet forward stays level, so the height
        // difference must be dropped before turning.
        o.Transform.FaceHorizontally(new Vector3(5, 3, 1));
        Assert.Equal(1f, o.Transform.Forward.X, 4);
        Assert.Equal(0f, o.Transform.Forward.Y, 4);
        var world = o.Transform.TransformDirection(Vector3.UnitZ);
        Assert.Equal(1f, world.X, 4);
    }
}
