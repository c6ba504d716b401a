/*
 * Drives the navigation agent on its own object, which Awake looks up and leaves disabled.
 * MovePoint enables the agent and sends it off, and IsMoving or IsMoveEnd then tells whether the
 * trip goes on. Arrival is only reported: the agent stays enabled until StopMove or WarpPoint
 * disables it. Without an agent, moves do nothing and IsMoving is false.
 */
using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Navigation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The wrapper of an NPC's path agent. The agent is enabled only while a path is followed, and
/// a trip to the same destination with the same stopping distance asks for no new path.
/// </summary>
public sealed class Mover : Behaviour
{
    [NotSerialized] public NavigationAgent? agent;
    private bool _isMoveing;
    [NotSerialized] public float remainingDistance;
    [NotSerialized] public Vector3 curr_destination;
    [NotSerialized] public Vector3 last_destination;

    public new Transform Transform => SceneObject.Transform;

    protected override void Awake()
    {
        agent = SceneObject.GetComponent<NavigationAgent>();
        if (agent == null)
        {
            Log.Error($"{SceneObject.Name} has no navigation agent for its mover");
            return;
        }
        agent.UpdatePosition = true;
        agent.UpdateRotation = true;
        agent.Enabled = false;
    }

    public bool IsMoving
    {
        get
        {
            if (agent == null || !agent.Enabled || agent.IsStopped)
            {
                _isMoveing = false;
                return false;
            }
            // An invalid path counts as still moving, so IsMoveEnd stays false and
            // remainingDistance keeps its earlier value.
            if (agent.PathStatus == NavigationPathStatus.Invalid) return true;
            remainingDistance = Vector3.Distance(Transform.Position, agent.Destination);
            // The distance is a straight line, not the path's length; a pending path or leftover
            // velocity also keeps the trip open.
            _isMoveing = agent.PathPending || remainingDistance > agent.StoppingDistance || agent.Velocity != Vector3.Zero;
            return _isMoveing;
        }
    }

    public bool IsMoveEnd => !IsMoving;

    public void MovePoint(Vector3 dest, float stoppingDistance)
    {
        if (agent == null) return;
        curr_destination = dest;
        // Cleared before the test below, since IsMoving is false for a stopped agent.
        agent.IsStopped = false;
        // Stopping distances are compared at two decimals: 0.5 and 0.504 both give 0.5, so the
        // running trip keeps its old distance.
        if (agent.Enabled && curr_destination == last_destination && IsMoving
            && Math.Round(stoppingDistance, 2, MidpointRounding.ToEven) == Math.Round(agent.StoppingDistance, 2, MidpointRounding.ToEven))
            return;
        agent.Enabled = true;
        agent.StoppingDistance = stoppingDistance;
        agent.SetDestination(dest);
        last_destination = curr_destination;
    }

    public void MovePointToGoal(Vector3 dest, object? goal, float stoppingDistance) => MovePoint(dest, stoppingDistance);

    public void WarpPoint(Vector3 point)
    {
        if (agent == null) return;
        agent.Enabled = true;
        agent.Warp(point);
        agent.Enabled = false;
    }

    public void StopMove()
    {
        if (agent == null || !agent.Enabled) return;
        agent.ResetPath();
        agent.IsStopped = true;
        // With the agent disabled, the next MovePoint requests a path even to the same
        // destination.
        agent.Enabled = false;
    }

    public void ResetDest() => curr_destination = last_destination = Vector3.Zero;
}
