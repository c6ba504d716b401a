/*
 * Covers the lucky bag from its pure arithmetic (arrow speed, sector bounds) to whole openings in
 * a running world. An opening shows a plain amount and a swinging arrow whose sector sets the
 * multiplier for a watched video; the tests press either button, feed in ad results, and compare
 * the payment events and the wallet. Those two are separate: a video win is announced a moment
 * after the press, yet it must already be safe if the game stops in between. The central rule is
 * that one opening pays at most once. The last test comes in from the map, where a meteor box
 * opens the screen.
 */
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The lucky bag: the arrow's speed and sectors, the plain and video payments, once per opening.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class LuckyBagScreenTests
{
    /// <summary>
    /// Saved progress for stage 1 in which only point 10001 is unlocked.
    /// </summary>
    private const string Record = """{"UnlockedList":[10001],"stageID":1,"currentLockList":{}}""";

    /// <summary>
    /// Gives null when the bag is not open, which the tests use to check that it has closed.
    /// </summary>
    private static LuckyBagUI? Form() =>
        GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(LuckyBagUI.FormName))?.Logic as LuckyBagUI;

    /// <summary>Map 1 with its first point bought, so the boxes are worth that point's amounts.</summary>
    private static WorldRun Map1()
    {
        // The progress is written to the cache first, because InitLockingData is what reads it for
        // map 1.
        var run = new WorldRun();
        Global.Instance.SetStringCache(LockingData.Key(1), Record);
        run.Game.InitLockingData(1);
        return run;
    }

    private static LuckyBagUI Open(CurrencyType currency)
    {
        // Opened synchronously; the arrow first moves with the next frame.
        BrenvoGames.Game.OpenForm(LuckyBagUI.FormName, "Default", currency);
        return Form() ?? throw new Xunit.Sdk.XunitException("the lucky bag did not open");
    }

    private static int Wallet(CurrencyType currency) => CurrencyModule.Instance.GetCurrency(currency);

    /// <summary>Counts the payment events of the lucky bag.</summary>
    private sealed class Payments : IDisposable
    {
        /// <summary>
        /// One element per payment, so the tests can check the number of payments as well as their
        /// amounts.
        /// </summary>
        public readonly List<(int Money, CostType Cost, CurrencyType Currency)> Seen = [];

        private readonly Subscription _taxes;

        // Only the bag pays for a broken stone.
        public Payments() => _taxes = GameEvents.GotTax.Subscribe(GameEntry.Event, (money, cost, currency, _) =>
        {
            if (cost == CostType.GAD_FALLSTONE) Seen.Add((money, cost, currency));
        });

        /// <summary>
        /// Ends the subscription, so payments made after the test no longer reach this list.
        /// </summary>
        public void Dispose() => _taxes.Dispose();
    }

    /// <summary>
    /// The speed is the base less the slope times the size of the angle, whatever its sign: 600 -
    /// 10 * 12.5 = 475. At the outer limit of 40 it is still 200 - 4 * 40 = 40, so the arrow does
    /// not stall before it turns.
    /// </summary>
    [Theory]
    // Base 200 and slope 4: 200 degrees a second through the middle, 56 at 36 degrees either way.
    [InlineData(0f, 200f, 4f, 200f)]
    [InlineData(36f, 200f, 4f, 56f)]
    [InlineData(-36f, 200f, 4f, 56f)]
    [InlineData(40f, 200f, 4f, 40f)]
    [InlineData(-12.5f, 600f, 10f, 475f)]
    public void TheArrowIsFastestInTheMiddle(float angle, float speedBase, float slope, float speed) =>
        Assert.Equal(speed, LuckyBagUI.SpeedAt(angle, speedBase, slope), 3);

    /// <summary>
    /// The bounds are 25, 8.5, -8.5 and -25, and an angle exactly on a bound belongs to the sector
    /// with the higher number: 25 is sector 2 and -25 is sector 5.
    /// </summary>
    [Theory]
    [InlineData(40f, 1)]
    [InlineData(25.01f, 1)]
    [InlineData(25f, 2)]
    [InlineData(8.51f, 2)]
    [InlineData(8.5f, 3)]
    [InlineData(0f, 3)]
    [InlineData(-8.5f, 4)]
    [InlineData(-8.49f, 3)]
    [InlineData(-24.99f, 4)]
    [InlineData(-25f, 5)]
    [InlineData(-40f, 5)]
    public void TheSectorUnderTheArrowFollowsItsBounds(float angle, int sector) =>
        Assert.Equal(sector, LuckyBagUI.SectorAt(angle));

    [Fact]
    public void TheArrowSwingsBetweenItsTurnsAndTheVideoAmountFollowsTheSectorUnderIt()
    {
        using var run = Map1();
        var form = Open(CurrencyType.Cash);
        // The row's plain amount must be above zero, or every multiple of it would look the same.
        int normal = LockingData.Row(10001)!.CashBox;
        Assert.True(normal > 0);
        // The five multipliers of the data, "1|2|3|5|10", on the labels and the sectors.
        Assert.Equal(["1x", "2x", "3x", "5x", "10x"], form.MultipleText.Select(l => l.Text));
        Assert.Equal([1, 2, 3, 5, 10], form.Multiple.Select(m => m.MultipleCount));
        // Each opening starts at the middle: three times the plain amount.
        form = Reopen(run, form, CurrencyType.Cash);
        Assert.Equal(0f, form.Rotation);
        Assert.Equal(3, form.CurrentMultiple);
        Assert.Equal(UIFunc.ShiftNum(3 * normal), form.CashText!.Text);
        Assert.Equal("3" + LanguageTool.GetLang(LuckyBagUI.WordTimes), form.BtnText!.Text);
        Assert.Equal(UIFunc.ShiftNum(normal), form.NormalCashText!.Text);

        // Moving down first at 200 degrees a second, then back up, never past 40 either way.
        form.Swing(0.01f);
        Assert.Equal(-2f, form.Rotation, 3);
        float low = 0, high = 0, last = form.Rotation;
        bool turnedUp = false, turnedDown = false;
        var sectors = new HashSet<int>();
        for (int frame = 0; frame < 600; frame++)
        {
            form.Swing(GameRun.Frame);
            float now = form.Rotation;
            // The last angle before the first upward step is the lowest point reached, so this
            // checks that the arrow went nearly to its limit before turning; the next line does
            // the same for the upper turn.
            if (now > last && !turnedUp) { turnedUp = true; Assert.True(last <= -36f, $"turned up at {last}"); }
            if (turnedUp && now < last && !turnedDown) { turnedDown = true; Assert.True(last >= 38f, $"turned down at {last}"); }
            low = MathF.Min(low, now);
            high = MathF.Max(high, now);
            last = now;
            Assert.Equal(LuckyBagUI.SectorAt(now), form.Index);
            // Index counts sectors from 1, while the list starts at 0.
            Assert.Equal(form.Multiple[form.Index - 1].MultipleCount, form.CurrentMultiple);
            Assert.Equal(UIFunc.ShiftNum(form.CurrentMultiple * normal), form.CashText.Text);
            sectors.Add(form.Index);
        }
        Assert.True(turnedUp && turnedDown);
        Assert.InRange(low, -40f, -36f);
        Assert.InRange(high, 38f, 40f);
        Assert.Equal([1, 2, 3, 4, 5], sectors.Order());
        // The swinging arrow writes texts made at the opening: nothing is allocated per frame.
        Assert.Equal(0, Allocations.Measure(() =>
        {
            for (int frame = 0; frame < 300; frame++) form.Swing(GameRun.Frame);
        }));
        form.Close(true);
    }

    /// <summary>
    /// The frame runs before the new opening, so the arrow of the returned form has not moved yet.
    /// Callers must go on with the returned form.
    /// </summary>
    private static LuckyBagUI Reopen(WorldRun run, LuckyBagUI form, CurrencyType currency)
    {
        form.Close(true);
        run.World.RunFrame(GameRun.Frame);
        return Open(currency);
    }

    [Theory]
    [InlineData(CurrencyType.Cash, "plain")]
    [InlineData(CurrencyType.Ore, "plain")]
    [InlineData(CurrencyType.Cash, "video")]
    [InlineData(CurrencyType.Ore, "video")]
    public void APlainTakePaysTheBoxAndAVideoPaysItTimesTheSectorAMomentLater(CurrencyType currency, string choice)
    {
        using var run = Map1();
        var row = LockingData.Row(10001)!;
        // An Ore bag is worth the row's DiamondBox, a Cash bag its CashBox.
        int normal = currency == CurrencyType.Cash ? row.CashBox : row.DiamondBox;
        using var paid = new Payments();
        var form = Open(currency);
        Assert.Equal(normal, form.NormalCount);
        // A SoundId of -1 means that no sound is held, so the id is kept here to check later that
        // this very sound has ended.
        int sound = form.SoundId;
        Assert.NotEqual(-1, sound);
        Assert.True(GameEntry.Sound!.IsPlayingSound(sound));
        int before = Wallet(currency);
        int expected = normal;
        if (choice == "plain") form.CloseBtn!.OnClick.Invoke();
        else
        {
            // Lets the arrow leave the middle; the multiplier and angle are read before the press,
            // since that is the moment the win depends on.
            run.Seconds(0.3f);
            int multiple = form.CurrentMultiple;
            float at = form.Rotation;
            // With NeedCloseAd set, the press itself brings the reward: no result is handed in,
            // and the arrow has already stopped on the next line.
            AdManager.Instance!.NeedCloseAd = true;
            form.VideoBtn!.OnClick.Invoke();
            // Stopped where the result found it, the sector lit, both choices shut, nothing paid yet.
            Assert.True(form.IsStop);
            Assert.False(form.VideoBtn.Interactable || form.CloseBtn!.Interactable);
            Assert.Equal(-1, form.SoundId);
            // After 1.2 s the screen must still be open on the lit sector with no payment event
            // raised.
            run.Seconds(1.2f);
            Assert.Equal(at, form.Rotation);
            Assert.Empty(paid.Seen);
            Assert.NotNull(Form());
            expected = multiple * normal;
        }
        run.Seconds(3);
        Assert.Equal([(expected, CostType.GAD_FALLSTONE, currency)], paid.Seen);
        Assert.Equal(before + expected, Wallet(currency));
        Assert.Null(Form());
        Assert.False(GameEntry.Sound!.IsPlayingSound(sound));
    }

    [Theory]
    [InlineData("two successes")]
    [InlineData("success then plain")]
    [InlineData("plain then late success")]
    [InlineData("success after closing")]
    public void AnOpeningPaysOnceWhateverTheOrderOfItsResults(string order)
    {
        using var run = Map1();
        using var paid = new Payments();
        var form = Open(CurrencyType.Cash);
        int normal = form.NormalCount;
        int before = Wallet(CurrencyType.Cash);
        var ads = AdManager.Instance!;
        // No frame runs before the video is taken, so the arrow is still in the middle and the
        // multiplier is 3.
        int multiple = form.CurrentMultiple;
        switch (order)
        {
            case "two successes":
                form.VideoBtn!.OnClick.Invoke();
                ads.HandleShowReawrdResult("AdSuccess");
                form.VideoBtn.OnClick.Invoke(); // a second request from the same opening
                ads.HandleShowReawrdResult("AdSuccess");
                break;
            case "success then plain":
                form.VideoBtn!.OnClick.Invoke();
                ads.HandleShowReawrdResult("AdSuccess");
                form.CloseBtn!.OnClick.Invoke();
                break;
            // The plain amount is taken while the video is still pending, so it wins and the late
            // success adds nothing.
            case "plain then late success":
                form.VideoBtn!.OnClick.Invoke();
                form.CloseBtn!.OnClick.Invoke();
                ads.HandleShowReawrdResult("AdSuccess");
                break;
            // The form is gone before the result arrives, so nothing is paid, not even the plain
            // amount.
            case "success after closing":
                form.VideoBtn!.OnClick.Invoke();
                form.Close(true);
                run.World.RunFrame(GameRun.Frame);
                ads.HandleShowReawrdResult("AdSuccess");
                break;
        }
        run.Seconds(3);
        int expected = order switch
        {
            "plain then late success" => normal,
            "success after closing" => 0,
            _ => multiple * normal,
        };
        Assert.Equal(expected == 0 ? 0 : 1, paid.Seen.Count);
        Assert.Equal(before + expected, Wallet(CurrencyType.Cash));
        Assert.Null(Form());
    }

    [Fact]
    public void AFailedVideoKeepsTheArrowSwingingTheSoundOnAndBothChoicesOpen()
    {
        using var run = Map1();
        using var paid = new Payments();
        var form = Open(CurrencyType.Cash);
        int sound = form.SoundId;
        form.VideoBtn!.OnClick.Invoke();
        AdManager.Instance!.HandleShowReawrdResult("AdFail|500|no fill");
        // Read after the failure, so the change 0.2 s later proves that the arrow is still moving.
        float at = form.Rotation;
        run.Seconds(0.2f);
        Assert.NotEqual(at, form.Rotation);
        Assert.False(form.IsStop);
        Assert.True(form.VideoBtn.Interactable && form.CloseBtn!.Interactable);
        // The same id means that the sound went on, not that a new one was started.
        Assert.Equal(sound, form.SoundId);
        Assert.True(GameEntry.Sound!.IsPlayingSound(sound));
        Assert.Empty(paid.Seen);
        // The plain amount can still be taken.
        form.CloseBtn.OnClick.Invoke();
        run.Seconds(3);
        Assert.Single(paid.Seen);
    }

    [Fact]
    public void AVideoWinIsInTheWalletWhenTheGameStopsBeforeItIsAnnounced()
    {
        using var run = Map1();
        var form = Open(CurrencyType.Ore);
        int normal = form.NormalCount, multiple = form.CurrentMultiple;
        int before = Wallet(CurrencyType.Ore);
        AdManager.Instance!.NeedCloseAd = true;
        form.VideoBtn!.OnClick.Invoke();
        // Half a second falls inside the wait between the win and its announcement, which is where
        // the stop has to be tested.
        run.Seconds(0.5f);
        // The stop makes the waiting credit at once; the cancelled announcement pays nothing more.
        RewardCredits.FlushBeforeStop();
        Assert.Equal(before + multiple * normal, Wallet(CurrencyType.Ore));
        run.Seconds(3);
        Assert.Equal(before + multiple * normal, Wallet(CurrencyType.Ore));
    }

    [Theory]
    [InlineData(CurrencyType.Cash, "video")]
    [InlineData(CurrencyType.Ore, "video")]
    [InlineData(CurrencyType.Cash, "plain")]
    public void ATakeIsOnTheDiskInTheSaveOfItsMomentBeforeItsCoinsFly(CurrencyType currency, string choice)
    {
        // The box left the map when it opened the screen: a kill during the lit sector's moment
        // or the coins' flight must find the take in the file.
        using var run = Map1();
        var form = Open(currency);
        run.Seconds(0.3f);
        int before = Wallet(currency);
        int expected = choice == "plain" ? form.NormalCount : form.CurrentMultiple * form.NormalCount;
        if (choice == "plain") form.CloseBtn!.OnClick.Invoke();
        else
        {
            AdManager.Instance!.NeedCloseAd = true;
            form.VideoBtn!.OnClick.Invoke();
            Assert.True(form.IsStop);
        }
        run.World.RunFrame(GameRun.Frame); // the end of the frame writes the store
        // A second store reads the same folder afresh, so it sees only what has been written to
        // disk, not what the running game holds in memory.
        var disk = new Tarrowin.Framework.Settings.SettingStore(run.SaveDir);
        disk.Load();
        // The wallet text keeps each amount under the number of its currency. The full win must
        // already be in it, although the coins have not flown yet.
        Assert.Contains($"\"{(int)currency}\":{before + expected}", disk.GetString("Player_Golds"));
        // The amount is the same once everything has played out, so the early write and the later
        // announcement do not both add it.
        run.Seconds(3f);
        Assert.Equal(before + expected, Wallet(currency));
        Assert.Null(Form());
    }

    [Fact]
    public void AMeteorBoxOpensTheLuckyBagAndASecondBoxWaitsUntilItHasClosed()
    {
        using var run = PlayTimingTests.Map2();
        var meteors = GamePlayManager.Instance.TheFallMeteorite!;
        meteors.AddBox();
        meteors.AddBox();
        // A falling meteor is no box to step on yet; the landed ones are, for scripts and the autoplayer.
        run.Seconds(1f);
        // The boxes are still falling after 1 s and have landed by 2.2 s.
        Assert.Equal(0, meteors.BoxesLying);
        run.Seconds(1.2f);
        var boxes = meteors.Points.Where(p => p.Entity.IsAlive()).ToList();
        Assert.Equal(2, boxes.Count);
        Assert.All(boxes, b => Assert.True(b.IsCanTake));
        Assert.Equal(2, meteors.BoxesLying);
        var player = run.Scene.GetPlayer()!;
        player.SetPosition(boxes[0].Entity!.Transform.Position);
        run.Seconds(1f);
        var form = Form();
        Assert.NotNull(form);
        Assert.Equal(boxes[0].Currency, form.Currency);
        // Taking a box empties its point at once, while the bag is still open; with one box left
        // lying, five points are free.
        Assert.Null(boxes[0].Entity);
        Assert.False(boxes[0].IsCanTake);
        Assert.Equal(1, meteors.BoxesLying);
        Assert.Equal(5, meteors.FreeCount);

        // Standing on the other box while the screen is open leaves it lying.
        var second = boxes[1].Entity!;
        player.SetPosition(second.Transform.Position);
        run.Seconds(1f);
        Assert.True(second.IsAlive() && second.ActiveInHierarchy);
        Assert.Same(second, boxes[1].Entity);
        Assert.Equal(boxes[0].Currency, form.Currency);

        form.CloseBtn!.OnClick.Invoke();
        run.Seconds(0.5f);
        Assert.Null(Form());
        // Stepping off and on again opens it.
        player.SetPosition(second.Transform.Position + new System.Numerics.Vector3(6, 0, 0));
        // A box opens the bag when the player steps onto it, so the player has to spend some time
        // away from it before returning counts as a new step.
        run.Seconds(0.5f);
        player.SetPosition(second.Transform.Position);
        run.Seconds(1f);
        Assert.Equal(boxes[1].Currency, Form()?.Currency);
        // With both boxes taken, the second point is free again too, which brings the count from 5
        // to 6.
        Assert.Equal(6, meteors.FreeCount);
    }
}
