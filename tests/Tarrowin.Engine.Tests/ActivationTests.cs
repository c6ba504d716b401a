/*
 * Tests the order and the moment in which objects wake, and what calls on dying or dead objects
 * do. Most tests build templates, hook an action into a Recorder, then instantiate, load or
 * destroy, and compare the shared journal with the exact list of callbacks expected. The actions
 * run inside the engine's own activation or teardown, so what they see and change there is the
 * point of the test. The animator tests use a component that calls Play from its Awake, and judge
 * the result by the state's name and the object's position.
 */
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>A marker component that only has to be found.</summary>
public sealed class Marker : Component { }

/// <summary>
/// What a component sees while its object is being activated: the whole subtree, and every
/// root of the same load, must already be active in the hierarchy before the first Awake.
/// </summary>
public class ActivationTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each starts with its own world and an empty
    /// journal. The objects made with new SceneObject are given no world, so one has to be current
    /// before a test body runs.
    /// </summary>
    private readonly World _world = new World().MakeCurrent();
    private readonly List<string> _log = [];

    public ActivationTests() { Recorder.CurrentJournal = _log; }

    /// <summary>A building-like template: "Building" with a recorder, "Model/Child" below it with a marker.</summary>
    private static (SceneObject Root, Recorder Rec) Building(bool active)
    {
        // The root's own active flag is set before anything else is added, so an inactive building
        // stays asleep when it is instantiated. Model has no recorder and so leaves no lines in
        // the journal.
        var root = SceneObject.CreateTemplate("Building");
        root.SetActive(active);
        var rec = root.AddComponent<Recorder>();
        var model = SceneObject.CreateTemplate("Model");
        model.Transform.SetParent(root.Transform, false);
        var child = SceneObject.CreateTemplate("Child");
        child.Transform.SetParent(model.Transform, false);
        child.AddComponent<Marker>();
        child.AddComponent<Recorder>();
        return (root, rec);
    }

    /// <summary>
    /// A missing child prints as "child=" with nothing after it, so a subtree not yet attached
    /// reads differently from one that is attached but inactive ("child=False").
    /// </summary>
    private static string Sight(SceneObject self) =>
        $"marker={self.GetComponentInChildren<Marker>() != null} " +
        $"child={self.Transform.Find("Model/Child")?.SceneObject.ActiveInHierarchy}";

    public static TheoryData<string> Activations => ["instantiate", "set active", "re-parent under active", "load"];

    [Theory]
    [MemberData(nameof(Activations))]
    public void ParentAwakeSeesItsWholeSubtreeActive(string how)
    {
        // Only "set active" starts from an inactive template; the other ways need the root's own
        // flag on, so that the instantiation, the new parent or the load is what wakes it.
        var (template, rec) = Building(active: how != "set active");
        string? seen = null;
        // The action is set on the template's recorder, yet in three of the four ways it has to
        // run on a copy, so the test also relies on Instantiate carrying it over.
        rec.OnAwake = self => seen = Sight(self.SceneObject);
        SceneObject obj;
        switch (how)
        {
            case "instantiate":
                obj = _world.Instantiate(template);
                break;
            case "set active":
                obj = _world.Instantiate(template);
                // Nothing may have woken yet, or the sight recorded would not be that of the
                // SetActive call below.
                Assert.Null(seen);
                obj.SetActive(true);
                break;
            case "re-parent under active":
                // The copy is active itself but has an inactive parent, so its Awake has to wait
                // until it moves under the active "Map".
                var hidden = new SceneObject("Hidden");
                hidden.SetActive(false);
                obj = _world.Instantiate(template, hidden.Transform);
                Assert.Null(seen);
                obj.Transform.SetParent(new SceneObject("Map").Transform, false);
                break;
            default:
                // A load puts the template itself into the scene, without a copy, so the object to
                // check is the template.
                _world.AddToScene(_world.CreateScene("map"), [template]);
                obj = template;
                break;
        }
        Assert.Equal("marker=True child=True", seen);
        // Still parent first, then the child, as before.
        Assert.Equal(["Building.Awake", "Building.OnEnable", "Child.Awake", "Child.OnEnable"], _log);
        Assert.True(obj.ActiveInHierarchy);
    }

    [Fact]
    public void AComponentOfTheFirstRootOfALoadFindsTheOtherRootsByNameAndTag()
    {
        var map = SceneObject.CreateTemplate("SceneRoot");
        // The recorder sits on the first root in the list, so its Awake would run before the later
        // roots were active if the load woke them one by one.
        var rec = map.AddComponent<Recorder>();
        var spawn = SceneObject.CreateTemplate("SpawnPoints");
        var worldRoot = SceneObject.CreateTemplate("World");
        worldRoot.Tag = "World";
        var locked = SceneObject.CreateTemplate("Locked");
        // An inactive root is the counter-example: the search by name has to pass over it even
        // though it belongs to the same load.
        locked.SetActive(false);
        string? seen = null;
        rec.OnAwake = _ => seen = $"{_world.Find("SpawnPoints") != null} {_world.FindWithTag("World") != null} {_world.Find("Locked") != null}";

        _world.AddToScene(_world.CreateScene("map"), [map, spawn, worldRoot, locked]);

        Assert.Equal("True True False", seen);
        Assert.False(locked.ActiveInHierarchy);
    }

    [Fact]
    public void CallbacksThatChangeTheHierarchyDuringABatchAreHonoured()
    {
        // The parent hides one child, moves another out, and destroys a third, all in its Awake.
        var root = SceneObject.CreateTemplate("P");
        var rec = root.AddComponent<Recorder>();
        foreach (var name in new[] { "Hide", "Move", "Kill", "Keep" })
        {
            var c = SceneObject.CreateTemplate(name);
            c.Transform.SetParent(root.Transform, false);
            c.AddComponent<Recorder>();
        }
        var elsewhere = new SceneObject("Elsewhere");
        elsewhere.SetActive(false);
        // The children are looked up from self, which is the copy being woken, so the template
        // keeps all four of its children.
        rec.OnAwake = self =>
        {
            var t = self.Transform;
            t.Find("Hide")!.SceneObject.SetActive(false);
            t.Find("Move")!.SetParent(elsewhere.Transform, false);
            _world.Destroy(t.Find("Kill")!.SceneObject);
        };

        var copy = _world.Instantiate(root);

        // Only "Keep" follows its parent. The hidden, moved and destroyed children were due in the
        // same batch but leave no line at all, and the destroyed one has no OnDestroy since it
        // never woke.
        Assert.Equal(["P.Awake", "P.OnEnable", "Keep.Awake", "Keep.OnEnable"], _log);
        var moved = elsewhere.Transform.Find("Move")!.SceneObject;
        Assert.False(moved.ActiveInHierarchy);
        Assert.False(copy.Transform.Find("Hide")!.SceneObject.ActiveInHierarchy);
        // With the journal emptied, the next steps show that the first Awake of the moved and the
        // hidden child was put off and not lost: each comes when that child becomes active, in the
        // order of the two calls.
        _log.Clear();
        elsewhere.SetActive(true);
        copy.Transform.Find("Hide")!.SceneObject.SetActive(true);
        Assert.Equal(["Move.Awake", "Move.OnEnable", "Hide.Awake", "Hide.OnEnable"], _log);
    }

    // ---- an animator asked to play before its own Awake ----

    private sealed class PlaysRunOnAwake : Component
    {
        /// <summary>
        /// An empty path means the component's own object; otherwise it is the path of a child
        /// below it.
        /// </summary>
        public string Path = "";
        protected internal override void Awake()
        {
            var target = Path.Length == 0 ? SceneObject : Transform.Find(Path)!.SceneObject;
            target.GetComponent<Animator>()!.Play("Run", 0, 0);
        }
    }

    /// <summary>
    /// "Run" moves its object from Y 0 to Y 1 in one second, while "Idle" has no tracks, so a Play
    /// call that was lost shows both in the state's name and in the position.
    /// </summary>
    private static Animator AddAnimator(SceneObject obj) => obj.AddComponent(new Animator
    {
        States =
        [
            new AnimatorState { Name = "Idle", Length = 1, Loop = true },
            new AnimatorState
            {
                Name = "Run", Length = 1, Loop = true,
                Tracks = [new AnimationTrack { Path = "", Property = AnimatedProperty.Position, Keys = [new AnimationKey { Time = 0 }, new AnimationKey { Time = 1, Value = new(0, 1, 0) }] }],
            },
        ],
    }) as Animator ?? throw new InvalidOperationException();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnimatorPlayedBeforeItsAwakeKeepsTheState(bool fromParent)
    {
        var root = SceneObject.CreateTemplate("Model");
        var holder = root;
        if (fromParent)
        {
            holder = SceneObject.CreateTemplate("Body");
            holder.Transform.SetParent(root.Transform, false);
        }
        // The player is added before the animator, so on a shared object its Awake comes first;
        // with the animator on "Body" it comes first because parents wake before children.
        root.AddComponent(new PlaysRunOnAwake { Path = fromParent ? "Body" : "" });
        AddAnimator(holder);

        SceneObject copy;
        // The capture has to surround Instantiate, since the Awake that calls Play runs inside it.
        // Only errors that name this component count.
        using (var log = new LogCapture())
        {
            copy = _world.Instantiate(root);
            Assert.DoesNotContain(log.Errors, e => e.Contains(nameof(PlaysRunOnAwake), StringComparison.Ordinal));
        }

        var animator = (fromParent ? copy.Transform.Find("Body")!.SceneObject : copy).GetComponent<Animator>()!;
        Assert.Equal("Run", animator.CurrentStateName);
        // 15 frames of 1/30 s make 0.5 s, half of the one-second rise from 0 to 1, hence the
        // expected Y of 0.5.
        Frames.Run(_world, 15, 1f / 30f);
        Assert.Equal(0.5f, animator.Transform.LocalPosition.Y, 0.01f);
    }

    // ---- calls on destroyed objects ----

    [Fact]
    public void CallsOnADestroyedObjectAreIgnored()
    {
        var pool = new SceneObject("Pool");
        var dead = new SceneObject("Cash");
        _world.Destroy(dead);
        _log.Clear();

        dead.Transform.SetParent(pool.Transform, false);
        dead.SetActive(false);
        dead.SetActive(true);
        // AddComponent still returns an object here, so callers need no null check, but it is not
        // alive, is not found on its owner and never wakes.
        var added = dead.AddComponent<Recorder>();

        Assert.Equal(0, pool.Transform.ChildCount);
        Assert.Null(pool.Transform.Find("Cash"));
        Assert.False(added.IsAlive());
        Assert.Null(dead.GetComponent<Recorder>());
        Assert.Empty(_log);

        // A live object is not put under a destroyed one either, nor a copy made there.
        var live = new SceneObject("Live");
        live.Transform.SetParent(dead.Transform, false);
        Assert.Null(live.Transform.Parent);
        var template = SceneObject.CreateTemplate("Tip");
        template.AddComponent<Recorder>();
        // The copy asked for under a destroyed parent also comes back as a dead object and not as
        // null, and its recorder writes nothing.
        var copy = _world.Instantiate(template, dead.Transform);
        Assert.False(copy.IsAlive());
        Assert.Equal(0, dead.Transform.ChildCount);
        Assert.Empty(_log);
    }

    [Fact]
    public void AnObjectBeingDestroyedCannotLeaveItsDyingTree()
    {
        // A component that puts its object back under "Pool" when it is switched off, as a
        // pooled bill under a map root that is destroyed with the map.
        var pool = new SceneObject("Pool");
        var map = new SceneObject("Map");
        var bill = new SceneObject("Cash");
        bill.Transform.SetParent(map.Transform, false);
        var r = bill.AddComponent<Recorder>();
        var keeper = new SceneObject("Keeper");
        bool sawBeingDestroyed = false;
        // Runs while Destroy(map) is under way and tries three ways out: moving to a live parent,
        // switching back on, and taking a live object into the dying tree.
        r.OnDisableAction = self =>
        {
            sawBeingDestroyed = self.SceneObject.IsBeingDestroyed;
            self.Transform.SetParent(pool.Transform, false);
            self.SceneObject.SetActive(true);
            keeper.Transform.SetParent(self.Transform, false);
        };

        _world.Destroy(map);

        // Proves that the action ran and ran during the teardown; without it the checks below
        // could pass with no attempt made.
        Assert.True(sawBeingDestroyed);
        Assert.Equal(0, pool.Transform.ChildCount);
        Assert.False(bill.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.Null(keeper.Transform.Parent);
        // The bill woke when its recorder was added, so its Awake and OnEnable lines are filtered
        // out. What remains has to be one OnDisable and then one OnDestroy.
        Assert.Equal(["Cash.OnDisable", "Cash.OnDestroy"], _log.Where(l => l.StartsWith("Cash.", StringComparison.Ordinal) && !l.EndsWith("Awake", StringComparison.Ordinal) && !l.EndsWith("OnEnable", StringComparison.Ordinal)));
    }
}
