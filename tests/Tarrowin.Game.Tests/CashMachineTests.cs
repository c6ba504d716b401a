using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>Map 1's cash machine: locked until its point, its offer, its interval and the re-offer on any unlock (the debug rebuild's included).</summary>
[Collection(GameCoreCollection.Name)]
public class CashMachineTests
{
    [Fact]
    public void ItOffersOnItsUnlockThenEveryIntervalAndAgainAtOnceOnAnyLaterUnlock()
    {
        using var run = new EconomyRun();
        var atm = run.Run.World.FindByPath("SceneRoot/ATM")!.GetComponent<ATM>()!;
        var pad = atm.Pad!.SceneObject;
        run.Scene.GMUnlockById(10010);
        run.Seconds(0.5f);
        Assert.False(atm.Unlocked, string.Join(",", run.Run.Game.CurrentLockingData!.UnlockedList) + " last " + run.Run.Game.CurrentLockingData!.GetLastLock());
        Assert.False(pad.ActiveSelf);

        run.Scene.GMUnlockById(10011); // the rebuild announces its points as payments do
        run.Seconds(0.5f);
        Assert.True(atm.Unlocked);
        Assert.True(atm.IsCanTakeAward);
        Assert.True(pad.ActiveSelf);
        Assert.Equal(run.Run.Game.CurrentLockingData!.GetLastUnlockBase()!.ATM, atm.AwardNum);

        var taxes = new List<(int Amount, CostType Reason)>();
        using (GameEvents.GotTax.Subscribe(GameEntry.Event, (money, cost, _, _) => taxes.Add((money, cost))))
        {
            int offered = atm.AwardNum;
            atm.TakeAward();
            atm.TakeAward(); // a second result for the same offer pays nothing
            run.Seconds(0.2f);
            var tax = Assert.Single(taxes);
            Assert.Equal((offered, CostType.GAD_ATM), tax);
            Assert.False(pad.ActiveSelf);

            run.Seconds(atm.AwardCd - 5);
            Assert.False(atm.IsCanTakeAward);
            run.Seconds(6);
            Assert.True(atm.IsCanTakeAward);

            atm.TakeAward();
            run.Seconds(10);
            run.Scene.GMUnlockById(10013); // any unlock during the wait offers at once, with the new row's amount
            run.Seconds(0.5f);
            Assert.True(atm.IsCanTakeAward);
            Assert.Equal(run.Run.Game.CurrentLockingData!.GetLastUnlockBase()!.ATM, atm.AwardNum);
        }
    }
}
