using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// One task of an NPC: where it walks, what it walks toward, and the work it does there. A
/// customer's visit is a chain of goals (queue slot, seat, checkout slot) that replace one
/// another; staff hold at most one goal at a time.
/// </summary>
/// <remarks>
/// The goals of the NPCs' rounds come from <see cref="Take"/> and go back when their NPC drops
/// them (<see cref="Npc.PopGoal"/>): nothing keeps a goal once its NPC has let go of it (a state
/// reads its NPC's current goal afresh when entered), so a busy restaurant makes no garbage of them.
/// </remarks>
public sealed class Goal
{
    private const int MaxFree = 128;

    // Per thread: a world runs its NPCs on one thread, and worlds run side by side in tests.
    [ThreadStatic] private static Stack<Goal>? s_free;

    private bool _free;

    /// <summary>Counts the tasks this object has carried: a goal taken anew is not the one seen before, though the object is.</summary>
    public int Serial { get; private set; }

    /// <summary>A blank goal, from the given-back ones when there is one.</summary>
    public static Goal Take()
    {
        if (s_free == null || !s_free.TryPop(out var goal)) return new Goal();
        goal._free = false;
        goal.Serial++;
        return goal;
    }

    /// <summary>Gives a goal its NPC has dropped back for reuse; blanked, it holds on to no object.</summary>
    internal static void GiveBack(Goal goal)
    {
        var free = s_free ??= new Stack<Goal>(MaxFree);
        if (goal._free || free.Count >= MaxFree) return;
        goal.destPoint = default;
        goal.BuildingObj = null;
        goal.BuildingId = goal.ItemId = goal.Num = goal.State = goal.PutBuildingId = goal.TakeBuildingId = 0;
        goal.IsSitGoal = goal.IsEnterGoal = goal.InLineup = goal.IsCheckout = false;
        goal.CompeleteNum = goal.WaitIndex = 0;
        goal.Point = null;
        goal.TheWaitArea = null;
        goal.Lack = null;
        goal._free = true;
        free.Push(goal);
    }

    /// <summary>Given-back goals waiting to be taken (tests read it).</summary>
    internal static int FreeCount => s_free?.Count ?? 0;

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
