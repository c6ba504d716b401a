using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Game.Tests;

/// <summary>
/// A thief's takings from the pile to the detective's investigation: stored as the open theft in
/// the save that empties the pile, so that a quit, a kill or a map switch at any moment before the
/// investigation runs offers the detective again for all of it, and one during his cut-scene finds
/// the investigation running; the wallet, the pile and what is stored add up all the way.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class StolenCashTests
{
    private const int Stolen = 2400;
    private const string PileKey = "1_50001_cash";

    private static int Cash => CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);

    private static bool Shows(string name) => GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(name)) != null;

    /// <summary>The books of a state: the wallet, the pile, the open theft and what a running investigation brings back.</summary>
    private static long Books(int wallet, int pile) => (long)wallet + pile + InvestigationRecord.OpenTheft + InvestigationRecord.Return(InvestigationRecord.StolenCash);

    /// <summary>A thief takes the whole pile of map 1's register: the bills fly and land, and the thief holds them.</summary>
    private static Thielf Theft(WorldRun run)
    {
        var register = (CashRigster)run.Scene.GetBuildingById(50001)!;
        register.SetTotalForTests(Stolen);
        Global.Instance.SaveTogether(StoredValue.Int(PileKey, Stolen));
        var at = new SceneObject("ThiefAt");
        at.Transform.SetParent(run.Scene.GetWorld(), false);
        at.Transform.Position = register.ThielfPoint!.Position;
        var thief = new Thielf(3901) { TargetBuilding = register };
        thief.Init(at.Transform, null);
        thief.LoadModel();
        run.Scene.SetThielf(thief);
        register.StealMoney(thief);
        for (int i = 0; i < 120 && !thief.IsGotMoney; i++) run.World.RunFrame(GameRun.Frame);
        Assert.True(thief.IsGotMoney);
        Assert.Equal(0, register.GetTotalCash());
        return thief;
    }

    private static void Hire()
    {
        if (Shows(HireReconnoiterUI.FormName))
        {
            ((HireReconnoiterUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(HireReconnoiterUI.FormName))!.Logic).BtnHire!.OnClick.Invoke();
            return;
        }
        var detective = MainScreenDebugCommands.CurrentMainForm()!.Detective!;
        Assert.True(detective.SceneObject.ActiveSelf, "the detective is offered");
        detective.OnClick.Invoke();
    }

    // (the moment the game ends or the map is left, how: quit, kill or map switch)
    [Theory]
    [InlineData("getaway", "quit")]
    [InlineData("getaway", "kill")]
    [InlineData("getaway", "map switch")]
    [InlineData("catch", "quit")]
    [InlineData("catch", "map switch")]
    [InlineData("hire dialog", "quit")]
    [InlineData("hire dialog", "kill")]
    [InlineData("offer", "quit")]
    [InlineData("offer", "map switch")]
    [InlineData("cut-scene", "quit")]
    [InlineData("cut-scene", "kill")]
    [InlineData("cut-scene", "map switch")]
    public void TheStolenCashIsNeverLostBeforeTheInvestigationRuns(string moment, string how)
    {
        string folder, original;
        long books;
        var economy = new EconomyRun(); // map 1's register is open
        var run = economy.Run;
        run.KeepSave = true;
        try
        {
            AdManager.Instance!.NeedCloseAd = true; // the Detective button's video is watched to its end
            // The tutorial's free hire dialog, or the main screen's offer once the tutorial is over.
            Global.Instance.InvestigationGuideStep = moment == "hire dialog" ? 1 : 0;
            books = Books(Cash, Stolen);
            var thief = Theft(run);
            run.World.RunFrame(GameRun.Frame);
            Assert.Equal(Stolen, InvestigationRecord.OpenTheft);
            Assert.Equal(books, Books(Cash, 0));
            if (moment == "catch") thief.BeCatch();
            else if (moment != "getaway")
            {
                thief.FinishSteal();
                run.Seconds(0.2f);
                if (moment == "hire dialog") Assert.True(Shows(HireReconnoiterUI.FormName));
                if (moment == "cut-scene")
                {
                    Hire();
                    run.Seconds(0.5f);
                    Assert.Equal(InvestagationState.IS_ANIM_PLAY, GamePlayManager.Instance.InvestState);
                }
            }
            folder = original = run.SaveDir;
            if (how == "kill")
            {
                // The file as a kill leaves it: the last write, no quit.
                folder = Directory.CreateTempSubdirectory("tarrowin-killed-").FullName;
                File.Copy(Path.Combine(run.SaveDir, SettingStore.FileName), Path.Combine(folder, SettingStore.FileName));
            }
            else if (how == "map switch")
            {
                run.Game.SwitchScene(2, true);
                Assert.True(run.RunUntilLoaded(60));
                run.Seconds(1.5f);
                AfterwardsOn(run, moment, how, books);
                return;
            }
        }
        finally
        {
            if (how == "map switch") run.KeepSave = false;
            economy.Dispose();
        }
        using var again = new WorldRun(restartFrom: folder);
        try
        {
            again.Seconds(1.5f);
            AfterwardsOn(again, moment, how, books);
        }
        finally
        {
            again.DeleteSave();
            if (original != folder) Directory.Delete(original, true);
        }
    }

    // What the map loaded next shows: the investigation running after a hire, else the detective
    // offered again for all of it.
    private static void AfterwardsOn(WorldRun run, string moment, string how, long books)
    {
        int pile = Global.Instance.GetIntCache(PileKey, 0);
        Assert.Equal(0, pile);
        if (moment == "cut-scene")
        {
            Assert.Equal(InvestagationState.IS_INVEST_ING, GamePlayManager.Instance.InvestState);
            Assert.True(MainScreenDebugCommands.CurrentMainForm()!.Investigation!.SceneObject.ActiveSelf);
            Assert.Equal((Stolen, 0), (InvestigationRecord.StolenCash, InvestigationRecord.OpenTheft));
            Assert.Equal(books - InvestigationRecord.Fee(Stolen), Books(Cash, pile));
            return;
        }
        Assert.Equal(books, Books(Cash, pile));
        Assert.Equal(Stolen, InvestigationRecord.OpenTheft);
        Assert.Equal(InvestagationState.IS_START, GamePlayManager.Instance.InvestState);
        // The hire takes all of it into the investigation, less nothing but the fee.
        AdManager.Instance!.NeedCloseAd = true;
        Hire();
        run.Seconds(0.5f);
        Assert.Equal((Stolen, 0), (InvestigationRecord.StolenCash, InvestigationRecord.OpenTheft));
        Assert.Equal(books - InvestigationRecord.Fee(Stolen), Books(Cash, pile));
    }

    [Fact]
    public void ACaughtThiefsCashLeavesTheOpenTheftForTheWalletInOneWrite()
    {
        using var economy = new EconomyRun();
        var run = economy.Run;
        int cash = Cash;
        var thief = Theft(run);
        thief.BeCatch();
        run.Seconds(1f);
        Assert.Equal((cash + Stolen, 0), (Cash, InvestigationRecord.OpenTheft));
        // On the disk as it is, with no frame's end in between.
        var disk = new SettingStore(run.SaveDir);
        disk.Load();
        Assert.Equal(0, disk.GetInt(InvestigationRecord.TheftKey, -1));
        Assert.Contains($"\"2\":{cash + Stolen}", disk.GetString(CurrencyModule.Key));
        // Nothing is offered for it on the next map.
        run.Game.SwitchScene(2, true);
        Assert.True(run.RunUntilLoaded(60));
        run.Seconds(1f);
        Assert.NotEqual(InvestagationState.IS_START, GamePlayManager.Instance.InvestState);
        Assert.False(MainScreenDebugCommands.CurrentMainForm()!.Detective!.SceneObject.ActiveSelf);
    }
}
