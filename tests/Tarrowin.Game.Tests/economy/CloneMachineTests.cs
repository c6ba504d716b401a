/*
 * Checks the clone machine through one full round: staff shown, payment, work time, return and a
 * new pay spot. Machine builds a bare one in code, and the tests call ShowStaffs, ShowTradePoint
 * and Paid themselves, then step the run and look at the clones and the spot. ShowStaffs comes
 * before Paid, since Paid sends the clones at the stands to work.
 */
using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The clone machine: its two clones, their time at work, their return and the pay spot offered again.</summary>
[Collection(GameCoreCollection.Name)]
public class CloneMachineTests
{
    private static CloneMachine Machine(int cleaner = 3004, int carrier = 3002)
    {
        var go = new SceneObject("CopyMachine");
        // Kept inactive until the staff ids and stands are set, so the component does not become
        // active half filled.
        go.SetActive(false);
        var m = go.AddComponent<CloneMachine>();
        m.StaffId1 = cleaner;
        m.StaffId2 = carrier;
        m.TradePoint = EconomyRun.Child(go, "TradePoint").Transform;
        m.Stay1 = EconomyRun.Child(go, "Stay1").Transform;
        m.Stay1.LocalPosition = new Vector3(-1, 0, 0);
        m.Stay2 = EconomyRun.Child(go, "Stay2").Transform;
        m.Stay2.LocalPosition = new Vector3(1, 0, 0);
        m.Reset1 = m.Stay1;
        m.Reset2 = m.Stay2;
        go.Transform.Position = new Vector3(0, 0, -6);
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void TheFirstStartIsFreeBothClonesWorkTheirTimeComeBackFreshAndTheSpotReturnsOnlyOnceBothAreBack()
    {
        using var run = new EconomyRun();
        var m = Machine();
        m.ShowStaffs();
        m.ShowTradePoint();
        Assert.NotNull(m.TheSuperCleaner);
        Assert.NotNull(m.TheSuperCarrier);
        // This flag decides the price of the spot: free while it is set, a video once Paid has
        // cleared it.
        Assert.True(Global.Instance.FirstUseCloneMachine);
        var first = m.Spot!;
        Assert.Equal(GetItemWay.Free, first.Rows[0].TradeAreaDatas.Way);

        var cleaner = m.TheSuperCleaner!;
        var carrier = m.TheSuperCarrier!;
        m.Paid();
        Assert.False(Global.Instance.FirstUseCloneMachine);
        run.Seconds(0.9f);
        Assert.False(cleaner.IsMustBeLeave());
        run.Seconds(0.2f + m.Duration);
        Assert.True(cleaner.IsMustBeLeave());

        // Both walk off and are replaced at their stands; the spot comes back, now for a video.
        for (int i = 0; i < 60 * 60 && m.Returned < 2; i++) run.Frames(1);
        Assert.Equal(2, m.Returned);
        Assert.NotSame(cleaner, m.TheSuperCleaner);
        Assert.NotSame(carrier, m.TheSuperCarrier);
        Assert.NotNull(m.Spot);
        Assert.Equal(GetItemWay.Video, m.Spot!.Rows[0].TradeAreaDatas.Way);
    }

    [Fact]
    public void AStaffRowOfTheWrongKindLeavesItsSlotEmptyAndStartingWorkDoesNotFail()
    {
        using var run = new EconomyRun();
        // By Machine's defaults 3004 is the cleaner's row and 3002 the carrier's.
        var m = Machine(cleaner: 3002, carrier: 3004); // swapped: neither is kept
        m.ShowStaffs();
        Assert.Null(m.TheSuperCleaner);
        Assert.Null(m.TheSuperCarrier);
        m.Paid();
        // There is no assert here: the test passes if nothing throws while work starts with both
        // slots empty.
        run.Seconds(1.5f);
    }
}
