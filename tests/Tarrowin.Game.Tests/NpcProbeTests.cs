/*
 * Lets customers spawn for 1200 seconds of running and prints the state of those still present
 * more than 200 seconds after they were first seen, then the totals. It asserts nothing, so it
 * fails only when something throws; its result is the test output.
 */
using BrenvoGames;
using Xunit.Abstractions;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public sealed class NpcProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var run = new EconomyRun(false);
        run.Scene.GMUnlockById(10010);
        SpawnerManager.Instance.SpawnCustomers = true;
        var seen = new Dictionary<Customer, float>();
        var reported = new HashSet<Customer>();
        float t = 0;
        for (int s = 0; s < 1200; s++)
        {
            run.Seconds(1);
            t++;
            foreach (var npc in SpawnerManager.Instance.AllNpc)
            {
                if (npc is not Customer c) continue;
                // Time is counted from the first one-second check that finds the customer, so it
                // can lag the spawn slightly.
                if (!seen.ContainsKey(c)) seen[c] = t;
                // Add is reached only past the limit and returns true once, so a customer first
                // seen at 10 is printed once, at 211.
                if (t - seen[c] > 200 && reported.Add(c))
                {
                    var g = c.CurrentGoal;
                    output.WriteLine($"{t} sid{c.Sid} {c.GetAI()?.GetStateName()} pos={c.GetRoot()?.Position} goal={(g == null ? "-" : $"b{g.BuildingId} sit{g.IsSitGoal} co{g.IsCheckout} enter{g.IsEnterGoal} num{g.Num} done{g.CompeleteNum} wi{g.WaitIndex} inl{g.InLineup} area{g.TheWaitArea?.SceneObject.Name} line{g.TheWaitArea?.Line.Count} dest{g.destPoint}")} moveEnd={c.Mover?.IsMoveEnd} head={g?.TheWaitArea?.IsLineHead(c)} step={c.NeedStepForward} fin={c.IsFinishCheckout} begin={c.IsBeginCheckout} seat={c.sitPoint?.TheCustomer == c} eat={c.sitPoint?.EatState}");
                }
            }
        }
        output.WriteLine($"figures spawned {CustomerFigures.SpawnedTotal} seated {CustomerFigures.SeatedTotal} paid {CustomerFigures.PaidTotal} left {CustomerFigures.LeftTotal} angry {EmotionModule.Instance.AngryNum}");
    }
}
