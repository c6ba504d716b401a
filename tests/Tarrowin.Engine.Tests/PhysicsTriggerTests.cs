/*
 * Checks which trigger callbacks PhysicsWorld delivers, to whom and in which step, as colliders
 * meet, part, move, or get disabled, pooled or destroyed. Place builds an object with a collider
 * and, unless told otherwise, a TriggerProbe that writes its calls to the shared _log. Steps
 * advances the world, and Take returns the log and empties it, so an assertion sees the calls made
 * since the previous Take. Some tests also compare ContactCount, the number of pairs kept between
 * steps, with a count worked out by hand or by brute force.
 */
using System.Numerics;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>Writes every trigger callback as "object.Phase(other)" and can act inside it.</summary>
public class TriggerProbe : Behaviour
{
    /// <summary>
    /// Null leaves the probe silent, but it still counts as a listener, which is enough for its
    /// object's contacts to be tracked.
    /// </summary>
    public List<string>? Journal;
    public Action<TriggerProbe, Collider>? OnEnterAction, OnStayAction;

    private void Add(string phase, Collider other) => Journal?.Add($"{SceneObject.Name}.{phase}({other.SceneObject.Name})");
    /// <summary>
    /// The entry is written before the action runs, so the call stays on record even when the
    /// action destroys, pools or moves an object.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) { Add("Enter", other); OnEnterAction?.Invoke(this, other); }
    protected internal override void OnTriggerStay(Collider other) { Add("Stay", other); OnStayAction?.Invoke(this, other); }
    protected internal override void OnTriggerExit(Collider other) => Add("Exit", other);
}

public class PhysicsTriggerTests
{
    /// <summary>
    /// Equal to one fixed physics step, so a frame of this length runs one step and Steps(n) means
    /// n steps.
    /// </summary>
    private const float Step = 0.02f;
    private readonly World _world = new World().MakeCurrent();
    private readonly List<string> _log = [];

    /// <summary>
    /// The probe is optional because a pair with no listener on either side is not tracked, which
    /// some tests rely on. Position and trigger flag are set before the next step, so that step
    /// sees the finished object.
    /// </summary>
    private T Place<T>(string name, Vector3 position, bool trigger = false, bool probe = true) where T : Collider, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var c = obj.AddComponent<T>();
        c.IsTrigger = trigger;
        if (probe) obj.AddComponent<TriggerProbe>().Journal = _log;
        return c;
    }

    private void Steps(int n = 1) => Frames.Run(_world, n, Step);

    private List<string> Take()
    {
        var copy = _log.ToList();
        _log.Clear();
        return copy;
    }

    [Fact]
    public void EnterThenOneStayPerStepThenExitGoToBothObjects()
    {
        var pad = Place<BoxCollider>("pad", Vector3.Zero, trigger: true);
        var walker = Place<SphereCollider>("walker", new Vector3(5, 0, 0));
        Steps();
        Assert.Empty(Take());

        // At 0.6 from the pad's centre the walker overlaps it; at 1.1, further down, it does not.
        // The trigger's own call is expected before the other object's.
        walker.Transform.Position = new Vector3(0.6f, 0, 0);
        Steps();
        Assert.Equal(["pad.Enter(walker)", "walker.Enter(pad)"], Take());
        Steps(3);
        Assert.Equal(3, _log.Count(l => l == "pad.Stay(walker)"));
        Assert.Equal(3, _log.Count(l => l == "walker.Stay(pad)"));
        Assert.Equal(6, Take().Count);

        walker.Transform.Position = new Vector3(1.1f, 0, 0);
        Steps();
        Assert.Equal(["pad.Exit(walker)", "walker.Exit(pad)"], Take());
        Steps();
        Assert.Empty(Take());

        // Stay counts physics steps, not frames: 0.1 s of frames at 60 Hz is 5 steps.
        walker.Transform.Position = Vector3.Zero;
        Steps();
        Take();
        // Six frames of 1/60 s make 0.1 s, and 0.1 / 0.02 = 5, so at least one of the frames runs
        // no step and adds no stay.
        for (int i = 0; i < 6; i++) _world.RunFrame(Frames.Step);
        Assert.Equal(5, _log.Count(l => l == "pad.Stay(walker)"));
    }

    [Fact]
    public void TwoTriggersReportToEachOtherAndSolidPairsReportNothing()
    {
        Place<SphereCollider>("a", Vector3.Zero, trigger: true);
        Place<SphereCollider>("b", new Vector3(0.5f, 0, 0), trigger: true);
        Place<BoxCollider>("wall", new Vector3(-0.5f, 0, 0));
        Place<BoxCollider>("crate", new Vector3(-0.9f, 0, 0));
        Steps();
        var log = Take();
        Assert.Contains("a.Enter(b)", log);
        Assert.Contains("b.Enter(a)", log);
        Assert.Contains("a.Enter(wall)", log);
        Assert.DoesNotContain(log, l => l.StartsWith("wall.Enter(crate)") || l.StartsWith("crate.Enter(wall)"));
        // Three pairs report to both sides: a-b, a-wall and a-crate, the last 0.9 apart. The pair
        // b-wall is 1.0 apart and does not meet.
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void ColliderDestroyedInsideItsOwnEnterGetsNothingMoreAndNoExit()
    {
        var pad = Place<BoxCollider>("pad", Vector3.Zero, trigger: true);
        Place<SphereCollider>("a", Vector3.Zero);
        Place<SphereCollider>("b", new Vector3(0.2f, 0, 0));
        bool finished = false;
        // Destroy is called while the pad's contacts are still being delivered; the flag proves
        // that the callback runs on to its end afterwards.
        pad.GetComponent<TriggerProbe>()!.OnEnterAction = (self, _) =>
        {
            _world.Destroy(self.SceneObject);
            finished = true;
        };
        Steps();
        // The pad's own callback finishes; the other side is not told about a destroyed pad,
        // and the pad's second contact of the step is skipped.
        Assert.True(finished);
        var log = Take();
        Assert.Single(log);
        Assert.StartsWith("pad.Enter(", log[0]);
        Steps(2);
        Assert.Empty(Take());
        // The objects a and b still overlap, but both are solid, so no contact remains.
        Assert.Equal(0, _world.GetService<PhysicsWorld>().ContactCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    public void AVolumeSpawnedInACallbackGetsEnterBeforeStayAtAnyGameSpeed(float speed)
    {
        // At speed 8 a 60 Hz frame runs 6 or 7 fixed steps; the pay spot made in the first
        // step's callback must be started in time for its first contact in the next one.
        _world.Time.TimeScale = speed;
        var spawner = Place<BoxCollider>("spawner", Vector3.Zero, trigger: true);
        Place<CapsuleCollider>("player", Vector3.Zero, probe: false);
        spawner.GetComponent<TriggerProbe>()!.OnEnterAction = (self, other) =>
        {
            if (other.SceneObject.Name != "player") return;
            // Cleared so that one spot is made. The spot also overlaps the spawner, itself a
            // trigger, and the filter on "(player)" below leaves those lines out.
            self.OnEnterAction = null;
            var spot = new SceneObject("spot");
            spot.AddComponent<BoxCollider>().IsTrigger = true;
            spot.AddComponent<TriggerProbe>().Journal = _log;
        };
        // At speed 1, 8 frames make 0.133 s of game time, or 6 steps; at speed 8, 2 frames make
        // 0.267 s, or 13 steps.
        Frames.Run(_world, speed > 1 ? 2 : 8);

        var spot = _log.Where(l => l.StartsWith("spot.", StringComparison.Ordinal) && l.EndsWith("(player)", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(spot);
        Assert.Equal("spot.Enter(player)", spot[0]);
        Assert.All(spot.Skip(1), l => Assert.Equal("spot.Stay(player)", l));
        int steps = _world.GetService<PhysicsWorld>().StepCount;
        // Step 1 creates the spot and step 2 gives the enter, so the remaining steps give one stay
        // each: 6 steps leave 4 stays, 13 leave 11.
        Assert.Equal(steps - 2, spot.Count - 1);
    }

    [Fact]
    public void RecycledIntoAHiddenPoolAndBackGivesNoExitThenAFreshEnter()
    {
        var pool = new SceneObject("Pool") { HidesSubtree = true };
        var pad = Place<BoxCollider>("pad", Vector3.Zero, trigger: true);
        Place<CapsuleCollider>("player", Vector3.Zero);
        int stays = 0;
        pad.GetComponent<TriggerProbe>()!.OnStayAction = (self, _) =>
        {
            // The second stay falls in step 3. The pad is pooled inside its own call, so the
            // player's matching stay is dropped and step 4 adds nothing.
            if (++stays == 2) self.Transform.SetParent(pool.Transform, false);
        };
        Steps(4);
        Assert.Equal(["pad.Enter(player)", "player.Enter(pad)", "pad.Stay(player)", "player.Stay(pad)", "pad.Stay(player)"], Take());

        // The contact was forgotten while the pad was hidden, so meeting the same player again
        // counts as new.
        pad.Transform.SetParent(null, false);
        pad.Transform.Position = Vector3.Zero;
        Steps();
        Assert.Equal(["pad.Enter(player)", "player.Enter(pad)"], Take());
    }

    /// <summary>
    /// Covers a disabled collider, a deactivated object and a destroyed collider. None gives an
    /// exit, to either side, and the first two enter afresh once they are back.
    /// </summary>
    [Fact]
    public void DisabledDeactivatedOrDestroyedContactsDropSilentlyAndComeBackAsEnter()
    {
        var pad = Place<BoxCollider>("pad", Vector3.Zero, trigger: true);
        var player = Place<SphereCollider>("player", Vector3.Zero);
        Steps();
        Take();

        player.Enabled = false;
        Steps(2);
        Assert.Empty(Take());
        player.Enabled = true;
        Steps();
        Assert.Equal(["pad.Enter(player)", "player.Enter(pad)"], Take());

        pad.SceneObject.SetActive(false);
        Steps();
        pad.SceneObject.SetActive(true);
        Steps();
        Assert.Equal(["pad.Enter(player)", "player.Enter(pad)"], Take());

        // Destroys the collider alone; the probe on the same object is left in place and still
        // hears no exit.
        _world.Destroy(player);
        Steps();
        Assert.Empty(Take());
    }

    [Fact]
    public void CallbackThatDeactivatesAnotherColliderSkipsItsLaterCallbacksInTheStep()
    {
        var pad = Place<BoxCollider>("pad", Vector3.Zero, trigger: true);
        var first = Place<SphereCollider>("first", new Vector3(-0.2f, 0, 0));
        var second = Place<SphereCollider>("second", new Vector3(0.2f, 0, 0));
        pad.GetComponent<TriggerProbe>()!.OnEnterAction = (_, other) =>
        {
            // Covers both delivery orders: if first is reached first, second is switched off
            // before its contact comes up; if second is reached first, it is switched off inside
            // the pad's call, before its own side is told.
            if (other == first) second.SceneObject.SetActive(false);
            if (other == second) second.SceneObject.SetActive(false);
        };
        Steps();
        var log = Take();
        Assert.Contains("pad.Enter(first)", log);
        Assert.Contains("first.Enter(pad)", log);
        // Whichever came first, the second never hears from the pad once it is inactive.
        Assert.DoesNotContain("second.Enter(pad)", log);
    }

    [Fact]
    public void MovedInsideACallbackIsSeenAtItsNewPlaceByTheNextStep()
    {
        var pad = Place<BoxCollider>("pad", Vector3.Zero, trigger: true);
        var other = Place<SphereCollider>("guest", Vector3.Zero);
        // The overlap was found before the callbacks ran, so the guest still gets its enter
        // although it is already at x = 10. The exit comes from the next step's search.
        pad.GetComponent<TriggerProbe>()!.OnEnterAction = (_, c) => c.Transform.Position = new Vector3(10, 0, 0);
        Steps();
        Assert.Equal(["pad.Enter(guest)", "guest.Enter(pad)"], Take());
        Steps();
        Assert.Equal(["pad.Exit(guest)", "guest.Exit(pad)"], Take());
        Assert.Equal(new Vector3(10, 0, 0), other.Transform.Position);
    }

    [Fact]
    public void TriggerSpawnedOrMovedUnderAStandingColliderEntersAtTheFirstStep()
    {
        Place<CapsuleCollider>("player", new Vector3(3, 1, 3));
        Steps();
        var template = SceneObject.CreateTemplate("spot");
        template.AddComponent<BoxCollider>().IsTrigger = true;
        var spawned = _world.Instantiate(template);
        spawned.AddComponent<TriggerProbe>().Journal = _log;
        // Moved after the instantiation but before the step, so the step must use the current
        // position and not the one at which the copy was made.
        spawned.Transform.Position = new Vector3(3, 1, 3);
        Steps();
        Assert.Equal(["spot.Enter(player)", "player.Enter(spot)"], Take());

        var moving = Place<BoxCollider>("mover", new Vector3(-5, 1, 3), trigger: true);
        Steps();
        Take();
        moving.Transform.Position = new Vector3(3, 1.2f, 3.2f);
        Steps();
        Assert.Contains("mover.Enter(player)", Take());
    }

    [Fact]
    public void BehaviourGetsTriggerCallbacksOnlyOnceStartedAndWhileEnabled()
    {
        var pad = Place<BoxCollider>("pad", Vector3.Zero, trigger: true, probe: false);
        Place<SphereCollider>("p", Vector3.Zero, probe: false);
        Steps();
        var late = pad.SceneObject.AddComponent<TriggerProbe>();
        late.Journal = _log;
        late.Enabled = false;
        Steps();
        Assert.Empty(Take());
        // The contact was already held while the probe was disabled, so enabling it does not
        // restart the contact: its first call is a stay and not an enter.
        late.Enabled = true;
        Steps();
        Assert.Equal(["pad.Stay(p)"], Take());
    }

    [Fact]
    public void GridsFindExactlyTheOverlapsThatAllPairsWouldFindAsThingsSettleAndChange()
    {
        var rng = new Random(7);
        var all = new List<Collider>();
        // Every object listens (pairs nobody listens to are not tracked), none writes a journal.
        for (int i = 0; i < 400; i++)
        {
            var p = new Vector3(rng.NextSingle() * 30 - 15, rng.NextSingle() * 2, rng.NextSingle() * 30 - 15);
            Collider c = (i % 3) switch
            {
                0 => Place<BoxCollider>("b" + i, p, trigger: i % 2 == 0, probe: false),
                1 => Place<SphereCollider>("s" + i, p, trigger: i % 2 == 0, probe: false),
                _ => Place<CapsuleCollider>("c" + i, p, trigger: i % 2 == 0, probe: false),
            };
            c.SceneObject.AddComponent<TriggerProbe>();
            c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6, rng.NextSingle() * 6, 0);
            if (c is BoxCollider box) box.Size = new Vector3(0.2f + rng.NextSingle() * 3, 1, 0.2f + rng.NextSingle());
            all.Add(c);
        }
        // One wide floor that overlaps many cells takes the large-collider path.
        var floor = Place<BoxCollider>("floor", new Vector3(0, -0.4f, 0), probe: false);
        floor.SceneObject.AddComponent<TriggerProbe>();
        floor.Size = new Vector3(40, 1, 40);
        all.Add(floor);
        var physics = _world.GetService<PhysicsWorld>();

        // Counts by brute force what the grids must find: 401 colliders make 401 * 400 / 2 = 80200
        // pairs, with j starting at i + 1 so that a pair counts once. It repeats the contact rule:
        // both sides active and enabled, at least one a trigger, shapes overlapping. The
        // comparison holds because every object here has a probe; an unheard pair would be missing
        // from ContactCount.
        void Check()
        {
            int expected = 0;
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                {
                    var a = all[i];
                    var b = all[j];
                    if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
                    if ((a.IsTrigger || b.IsTrigger) && ShapeGeometry.Overlaps(a.Shape, b.Shape)) expected++;
                }
            // Without this, a scene with no overlaps would pass with zero on both sides.
            Assert.True(expected > 100);
            Assert.Equal(expected, physics.ContactCount);
        }

        Steps();
        Check();
        Steps(30);           // everything has settled into the static grid
        Check();
        for (int round = 0; round < 3; round++)
        {
            foreach (var c in all)
            {
                if (c == floor) continue;
                // Values 4 to 11 change nothing, so about two thirds of the colliders stay settled
                // while others move, switch on or off, change their trigger flag or, for spheres,
                // their size.
                switch (rng.Next(12))
                {
                    case 0: c.Transform.Position += new Vector3(rng.NextSingle() * 4 - 2, 0, rng.NextSingle() * 4 - 2); break;
                    case 1: c.Enabled = !c.Enabled; break;
                    case 2: c.IsTrigger = !c.IsTrigger; break;
                    case 3: if (c is SphereCollider s) s.Radius = 0.2f + rng.NextSingle(); break;
                }
            }
            Steps();
            Check();
            Steps(30);
            Check();
        }
    }

    [Fact]
    public void ACrowdNobodyListensToKeepsNoContactsAndAListenerAddedInsideGetsItsEnter()
    {
        // Twenty overlapping trigger volumes with no callbacks: no pair is tracked.
        var crowd = new List<Collider>();
        for (int i = 0; i < 20; i++) crowd.Add(Place<CapsuleCollider>("c" + i, new Vector3(i * 0.05f, 0, 0), trigger: true, probe: false));
        var physics = _world.GetService<PhysicsWorld>();
        Steps(30);
        Assert.Equal(0, physics.ContactCount);

        // A pad that listens sees each of them, and nothing else.
        Place<BoxCollider>("pad", Vector3.Zero, trigger: true);
        Steps();
        Assert.Equal(20, Take().Count(l => l.StartsWith("pad.Enter(", StringComparison.Ordinal)));
        Assert.Equal(20, physics.ContactCount);

        // A still member of the crowd gains a listener: it gets an enter for each crowd member it
        // overlaps (its contact with the pad was already kept, so that one goes on as a stay);
        // losing the listener again drops those contacts and keeps the pad's.
        var probe = crowd[3].SceneObject.AddComponent<TriggerProbe>();
        probe.Journal = _log;
        Steps();
        var log = Take();
        Assert.Equal(19, log.Count(l => l.StartsWith("c3.Enter(", StringComparison.Ordinal)));
        Assert.DoesNotContain("c3.Enter(pad)", log);
        Assert.Contains("c3.Stay(pad)", log);
        // The pad has 20 pairs, and c3 adds 19 with the rest of the crowd; c3 and the pad are one
        // pair, already among the 20.
        Assert.Equal(39, physics.ContactCount);
        Steps();
        Assert.Equal(20, Take().Count(l => l.StartsWith("c3.Stay(", StringComparison.Ordinal)));
        _world.Destroy(probe);
        Steps();
        Assert.Equal(20, physics.ContactCount);
        Assert.Equal(20, Take().Count(l => l.StartsWith("pad.Stay(", StringComparison.Ordinal)));
    }

    [Fact]
    public void ListenersAddedToOrTakenFromAnObjectInAContactGetTheirCallsFromTheNextStep()
    {
        // The receivers of an object are kept between steps: each change of its components must show.
        Place<BoxCollider>("pad", Vector3.Zero, trigger: true);
        var walker = Place<SphereCollider>("walker", new Vector3(0.5f, 0, 0));
        var first = walker.SceneObject.GetComponent<TriggerProbe>()!;
        Steps();
        Take();
        // Runs one step and counts the walker's stays with the pad. Probes on the same object
        // write the same text, so the number equals the enabled probes on the walker that write to
        // _log.
        int StaysPerStep()
        {
            Steps();
            return Take().Count(l => l == "walker.Stay(pad)");
        }
        Assert.Equal(1, StaysPerStep());
        var second = walker.SceneObject.AddComponent<TriggerProbe>();
        second.Journal = _log;
        Steps(); // a behaviour gets trigger calls once started
        Take();
        Assert.Equal(2, StaysPerStep());
        _world.Destroy(first);
        Assert.Equal(1, StaysPerStep());
        second.Enabled = false;
        Assert.Equal(0, StaysPerStep());
        second.Enabled = true;
        Assert.Equal(1, StaysPerStep());
        // One added inside the pad's own call, on the other side of the contact, joins in as well.
        var pad = _world.Find("pad")!.GetComponent<TriggerProbe>()!;
        TriggerProbe? late = null;
        // The ??= adds one probe at the first stay and none later. Its Journal is null until it is
        // set below, so its calls do not show in the log before then.
        pad.OnStayAction = (_, other) => late ??= other.SceneObject.AddComponent<TriggerProbe>();
        Steps();
        Assert.NotNull(late);
        Take();
        late!.Journal = _log;
        Assert.Equal(2, StaysPerStep());
    }

    [Theory]
    [InlineData(1e10f, 0f)]
    [InlineData(-1e10f, 3e9f)]
    [InlineData(0f, float.MaxValue / 4)]
    public void ThingsFarBeyondTheGridsNumberingStillMeetAndTheStepEnds(float x, float z)
    {
        // Cell numbers out there do not fit a whole number: such bounds must not be walked cell by cell.
        var far = new Vector3(x, 0, z);
        // Floats near 1e10 are 1024 apart, so in the first two rows the 0.3 offset vanishes and
        // pad and walker share one position. In the third row x is 0 and the offset survives.
        Place<BoxCollider>("pad", far, trigger: true);
        Place<SphereCollider>("walker", far + new Vector3(0.3f, 0, 0));
        var near = Place<SphereCollider>("near", Vector3.Zero);
        // The steps run on a background thread so that an endless walk over cells fails at the 20
        // second limit and does not hang the test run. Join also ensures that the log is read
        // after the writing has ended.
        var stepping = new Thread(() => Steps(2)) { IsBackground = true };
        stepping.Start();
        Assert.True(stepping.Join(TimeSpan.FromSeconds(20)), "two physics steps did not end");
        var log = Take();
        Assert.Contains("pad.Enter(walker)", log);
        Assert.DoesNotContain(log, l => l.Contains("near", StringComparison.Ordinal));

        // One that moves out there and back is filed in cells again.
        near.Transform.Position = far;
        Steps();
        Assert.Contains("pad.Enter(near)", Take());
        near.Transform.Position = new Vector3(5, 0, 0);
        Steps();
        Assert.Contains("pad.Exit(near)", Take());
    }
}
