using System.Numerics;
using BrenvoGames;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>The autoplayer's hands on the screens, and its pace figure.</summary>
[Collection(GameCoreCollection.Name)]
public class AutoplayerTests
{
    private static void Play(WorldRun run, Autoplayer pilot, float seconds) => Play(run.World, pilot, seconds);

    /// <summary>Frames with the autoplayer at the stick for the seconds, or until <paramref name="done"/> holds.</summary>
    private static void Play(World world, Autoplayer pilot, float seconds, Func<bool>? done = null)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / GameRun.Frame); i < n && done?.Invoke() != true; i++)
        {
            // As the host does: the frame's input begins (a tap made last frame is let go), then the hands act.
            world.Input.BeginFrame();
            pilot.BeforeFrame(world);
            world.RunFrame(GameRun.Frame);
        }
    }

    private static bool Shows(string name) => GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(name)) != null;

    [Fact]
    public void ADialogIsAnsweredThroughThePointerAndACoveredButtonIsNotPressed()
    {
        using var run = new WorldRun();
        Global.Instance.InvestigationGuideStep = 1;
        GameEvents.StealSucced.Raise(null);
        run.Seconds(0.5f);
        var hire = (HireReconnoiterUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(HireReconnoiterUI.FormName))!.Logic;
        var before = GamePlayManager.Instance.InvestState;

        // Something drawn over the hire button takes the press: the autoplayer waits, as a mouse would have to.
        var cover = new SceneObject("Cover");
        cover.Transform.SetParent(hire.Transform, false);
        cover.AddComponent<RectTransform>().StretchToParent();
        cover.AddComponent<Image>();
        var pilot = new Autoplayer(stay: true);
        Play(run, pilot, 2f);
        Assert.True(Shows(HireReconnoiterUI.FormName));
        Assert.Equal(before, GamePlayManager.Instance.InvestState);

        run.World.Destroy(cover);
        Play(run, pilot, 2f);
        Assert.False(Shows(HireReconnoiterUI.FormName));
        Assert.NotEqual(before, GamePlayManager.Instance.InvestState); // the detective comes
        Assert.Equal(1, AutoplayFigures.Taps("HireReconnoiterUI." + hire.BtnHire!.SceneObject.Name));
    }

    [Fact]
    public void TheWholeGamesListHoldsTheWineVatOnceItHasMadeWineNotWhileItBrews()
    {
        using var run = new WorldRun();
        int map = run.Game.SceneId;
        Global.Instance.SetIntCache("Tarrowin.WineBucket.State." + map, (int)WineState.WS_CLOCK_COUNT);
        Global.Instance.SetIntCache("Tarrowin.WineBucket.LeftTime." + map, 3);
        var go = new SceneObject("WineBucket");
        go.SetActive(false);
        var vat = go.AddComponent<WineBucket>();
        EconomyRun.Child(go, "BeerBox");
        go.SetActive(true);
        GamePlayManager.Instance.TheBucket = vat;
        var pilot = new Autoplayer(stay: true);
        Play(run, pilot, 1.5f);
        Assert.Equal(WineState.WS_CLOCK_COUNT, vat.state);
        Assert.False(AutoplayFigures.Has(AutoplayFigures.WineVat));
        Play(run, pilot, 3f);
        Assert.Equal(WineState.WS_GOT_WINE, vat.state);
        Assert.True(AutoplayFigures.Has(AutoplayFigures.WineVat));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWholeGameAsksOnlyForWhatItsVideoModeCanGive(bool videosPay)
    {
        using var run = new WorldRun();
        Play(run, new Autoplayer(stay: true, videosPay), 0.5f);
        foreach (var kind in AutoplayFigures.Expected.Except(AutoplayFigures.OnlyThroughVideos)) AutoplayFigures.Ran(kind);
        // With videos failing the cash machine never pays: the game is met without it.
        Assert.Equal(!videosPay, AutoplayFigures.AllMet);
        Assert.True(RunReport.TryReadFigure("autoplay.missing", out var missing));
        Assert.Equal(videosPay ? [AutoplayFigures.CashMachine] : [], missing.EnumerateArray().Select(e => e.GetString()).ToArray());
        AutoplayFigures.Ran(AutoplayFigures.CashMachine);
        Assert.True(AutoplayFigures.AllMet);
    }

    // A busy player does not see a thief in its disguise coming, so the thief finds the bills on
    // the pile (collected from under it, no thief would ever take anything); of the thieves that
    // take them the first gets away and the next is run down.
    [Fact]
    public void ThievesOnTheirWayFindTheBillsAndOfThoseThatTakeThemOneGetsAwayAndTheNextIsCaught()
    {
        using var run = new NpcRun();
        var world = run.Economy.Run.World;
        var pilot = new Autoplayer(stay: true);
        for (int round = 1; round <= 2; round++)
        {
            // The wallet pays for nothing (a player paying at a spot is not robbed), the bills on
            // the pile pay for the next spot: the autoplayer would walk over to collect them.
            var wallet = CurrencyModule.Instance;
            wallet.AddCurrency(CurrencyType.Cash, -wallet.GetCurrency(CurrencyType.Cash), CostType.NONE);
            run.Register.SetTotalForTests(3000);
            // A few steps from the pile, where a player at work stands.
            var body = run.Scene.GetPlayer()!.GetRoot()!;
            body.Position = new Vector3(-3.7f, body.Position.Y, 3.6f);
            run.Spawner.SpawnThielf();
            var thief = run.Scene.GetThielf()!;
            Play(world, pilot, 60f, () => thief.IsDestroyed);
            Assert.True(thief.IsDestroyed, $"round {round}: the thief is still {NpcRun.State(thief)}");
            Assert.Equal(3000, thief.Money); // the whole pile: nobody collected it meanwhile
            Assert.Equal((round == 1 ? 0L : 1L, 1L), (CustomerFigures.CaughtThieves, CustomerFigures.EscapedThieves));
            // After one that got away the detective is hired and done before the next thief comes.
            Play(world, pilot, 120f, () => GamePlayManager.Instance.InvestState == InvestagationState.IS_END);
            Assert.Equal(InvestagationState.IS_END, GamePlayManager.Instance.InvestState);
        }
    }

    // A thief that finds the player in the mine leaves with nothing; a player on a trip there
    // comes back when one walks to the pile, so that the game still shows a theft (the first
    // gets away) and, with the next thief, a catch.
    [Fact]
    public void AThiefOnItsWayCallsThePlayerBackFromTheMineSoItFindsThePile()
    {
        using var run = new NpcRun(10014);
        var world = run.Economy.Run.World;
        var pilot = new Autoplayer(stay: true);
        Global.Instance.GuideStape = GuideStapes.MineDone;
        GameEvents.ShowTransfer.Raise(null);
        var wallet = CurrencyModule.Instance;
        wallet.AddCurrency(CurrencyType.Cash, -wallet.GetCurrency(CurrencyType.Cash), CostType.NONE);
        // Ore for the furnace: the trip feeds it and mines on while it smelts.
        wallet.AddCurrency(CurrencyType.Ore, 20, CostType.NONE);
        // A trip to the mine is due now.
        pilot.MakeMineTripDue();
        Play(world, pilot, 30f, () => GetPlayerPostionManager.Instance.PlayerInMine() && run.Scene.GetPlayer()!.InMountaArea);
        Assert.True(GetPlayerPostionManager.Instance.PlayerInMine(), "the trip to the mine was not made");
        Play(world, pilot, 2f);

        run.Register.SetTotalForTests(3000);
        run.Spawner.SpawnThielf();
        var thief = run.Scene.GetThielf()!;
        Play(world, pilot, 90f, () => thief.IsDestroyed);
        Assert.True(thief.IsDestroyed, $"the thief is still {NpcRun.State(thief)}");
        Assert.False(GetPlayerPostionManager.Instance.PlayerInMine());
        Assert.Equal(3000, thief.Money);
        Assert.Equal((0L, 1L), (CustomerFigures.CaughtThieves, CustomerFigures.EscapedThieves));
    }

    // A thief comes once its timer runs out with a full pile: a player who is not to miss it does
    // not set out for the mine meanwhile, nor take up the bills the thief is to find.
    [Fact]
    public void AThiefDueSoonKeepsThePlayerFromTheMineAndTheBillsOnThePile()
    {
        using var run = new NpcRun(10014);
        var world = run.Economy.Run.World;
        var pilot = new Autoplayer(stay: true);
        Global.Instance.GuideStape = GuideStapes.MineDone;
        GameEvents.ShowTransfer.Raise(null);
        var wallet = CurrencyModule.Instance;
        wallet.AddCurrency(CurrencyType.Cash, -wallet.GetCurrency(CurrencyType.Cash), CostType.NONE);
        pilot.MakeMineTripDue();
        run.Register.SetTotalForTests(3000);
        // The map's thief point open, the last checkout found the pile full, the timer 30 s short.
        GamePlayManager.Instance.IsThielfBuildingUnlock = true;
        run.Spawner.IsCashIsEnough = true;
        run.Spawner.SetThiefDueInForTests(30f);

        Play(world, pilot, 60f, () => run.Scene.GetThielf() is { IsStealing: true } || GetPlayerPostionManager.Instance.PlayerInMine());
        Assert.False(GetPlayerPostionManager.Instance.PlayerInMine());
        var thief = Assert.IsType<Thielf>(run.Scene.GetThielf());
        Play(world, pilot, 30f, () => thief.IsDestroyed);
        Assert.Equal(3000, thief.Money);
    }

    // A good left in the hands (a pick-up gives more than the order lacked) goes to a kitchen only
    // while its own pile there has room: a walk to a full pile hands nothing over, and the walk given
    // up keeps the player from that kitchen for minutes, while the bills wait on the pile.
    [Fact]
    public void AGoodLeftInTheHandsIsCarriedOnlyToAKitchenWhosePileOfItHasRoom()
    {
        using var run = new EconomyRun();
        var pilot = new Autoplayer(stay: true);
        Global.Instance.GuideStape = GuideStapes.MineDone;
        var wallet = CurrencyModule.Instance;
        wallet.AddCurrency(CurrencyType.Cash, -wallet.GetCurrency(CurrencyType.Cash), CostType.NONE);
        var bar = run.Run.World.FindObjectsOfType<Kitchen>().Single(k => k.BuildingId == 30001);
        var pile = bar.Containers[0];
        int good = pile.Point.FoodId;
        while (bar.Takes(good)) Assert.True(bar.PutItem(EconomyRun.Good(good), null));
        Assert.True(pile.IsFull());
        run.Player.Take(EconomyRun.Good(good));
        // The orchard has fruit to give, so the bar is not full as a building: only its pile of this good is.
        run.Seconds(20f);
        Assert.False(bar.IsFull());

        bool walked = false;
        Play(run.Run.World, pilot, 15f, () => { walked |= pilot.Task == "deliver"; return false; });
        Assert.False(walked, "the player walked the good to a full pile");
        Assert.Equal(0, AutoplayFigures.GaveUp);

        // Room on the pile again: the good goes in.
        var eaten = pile.ItemList[^1];
        pile.ConsumeItem(eaten);
        Play(run.Run.World, pilot, 30f, () => run.Player.Items.Count == 0);
        Assert.Empty(run.Player.Items);
        Assert.True(pile.IsFull());
    }

    [Theory]
    // purchases (game seconds), now: the longest wait in the first 900 s and the purchases in them
    [InlineData(new float[] { 10, 70, 200 }, 1000, 700, 3)]     // the wait after the last purchase runs to the window's end
    [InlineData(new float[] { 10, 100, 890, 950 }, 1000, 790, 3)] // a purchase after the window does not end the wait in it
    [InlineData(new float[] { 30, 90 }, 120, 60, 2)]            // a run short of the window: up to now
    [InlineData(new float[] { }, 50, 50, 0)]                    // nothing bought yet: from the start
    public void TheLongestWaitBetweenPurchasesIsMeasuredInTheFirstQuarterHour(float[] purchases, float now, float longest, int count)
    {
        var (l, c) = AutoplayFigures.PurchaseWaits(purchases, AutoplayFigures.PaceWindowSeconds, now);
        Assert.Equal(longest, l, 3);
        Assert.Equal(count, c);
    }

    [Theory]
    // stretches in reach (first and last look, in pairs), purchases, now: the longest stretch of the
    // first 900 s with nothing affordable
    [InlineData(new float[] { 40, 45, 200, 210 }, new float[] { }, 1000, 690)]          // out of reach from the last look to the window's end
    [InlineData(new float[] { 40, 45, 130, 880 }, new float[] { 100 }, 1000, 55)]       // a purchase ends a stretch out of reach
    [InlineData(new float[] { 30, 40, 50, 60 }, new float[] { 45, 55 }, 70, 30)]        // looks and purchases taken together, up to now
    [InlineData(new float[] { }, new float[] { }, 80, 80)]                               // nothing in reach yet: from the start
    public void TheLongestStretchWithNothingAffordableIsMeasuredInTheFirstQuarterHour(float[] inReach, float[] purchases, float now, float longest)
        => Assert.Equal(longest, AutoplayFigures.AffordableWait(inReach, purchases, AutoplayFigures.PaceWindowSeconds, now), 3);
}
