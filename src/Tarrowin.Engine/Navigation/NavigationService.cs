using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Navigation;

/// <summary>
/// Navigation of one world: the current walkable area, path queries on it, and the agents,
/// which move once a frame on game time in the phase after tasks (<see cref="FramePhase.AfterTasks"/>,
/// ahead of the other systems there): after every behaviour's update has set destinations,
/// before the late updates, so the camera and drawing see this frame's positions, and the
/// next fixed step's trigger tests see them too.
/// <para>
/// Path searches are spread over frames: once the searches of a frame have done
/// <see cref="SearchBudgetPerFrame"/> work, agents asking for a path wait in a queue, first come
/// first served, with their path pending, and the queue is served at the start of the agents'
/// next run, ahead of that frame's new requests. The budget counts units of search work, not time,
/// so a run on the fixed clock repeats exactly.
/// </para>
/// </summary>
public sealed class NavigationService : IWorldService, IFrameSystem
{
    /// <summary>The agents' order within <see cref="FramePhase.AfterTasks"/>.</summary>
    public const int FrameOrder = -100;

    private readonly SlotRegistry<NavigationAgent> _agents = new();
    private readonly GridPathFinder _finder = new();
    private NavigationAgent[] _queue = new NavigationAgent[64];
    private int _queueHead, _queueCount;
    private long _workThisFrame;

    /// <summary>
    /// The search work (nodes taken off the open list, line scans and cells crossed by
    /// line-of-sight tests) after which further agent requests in the same frame wait for a
    /// later frame. The default is some 0.2 ms of searching on a desktop machine (about five
    /// searches across a map-sized grid); a single search is never cut short, so a frame can
    /// go over by one search.
    /// </summary>
    public long SearchBudgetPerFrame { get; set; } = DefaultSearchBudget;

    public const long DefaultSearchBudget = 10_000;

    /// <summary>The work of the last path query (see <see cref="SearchBudgetPerFrame"/>).</summary>
    public long LastQueryWork { get; private set; }

    /// <summary>Agent requests waiting for a later frame (some may have been withdrawn since).</summary>
    public int QueuedRequests => _queueCount;

    /// <summary>The walkable area agents use; a map's <see cref="NavigationSurface"/> sets it.</summary>
    public NavigationGrid? Grid { get; set; }

    public int AgentCount => _agents.Count;

    /// <summary>Path computations so far.</summary>
    public long PathQueries { get; private set; }

    void IWorldService.Attach(World world) => world.AddSystem(FramePhase.AfterTasks, FrameOrder, this);

    void IFrameSystem.Run(World world)
    {
        _workThisFrame = 0;
        while (_queueCount > 0 && _workThisFrame < SearchBudgetPerFrame)
        {
            var agent = _queue[_queueHead];
            _queue[_queueHead] = null!;
            _queueHead = (_queueHead + 1) % _queue.Length;
            _queueCount--;
            agent.ServeQueued(this);
        }
        float dt = world.Time.DeltaTime;
        var grid = Grid;
        var agents = _agents.Items;
        for (int i = 0; i < agents.Length; i++) agents[i].Tick(dt, grid);
    }

    /// <summary>True when an agent's request may be computed at once: the budget is not spent and nobody waits.</summary>
    internal bool CanSearchNow => _queueCount == 0 && _workThisFrame < SearchBudgetPerFrame;

    internal void Enqueue(NavigationAgent agent)
    {
        if (_queueCount == _queue.Length)
        {
            var grown = new NavigationAgent[_queue.Length * 2];
            for (int i = 0; i < _queueCount; i++) grown[i] = _queue[(_queueHead + i) % _queue.Length];
            _queue = grown;
            _queueHead = 0;
        }
        _queue[(_queueHead + _queueCount) % _queue.Length] = agent;
        _queueCount++;
    }

    internal void Register(NavigationAgent agent) => _agents.Add(agent);

    internal void Unregister(NavigationAgent agent) => _agents.Remove(agent);

    /// <summary>
    /// Computes a path on the walkable area. The start is projected onto the nearest walkable
    /// point; so is the destination: when its projection is reachable the path is complete,
    /// otherwise it is partial and ends at the reachable point nearest to the destination.
    /// Invalid only when there is no walkable area.
    /// </summary>
    public NavigationPathStatus CalculatePath(Vector3 from, Vector3 to, NavigationPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        PathQueries++;
        path.Clear();
        var grid = Grid;
        if (grid == null || !IsFinite(from) || !IsFinite(to)) return NavigationPathStatus.Invalid;
        int startCell = grid.NearestCell(from, -1);
        if (startCell < 0) return NavigationPathStatus.Invalid;
        int region = grid.Regions[startCell];
        var start = grid.ProjectInto(startCell, from);
        var status = NavigationPathStatus.Complete;
        int goalCell = grid.NearestCell(to, -1);
        if (grid.Regions[goalCell] != region)
        {
            goalCell = grid.NearestCell(to, region);
            status = NavigationPathStatus.Partial;
        }
        var goal = grid.ProjectInto(goalCell, to);
        bool found = _finder.FindCorners(grid, start, goal, path, out _);
        LastQueryWork = _finder.LastWork;
        _workThisFrame += _finder.LastWork;
        if (!found) return NavigationPathStatus.Invalid;
        path.Status = status;
        return status;
    }

    /// <summary>The nearest point of the walkable area; false when there is none.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 nearest)
    {
        var grid = Grid;
        if (grid == null) { nearest = point; return false; }
        return grid.SamplePosition(point, out nearest);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
