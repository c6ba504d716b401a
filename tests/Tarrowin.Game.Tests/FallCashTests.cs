using System.Numerics;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>Falling cash on map 1: the fall, the video, the collection, the disappearance and the piles kept across a restart.</summary>
[Collection(GameCoreCollection.Name)]
public class FallCashTests
{
    /// <summary>Map 1's falling cash, shown as the registry shows it, optionally cut down to its first drop points.</summary>
    private static FallCash Show(EconomyRun run, int points = 3)
    {
        var go = run.Run.World.FindByPath("SceneRoot/CashStack") ?? throw new InvalidOperationException("map 1 has no CashStack");
        var fall = go.GetComponent<FallCash>()!;
        while (fall.DropPoint.Count > points) fall.DropPoint.RemoveAt(fall.DropPoint.Count - 1);
        go.SetActive(true);
        return fall;
    }

    /// <summary>Children of the play's object but piles: its drop points and the bills on their way from a collected pile.</summary>
    private static int Bills(FallCash fall) =>
        Enumerable.Range(0, fall.Transform.ChildCount).Select(fall.Transform.GetChild).Count(c => c.SceneObject.ActiveSelf && c.SceneObject.Name != FallCash.PilePool);

    private static DropCashItem Occupied(FallCash fall) => fall.Points.Single(p => p.Entity != null);

    [Fact]
    public void APileFallsAfterTheCoolingTimeIsUnlockedByItsVideoAndCollectedIntoTheWalletWithItsBills()
    {
        using var run = new EconomyRun();
        var fall = Show(run);
        Assert.True(fall.IsFirst);
        run.Seconds(fall.AddTime - 0.5f);
        Assert.All(fall.Points, p => Assert.Null(p.Entity));
        run.Seconds(1f);
        var d = Occupied(fall);
        Assert.False(fall.IsFirst); // only the game's first pile moves the camera and tells the guide
        Assert.False(Global.Instance.GetBoolCache("FirstFallCash", true));
        run.Seconds(5.5f);
        Assert.Equal(d.DropPoint!.Position, d.Entity!.Transform.Position);
        Assert.False(d.IsCanTake);

        // No second pile while this one waits for its video.
        run.Seconds(fall.AddTime + 1);
        Assert.Single(fall.Points, p => p.Entity != null);

        fall.VideoSucceeded(d, null);
        Assert.True(d.IsCanTake);
        // The video's pile is on the disk at once, as a kill would find the file.
        var disk = new Tarrowin.Framework.Settings.SettingStore(run.Run.SaveDir);
        disk.Load();
        Assert.Equal($"[{fall.Points.ToList().IndexOf(d)}]", disk.GetString("1DropCash"));
        int bills = d.Entity.Transform.Find("CashStack")!.ChildCount;
        int before = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        int value = d.CurrencyCount;
        Assert.True(value > 0);
        fall.Collect(d, run.Player.GetRoot());
        Assert.Equal(before + value, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash)); // at once, before the bills land
        Assert.Null(d.Entity);
        run.Frames(1);
        Assert.Equal(bills, Bills(fall) - fall.DropPoint.Count);
        run.Seconds(1f);
        Assert.Equal(0, Bills(fall) - fall.DropPoint.Count);
    }

    [Fact]
    public void AnUnlockedPileLeftAloneDisappearsAndWithOneDropPointACollectedPileIsFollowedByAnother()
    {
        using var run = new EconomyRun();
        var fall = Show(run, points: 1);
        run.Seconds(fall.AddTime + 5.5f);
        var d = Occupied(fall);
        fall.VideoSucceeded(d, null);
        run.Seconds(fall.DisappearTime + 0.5f);
        Assert.Null(d.Entity);
        Assert.False(d.IsCanTake);

        run.Seconds(fall.AddTime + 5.5f); // the point is free again
        d = Occupied(fall);
        fall.VideoSucceeded(d, null);
        fall.Collect(d, null);
        run.Seconds(fall.AddTime + 0.5f);
        Assert.NotNull(fall.Points[0].Entity);
    }

    [Fact]
    public void OnlyAPileReadyToCollectIsKeptAndItPaysItsValueAfterARestart()
    {
        string saves;
        int value;
        using (var first = new EconomyRun())
        {
            first.Run.KeepSave = true;
            saves = first.Run.SaveDir;
            var fall = Show(first, points: 2);
            first.Seconds(fall.AddTime + 5.5f);
            var ready = Occupied(fall);
            fall.VideoSucceeded(ready, null);
            value = ready.CurrencyCount;
            fall.AddCashs(); // a second pile falls and waits for its video
            first.Seconds(1f);
            Assert.Equal(2, fall.Points.Count(p => p.Entity != null));
            fall.SerilizeData(); // what pausing the application writes
            int readyIndex = fall.Points.ToList().IndexOf(ready);
            Assert.Equal($"[{readyIndex}]", Global.Instance.GetStringCache(first.Run.Game.SceneId + "DropCash", ""));
        }
        var again = new WorldRun(restartFrom: saves);
        try
        {
            var run = again;
            var go = run.World.FindByPath("SceneRoot/CashStack")!;
            var fall = go.GetComponent<FallCash>()!;
            fall.DropPoint.RemoveAt(2);
            go.SetActive(true);
            var back = Assert.Single(fall.Points, p => p.Entity != null);
            Assert.True(back.IsCanTake);
            Assert.False(back.Entity!.Transform.Find("MoneyBalloon/MoneyBalloon")!.SceneObject.ActiveSelf);
            int before = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
            fall.Collect(back, null);
            Assert.Equal(before + value, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
        }
        finally
        {
            again.Dispose();
            again.DeleteSave();
        }
    }

    /// <summary>Steers the player (as the stick does) from where it stands straight to <paramref name="to"/>, at most <paramref name="seconds"/>.</summary>
    private static void WalkTo(EconomyRun run, Vector3 to, float seconds = 6f)
    {
        var root = run.Player.GetRoot()!;
        for (int i = 0; i < seconds * 60; i++)
        {
            var d = to - root.Position;
            d.Y = 0;
            if (d.Length() < 0.15f) break;
            d = Vector3.Normalize(d);
            run.Frames(1, () => run.Player.Move(d.X, d.Z));
        }
        run.Player.StopMove();
    }

    [Fact]
    public void APilesPadSignTakesItsPlaceWithAllItDrawsANameWrappedPastItsPlateAndAll()
    {
        using var run = new EconomyRun();
        var fall = Show(run, points: 1);
        run.Seconds(fall.AddTime + 5.5f);
        var pad = Occupied(fall).Entity!.Transform.Find("SimpleTradeArea")!;
        run.Player.SetPosition(pad.Position + new Vector3(0, 0, -3));
        // A name of three lines reaches above and below its plate.
        var name = pad.Find("TipsCanvas/Normal/NameBg/Name")!.SceneObject.GetComponent<Label>()!;
        name.Text = "Cash from the sky, a pile of bills fallen on the sand for the taking";
        run.Seconds(0.5f);
        var sign = pad.Find("TipsCanvas")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.True(pad.SceneObject.GetComponent<SimpleTradeArea>()!.SignShown);
        Assert.True(ScreenOverlaps.DrawnBounds(sign, out var drawn));
        var claimed = ScreenPlacement.LastClaimed(run.Run.World).ToArray();
        Assert.Contains(claimed, c => c.XMin <= drawn.XMin + 1 && c.YMin <= drawn.YMin + 1 && c.XMax >= drawn.XMax - 1 && c.YMax >= drawn.YMax - 1);
    }

    [Fact]
    public void ThePlayerWhoWalksOntoALandedPilesPadGetsItsVideoThenWalksInForTheCashAndTheNextPileFalls()
    {
        using var run = new EconomyRun();
        var fall = Show(run, points: 1);
        run.Seconds(fall.AddTime + 5.5f); // the pile has floated down and landed
        var d = Occupied(fall);
        var pad = d.Entity!.Transform.Find("SimpleTradeArea")!;
        var ads = AdManager.Instance!;
        ads.NeedCloseAd = true; // the video is watched to its end as soon as it is asked for
        run.Player.SetPosition(pad.Position + new Vector3(0, 0, -3));
        run.Seconds(1.5f);
        Assert.False(d.IsCanTake);
        WalkTo(run, pad.Position);
        run.Seconds(1.3f); // the pad's ring fills while the player stands on it, then the video is asked for
        Assert.True(d.IsCanTake, "standing on the pad plays its video, which unlocks the pile");
        Assert.False(pad.SceneObject.ActiveSelf);

        int before = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        int value = d.CurrencyCount;
        WalkTo(run, d.DropPoint!.Position);
        run.Seconds(0.5f);
        Assert.Equal(before + value, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
        Assert.Null(d.Entity);
        run.Player.SetPosition(d.DropPoint.Position + new Vector3(4, 0, 0));
        run.Seconds(fall.AddTime + 1f);
        Assert.NotNull(fall.Points[0].Entity); // the next pile falls on the freed point
    }
}
