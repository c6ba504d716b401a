using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>
/// Map 1 of the real data with its first point unlocked and no customers coming on their own;
/// NPCs are placed where a test needs them and run on the real navigation mesh.
/// </summary>
public sealed class NpcRun : IDisposable
{
    public EconomyRun Economy { get; }

    public NpcRun(int unlockUpTo = 10001)
    {
        Economy = new EconomyRun(unlockFirstPoint: false);
        Scene.GMUnlockById(unlockUpTo);
        SpawnerManager.Instance.SpawnCustomers = false;
        Seconds(1.2f); // past the staff refresh of the map's load
    }

    public Scene Scene => Economy.Scene;
    public SpawnerManager Spawner => SpawnerManager.Instance;
    public WaitArea Entrance => Spawner.WaitAreas.First(a => a.SceneObject.Name == "EntranceQueue");
    public DiningTable TableA => (DiningTable)Scene.GetBuildingById(40001)!;
    public CashRigster Register => (CashRigster)Scene.GetBuildingById(50001)!;
    public Kitchen JuiceBar => (Kitchen)Scene.GetBuildingById(30001)!;

    public void Seconds(float s) => Economy.Seconds(s);

    /// <summary>Runs until the condition holds or the seconds are over; whether it holds.</summary>
    public bool Until(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) Economy.Frames(1);
        return done();
    }

    /// <summary>Loads the NPC's model at the point (its spawn parent is an object there) and registers it.</summary>
    public T Place<T>(T npc, Vector3 at, bool register = true) where T : Npc
    {
        var parent = new SceneObject("At" + npc.Sid);
        parent.Transform.SetParent(Scene.GetWorld(), false);
        parent.Transform.Position = at;
        npc.Init(parent.Transform, null);
        npc.LoadModel();
        if (register) Spawner.AddNpc(npc);
        return npc;
    }

    public Customer Customer(Vector3 at, Goal? goal = null)
    {
        var c = new Customer(2);
        if (goal != null) c.PushGoal(goal);
        return Place(c, at);
    }

    public static string State(Npc npc) => (npc.GetAI()?.GetStateName() ?? "").Replace("BrenvoGames.", "");

    public void Dispose()
    {
        SpawnerManager.Instance.SpawnCustomers = true;
        Economy.Dispose();
    }
}
