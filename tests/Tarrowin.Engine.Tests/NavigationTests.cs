/*
 * Drives navigation agents through a small physics scene in fixed frames and checks where they
 * walk, stop and wait. The constructor places the colliders, adds the surface, runs one frame and
 * then takes the service whose grid the tests use. Most tests then make agents, give them
 * destinations and step the world, reading state between frames. xUnit makes a new instance for
 * each test, so a changed search budget, time scale or grid stays within the test that set it.
 */
using System.Numerics;
using Tarrowin.Engine.Navigation;
using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>
/// A 20 x 20 m floor with a wall across the middle (x -0.5..0.5, z -6..6) and, in one corner,
/// a walled pen (x 6..9, z 6..9) that nothing outside can reach.
/// </summary>
public class NavigationTests
{
    private const float Frame = Frames.Step;
    /// <summary>
    /// Initialisers run in the order written, so this world is current before _map is created,
    /// which is not told its world.
    /// </summary>
    private readonly World _world = new World().MakeCurrent();
    private readonly SceneObject _map = new("Map");
    private readonly NavigationService _nav;

    public NavigationTests()
    {
        // The floor box is 1 m thick and centred at -0.5, so its top lies at y = 0, the height
        // expected of projected points.
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).Layer = Layers.NameToLayer("Ground");
        Box("Wall", new Vector3(0, 1, 0), new Vector3(1, 2, 12));
        // The pen walls are 3.2 m long around a 3 m square, so they overlap at the corners and
        // leave no gap.
        Box("PenW", new Vector3(6, 1, 7.5f), new Vector3(0.2f, 2, 3.2f));
        Box("PenE", new Vector3(9, 1, 7.5f), new Vector3(0.2f, 2, 3.2f));
        Box("PenS", new Vector3(7.5f, 1, 6), new Vector3(3.2f, 2, 0.2f));
        Box("PenN", new Vector3(7.5f, 1, 9), new Vector3(3.2f, 2, 0.2f));
        var sign = Box("Sign", new Vector3(-5, 2.5f, -5), new Vector3(2, 0.2f, 2));   // overhead: no obstacle
        sign.AddComponent<NavigationArea>().Kind = NavigationAreaKind.Obstacle;
        Box("Trigger", new Vector3(-5, 0.5f, 5), new Vector3(2, 1, 2)).GetComponent<BoxCollider>()!.IsTrigger = true;
        // The surface is added after the boxes stand, and the frame is run before the service is
        // taken, because tests read its Grid at once.
        _map.AddComponent<NavigationSurface>();
        Frames.Run(_world, 1, Frame);
        _nav = _world.GetService<NavigationService>();
    }

    private SceneObject Box(string name, Vector3 centre, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(_map.Transform);
        obj.Transform.Position = centre;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>
    /// The position is set before the component is added, because an agent that is enabled snaps to
    /// the walkable area near where it stands. The parent comes first, so that the position given
    /// is the one the agent starts from.
    /// </summary>
    private NavigationAgent Agent(Vector3 at, float stopping = 0.17f, Transform? parent = null)
    {
        var obj = new SceneObject("npc");
        if (parent != null) obj.Transform.SetParent(parent);
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavigationAgent>();
        agent.Speed = 3f;
        agent.StoppingDistance = stopping;
        return agent;
    }

    /// <summary>
    /// Tests against the wall itself, not the wider strip that the grid blocks, and touching its
    /// faces does not count. A 10 m segment is sampled every 2.5 cm, both ends included.
    /// </summary>
    private static bool CrossesWall(Vector3 a, Vector3 b)
    {
        // The segment against the wall's footprint (x -0.5..0.5, z -6..6), sampled finely.
        for (int i = 0; i <= 400; i++)
        {
            var p = Vector3.Lerp(a, b, i / 400f);
            if (MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 6f) return true;
        }
        return false;
    }

    /// <summary>
    /// Steps until the velocity is zero and returns the number of frames that took. An agent
    /// already standing still gives 1, so callers set a destination first. The move of each frame
    /// is checked against the wall on the way.
    /// </summary>
    private int WalkUntilAtRest(NavigationAgent agent, int maxFrames = 1200)
    {
        for (int f = 1; f <= maxFrames; f++)
        {
            var before = agent.Transform.Position;
            Frames.Run(_world, 1, Frame);
            Assert.False(CrossesWall(before, agent.Transform.Position), $"walked through the wall at frame {f}");
            if (agent.Velocity == Vector3.Zero) return f;
        }
        Assert.Fail("the agent never came to rest");
        // Not reached, since Assert.Fail throws; the method still needs a value on this path.
        return -1;
    }

    [Fact]
    public void BuildMarksGroundObstaclesAndLeavesOutTriggersAndHighObstacles()
    {
        var grid = _nav.Grid!;
        // 20 m across 100 cells makes a cell 0.2 m wide.
        Assert.Equal(100, grid.Width);
        Assert.True(grid.IsWalkable(new Vector3(-5, 0, 5)), "trigger volumes do not block");
        Assert.True(grid.IsWalkable(new Vector3(-5, 0, -5)), "an obstacle above the agent height does not block");
        // The wall's face is at x = 0.5: a point 0.1 m from it is blocked, while the next one, 0.4
        // m away, is free.
        Assert.False(grid.IsWalkable(new Vector3(0.6f, 0, 0)), "the wall is widened by the agent radius");
        Assert.True(grid.IsWalkable(new Vector3(0.9f, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(7.5f, 0, 9)));
        // The sample is taken 5 m up and must come down to the floor without moving sideways.
        Assert.True(grid.SamplePosition(new Vector3(3, 5, 3), out var onFloor));
        Assert.Equal(new Vector3(3, 0, 3), onFloor);
        // One region is the floor around the walls, the other the inside of the pen.
        Assert.Equal(2, grid.RegionCount);
    }

    [Fact]
    public void PathGoesAroundTheWallWithFewCorners()
    {
        var path = new NavigationPath();
        Assert.Equal(NavigationPathStatus.Complete, _nav.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        Assert.Equal(new Vector3(-5, 0, 0), path[0]);
        Assert.Equal(new Vector3(5, 0, 0), path.End);
        // The count includes both ends, so this allows one to three turns.
        Assert.InRange(path.CornerCount, 3, 5);
        for (int i = 1; i < path.CornerCount; i++) Assert.False(CrossesWall(path[i - 1], path[i]));
        // Around one end of the wall: about 2 x hypot(5, 6.25).
        Assert.InRange(path.Length, 15.5f, 17f);

        // The same path object is used again with a clear line ahead, so the earlier corners must
        // be gone and the two ends alone remain.
        Assert.Equal(NavigationPathStatus.Complete, _nav.CalculatePath(new Vector3(-5, 0, 0), new Vector3(-2, 0, 3), path));
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void AgentWalksAroundAndStopsWithinTheStoppingDistanceWithZeroVelocity()
    {
        var agent = Agent(new Vector3(-5, 0, 0));
        // With budget left, the search runs inside SetDestination: the path and a velocity are
        // there before any frame has run.
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.False(agent.PathPending);
        Assert.True(agent.RemainingDistance > agent.StoppingDistance);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);
        Frames.Run(_world, 30, Frame);
        Assert.Equal(3f, agent.Velocity.Length(), 1e-3f);
        // Turned toward the velocity while walking.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(agent.Velocity)) > 0.99f);

        int frames = WalkUntilAtRest(agent);
        // About 16 m less the stopping distance takes 5.3 s at 3 m/s, and half a second of it was
        // walked above, which leaves roughly 4.8 s.
        Assert.InRange(frames * Frame, 4.5f, 6f);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
        // A frame covers 0.05 m, so an agent that halts in the first frame within 0.17 m still has
        // more than 0.1 m left. Less would mean that it walked on.
        Assert.True(agent.RemainingDistance > 0.1f);
        Assert.True(agent.HasPath);

        // At rest the rotation is the caller's.
        agent.Transform.Forward = Vector3.UnitX;
        var rest = agent.Transform.Position;
        Frames.Run(_world, 10, Frame);
        Assert.Equal(rest, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        VectorAssert.Near(Vector3.UnitX, agent.Transform.Forward);
    }

    [Fact]
    public void ZeroStoppingDistanceEndsExactlyOnTheDestinationAndGameSpeedScalesTheWalk()
    {
        var agent = Agent(new Vector3(-5, 0, -8), stopping: 0);
        agent.SetDestination(new Vector3(-5, 0, -2));
        Frames.Run(_world, 30, Frame);
        // 30 frames at 3 m/s cover 1.5 m, a frame being a sixtieth of a second. The next 10 frames
        // at double time cover 1 m, and at time scale 0 none.
        Assert.Equal(-8f + 1.5f, agent.Transform.Position.Z, 1e-3f);
        _world.Time.TimeScale = 2;
        Frames.Run(_world, 10, Frame);
        Assert.Equal(-6.5f + 1f, agent.Transform.Position.Z, 1e-3f);
        _world.Time.TimeScale = 0;
        Frames.Run(_world, 10, Frame);
        Assert.Equal(-5.5f, agent.Transform.Position.Z, 1e-3f);
        _world.Time.TimeScale = 1;
        WalkUntilAtRest(agent);
        // Equality is exact, so the last step has to land on the destination instead of passing it
        // or halting just short.
        Assert.Equal(new Vector3(-5, 0, -2), agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    /// <summary>
    /// Partial is expected where the target is walkable ground that the agent cannot get to. Points
    /// in the wall or off the floor are moved to the nearest reachable place and count as Complete.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, NavigationPathStatus.Complete)]      // inside the wall
    [InlineData(30f, 0f, 2f, NavigationPathStatus.Complete)]     // beyond the floor's edge
    [InlineData(7.5f, 0f, 7.5f, NavigationPathStatus.Partial)]   // inside the closed pen
    public void DestinationsOffTheAreaAreProjectedAndTheAgentArrives(float x, float y, float z, NavigationPathStatus status)
    {
        var target = new Vector3(x, y, z);
        var agent = Agent(new Vector3(-5, 0, 2));
        Assert.True(agent.SetDestination(target));
        Assert.Equal(status, agent.PathStatus);
        var reported = agent.Destination;
        Assert.Equal(0f, reported.Y);
        Assert.True(_nav.Grid!.IsWalkable(reported));
        // The reported point is the nearest reachable one: nothing reachable is much nearer.
        float nearest = float.MaxValue;
        // A scan in 0.1 m steps finds the nearest walkable point independently of the service. For
        // the pen case its inside is left out, since those points are walkable but closed to the
        // agent.
        for (float px = -10; px <= 10; px += 0.1f)
            for (float pz = -10; pz <= 10; pz += 0.1f)
            {
                var p = new Vector3(px, 0, pz);
                if (!_nav.Grid.IsWalkable(p) || (status == NavigationPathStatus.Partial && px > 6 && px < 9 && pz > 6 && pz < 9)) continue;
                nearest = MathF.Min(nearest, Vector2.Distance(new(px, pz), new(x, z)));
            }
        // The slack covers the coarse scan, which can miss the truly nearest point.
        Assert.InRange(Vector2.Distance(new(reported.X, reported.Z), new(x, z)), 0, nearest + 0.15f);
        WalkUntilAtRest(agent);
        // Arrival is measured against the projected destination, not the target asked for.
        Assert.True(Vector3.Distance(agent.Transform.Position, reported) <= agent.StoppingDistance);
    }

    [Fact]
    public void WarpIsExactUnderAParentAndStaysExactOnceDisabledThenEnablingSnapsBack()
    {
        // The parent is offset on all three axes, so a mix-up of local and world positions would
        // show in the exact comparisons below.
        var spawn = new SceneObject("SpawnPoint");
        spawn.Transform.Position = new Vector3(0.3f, 0.1f, 0.7f);
        var agent = Agent(new Vector3(-3, 0, 1), parent: spawn.Transform);
        agent.SetDestination(new Vector3(-3, 0, 5));
        Frames.Run(_world, 5, Frame);

        // The seat is 0.45 m above the floor: Warp must keep that height, and enabling the agent
        // later must bring it down to 0.
        var seat = new Vector3(-2.9f, 0.45f, 2.3f);
        agent.Enabled = true;
        Assert.True(agent.Warp(seat));
        agent.Enabled = false;
        Assert.Equal(seat, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Frames.Run(_world, 5, Frame);
        Assert.Equal(seat, agent.Transform.Position);
        Assert.False(agent.SetDestination(new Vector3(-3, 0, 5)), "a disabled agent takes no destination");
        Frames.Run(_world, 5, Frame);
        Assert.Equal(seat, agent.Transform.Position);

        agent.Enabled = true;
        VectorAssert.Near(new Vector3(-2.9f, 0, 2.3f), agent.Transform.Position);
        Assert.True(agent.IsOnNavigationArea);

        agent.Warp(new Vector3(0.1f, 0, 3));   // inside the wall
        agent.Enabled = false;
        agent.Enabled = true;
        Assert.True(agent.IsOnNavigationArea);
        // Either side of the wall will do, hence Abs. The range begins beyond the face at 0.5
        // because the blocked strip includes the agent's radius.
        Assert.InRange(MathF.Abs(agent.Transform.Position.X), 0.7f, 1.0f);
    }

    [Fact]
    public void StopResumeAndResetPath()
    {
        var agent = Agent(new Vector3(-5, 0, -8));
        agent.SetDestination(new Vector3(-5, 0, 0));
        Frames.Run(_world, 10, Frame);
        agent.IsStopped = true;
        var held = agent.Transform.Position;
        Frames.Run(_world, 10, Frame);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stopping holds the agent in place but keeps its path, so clearing IsStopped continues
        // without a new SetDestination. ResetPath, further down, drops the path.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Frames.Run(_world, 10, Frame);
        // Ten frames cover 0.5 m at full speed, so the walk must pick up almost at once.
        Assert.True(agent.Transform.Position.Z > held.Z + 0.4f);
        Assert.Equal(2, agent.CornerCount);
        var corners = new Vector3[4];
        // The return value is the number of corners written, here fewer than the buffer holds.
        Assert.Equal(2, agent.GetCorners(corners));
        Assert.Equal(new Vector3(-5, 0, 0), corners[1]);

        agent.ResetPath();
        held = agent.Transform.Position;
        Frames.Run(_world, 5, Frame);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(0, agent.CornerCount);
    }

    [Fact]
    public void WithoutAWalkableAreaPathsAreInvalid()
    {
        // The grid goes before the agent is made, so the agent has no area to stand on from its
        // first moment.
        _nav.Grid = null;
        var agent = Agent(Vector3.Zero);
        Assert.False(agent.SetDestination(new Vector3(3, 0, 3)));
        Assert.Equal(NavigationPathStatus.Invalid, agent.PathStatus);
        Assert.Equal(NavigationPathStatus.Invalid, _nav.CalculatePath(Vector3.Zero, Vector3.One, new NavigationPath()));
    }

    [Fact]
    public void WalkingAgentsAndTriggerStaysAllocateNothingPerFrame()
    {
        var agents = new List<NavigationAgent>();
        for (int i = 0; i < 20; i++)
        {
            var a = Agent(new Vector3(-8 + i * 0.5f, 0, -8), stopping: 0.1f);
            a.SceneObject.AddComponent<SphereCollider>().Radius = 0.3f;
            a.SetDestination(new Vector3(8 - i * 0.3f, 0, 4));
            agents.Add(a);
        }
        var pad = new SceneObject("pad");
        // The pad spans x from -10 to -2 and z from -9 to -7, so agents 0 to 12 start over it and
        // the trigger has work to do.
        pad.Transform.Position = new Vector3(-6, 0, -8);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8, 2, 2);
        pad.AddComponent<TriggerProbe>();
        // Long enough for the still colliders to settle into the static grid.
        Frames.Run(_world, 60, Frame);
        // The first 60 frames also take in one-time allocations; the second 60 must make none.
        Assert.Equal(0, Allocations.Measure(() => Frames.Run(_world, 60, Frame)));
        // Shows that there were contacts to track, so the zero above does not come from an idle
        // physics world.
        Assert.True(_world.GetService<Physics.PhysicsWorld>().ContactCount > 0);
    }

    [Fact]
    public void RequestsPastTheFrameBudgetWaitPendingAndAreServedFirstComeFirstServed()
    {
        // Any search spends this budget: one search a frame, later requests wait.
        _nav.SearchBudgetPerFrame = 1;
        var agents = Enumerable.Range(0, 4).Select(i => Agent(new Vector3(-5, 0, -3 + 2 * i))).ToArray();
        var target = new Vector3(5, 0, 0); // behind the wall: a search
        Assert.True(agents[0].SetDestination(target));
        Assert.False(agents[0].PathPending);
        Assert.NotEqual(Vector3.Zero, agents[0].Velocity);
        for (int i = 1; i < 4; i++)
        {
            var start = agents[i].Transform.Position;
            Assert.True(agents[i].SetDestination(target), "a queued request is accepted");
            Assert.True(agents[i].PathPending);
            Assert.False(agents[i].HasPath);
            Assert.Equal(Vector3.Zero, agents[i].Velocity);
            // While a request waits there is no path to measure, so the agent reports the target
            // as given and the straight distance to it: about 10.05 m from (-5, 0, -1).
            Assert.Equal(target, agents[i].Destination);
            Assert.Equal(Vector3.Distance(start, target), agents[i].RemainingDistance, 1e-4f);
        }
        // A new request while others wait goes behind them, even from an agent with a path.
        agents[0].SetDestination(new Vector3(5, 0, 3));
        Assert.True(agents[0].PathPending);

        int[] order = [1, 2, 3, 0];
        for (int f = 0; f < order.Length; f++)
        {
            var before = agents[order[f]].Transform.Position;
            Frames.Run(_world, 1, Frame);
            // In round f the agents up to place f in the order have been served. At f = 1, agents
            // 1 and 2 have paths while 3 and 0 still wait.
            for (int i = 0; i < 4; i++)
                Assert.Equal(Array.IndexOf(order, i) > f, agents[i].PathPending);
            Assert.True(agents[order[f]].HasPath);
            Assert.NotEqual(before, agents[order[f]].Transform.Position); // walks in the frame it got its path
        }
        Assert.Equal(NavigationPathStatus.Complete, agents[0].PathStatus);
        VectorAssert.Near(new Vector3(5, 0, 3), agents[0].Destination);
        Assert.Equal(0, _nav.QueuedRequests);
    }

    [Fact]
    public void AWaitingRequestIsReplacedByANewDestinationAndWithdrawnByStopWarpOrDisable()
    {
        _nav.SearchBudgetPerFrame = 1;
        // This agent's search uses up the frame's budget, so the four requests that follow have to
        // queue.
        var first = Agent(new Vector3(-5, 0, -4));
        first.SetDestination(new Vector3(5, 0, 0));
        var moved = Agent(new Vector3(-5, 0, -2));
        var reset = Agent(new Vector3(-5, 0, 0));
        var warped = Agent(new Vector3(-5, 0, 2));
        var disabled = Agent(new Vector3(-5, 0, 4));
        foreach (var a in new[] { moved, reset, warped, disabled }) Assert.True(a.SetDestination(new Vector3(5, 0, 0)));
        Assert.True(moved.SetDestination(new Vector3(5, 0, -5)));
        Assert.Equal(4, _nav.QueuedRequests); // the replaced request keeps its place, once
        reset.ResetPath();
        warped.Warp(new Vector3(-6, 0, 2));
        disabled.Enabled = false;
        // Withdrawal shows at once, before the next frame deals with the queue.
        foreach (var a in new[] { reset, warped, disabled })
        {
            Assert.False(a.PathPending);
            Assert.Equal(0f, a.RemainingDistance);
        }

        Frames.Run(_world, 1, Frame);
        Assert.False(moved.PathPending);
        VectorAssert.Near(new Vector3(5, 0, -5), moved.Destination);
        // The withdrawn requests cost no search: the next frame's budget is still there.
        Frames.Run(_world, 1, Frame);
        Assert.Equal(0, _nav.QueuedRequests);
        // The path is there inside the call, which it could not be if the withdrawn requests had
        // used this frame's budget.
        Assert.True(reset.SetDestination(new Vector3(5, 0, 0)));
        Assert.False(reset.PathPending);
        Assert.True(reset.HasPath);
        Assert.Equal(new Vector3(-6, 0, 2), warped.Transform.Position);
        Assert.False(warped.HasPath);
        // Frames are run before the check so that a withdrawn request that was served after all
        // would have time to move the disabled agent.
        Frames.Run(_world, 5, Frame);
        Assert.Equal(new Vector3(-5, 0, 4), disabled.Transform.Position);
    }
}
