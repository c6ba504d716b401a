using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// One task of an NPC: where it walks, what it walks toward, and the work it does there. A
/// customer's visit is a chain of goals (queue slot, seat, checkout slot) that replace one
/// another; staff hold at most one goal at a time.
/// </summary>
public sealed class Goal
{
    public Vector3 destPoint;
    public SceneObject? BuildingObj;

    /// <summary>The building the goal works at now (a carrier: first the take building, then the put building).</summary>
    public int BuildingId;
    public int ItemId;
    public int Num;

    /// <summary>A carrier's phase: 0 take, 1 put, 2 delivered, 3 leftovers to discard.</summary>
    public int State;
    public int PutBuildingId;
    public int TakeBuildingId;
    public bool IsSitGoal;

    /// <summary>The work at the target has begun (seated, or cleaning started).</summary>
    public bool IsEnterGoal;
    public int CompeleteNum;
    public SitPoint? Point;
    public int WaitIndex;
    public WaitArea? TheWaitArea;

    /// <summary>The customer holds its slot in the queue.</summary>
    public bool InLineup;
    public bool IsCheckout;
    public LackItem? Lack;
}
