using System.Numerics;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Navigation;

/// <summary>
/// Navigation of one world: the current walkable area, path queries on it, and the agents,
/// which move once a frame on game time in the phase after tasks (<see cref="FramePhase.AfterTasks"/>,
/// ahead of the other systems there): after every behaviour's update has set destinations,
/// before the late updates, so the camera and drawing see this frame's positions, and the
/// next fixed step's trigger tests see them too.
/// </summary>
public sealed class NavigationService : IWorldService, IFrameSystem
{
    /// <summary>The agents' order within <see cref="FramePhase.AfterTasks"/>.</summary>
    public const int FrameOrder = -100;

    private readonly SlotRegistry<NavigationAgent> _agents = new();
    private readonly GridPathFinder _finder = new();

    /// <summary>The walkable area agents use; a map's <see cref="NavigationSurface"/> sets it.</summary>
    public NavigationGrid? Grid { get; set; }

    public int AgentCount => _agents.Count;

    /// <summary>Path computations so far.</summary>
    public long PathQueries { get; private set; }

    void IWorldService.Attach(World world) => world.AddSystem(FramePhase.AfterTasks, FrameOrder, this);

    void IFrameSystem.Run(World world)
    {
        float dt = world.Time.DeltaTime;
        var grid = Grid;
        var agents = _agents.Items;
        for (int i = 0; i < agents.Length; i++) agents[i].Tick(dt, grid);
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
        if (!_finder.FindCorners(grid, start, goal, path)) return NavigationPathStatus.Invalid;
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
