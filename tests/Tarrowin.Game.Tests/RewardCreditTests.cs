using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Hosting;

namespace Tarrowin.Game.Tests;

/// <summary>
/// Rewards that the plays pay through the main screen's coin bursts, each once and with its own
/// reason: one whose record holds it meanwhile (the new map's gift) reaches the wallet when its
/// coins have flown, in the save of its record; one that nothing stored holds (a video's tip, the
/// cash machine's bonus) is credited and on the disk at once, its coins only showing it; a reward
/// whose burst cannot show is credited at once.
/// </summary>
[Collection(GameCoreCollection.Name)]
public class RewardCreditTests
{
    private static int Wallet(CurrencyType currency) => CurrencyModule.Instance.GetCurrency(currency);

    private static float FlightDelay(string pool) =>
        SimplePool.Instance.GetPool(pool)!.Template.GetComponent<ParticleEmmitEffect>()!.Delay;

    private sealed record Reward(int Amount, CostType Cost, CurrencyType Currency, string Pool);

    // How each payer hands out its reward, as the game does it; returns what it paid.
    private static Reward Pay(EconomyRun economy, string payer)
    {
        var run = economy.Run;
        switch (payer)
        {
            case "rich customer":
            {
                var rich = new Customer(Customer.RichManId) { IsRichMan = true };
                rich.Init(null, null);
                rich.LoadModel();
                rich.SetPosition(economy.Player.GetRoot()!.Position);
                GameEvents.ShowTaxUI.RaiseNow(null, rich);
                economy.Frames(1);
                var bubble = Assert.Single(RichManTaxDebugCommands.Current()!.Bubbles);
                bubble.Button!.OnClick.Invoke();
                AdManager.Instance!.HandleShowReawrdResult("AdSuccess");
                return new Reward(int.Parse(bubble.TaxText, System.Globalization.CultureInfo.InvariantCulture), CostType.GAD_RICHMAN, CurrencyType.Cash, "GotMoney");
            }
            case "cash machine":
            {
                var atm = run.World.FindByPath("SceneRoot/ATM")!.GetComponent<ATM>()!;
                run.Scene.GMUnlockById(10011);
                atm.OnUnlockBuilding();
                run.Seconds(0.5f);
                Assert.True(atm.IsCanTakeAward);
                int offered = atm.AwardNum;
                atm.TakeAward();
                return new Reward(offered, CostType.GAD_ATM, CurrencyType.Cash, "GotMoney");
            }
            case "new-map gift":
            {
                run.Game.SwitchScene(2, true);
                Assert.True(run.RunUntilLoaded(60));
                var form = (NewSceneForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("NewSceneUI"))!.Logic;
                form.btn_reward!.OnClick.Invoke();
                return new Reward(form.Gift, CostType.GAD_NEWSCENE, CurrencyType.Cash, "GotMoney");
            }
            case "stage rating":
            {
                // A perfect step of the dance: tapped as the cursor crosses the trigger point.
                BrenvoGames.Game.OpenForm(StagePlayForm.FormName, "Default");
                var form = (StagePlayForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(StagePlayForm.FormName))!.Logic;
                form.Btn_Start!.OnClick.Invoke();
                run.Seconds(3.05f);
                for (int i = 0; i < 600 && form.CursorValue < form.Row!.TriggerPoint - 1; i++) run.Seconds(1f / 60);
                form.OnDownFunc();
                Assert.Equal(ClickStatus.perfect, StagePlayForm.LastRating);
                return new Reward(StagePlayForm.PerfectTip, CostType.GAD_STAGE, CurrencyType.Cash, "GotMoney_Dance");
            }
            case "lucky bag ore":
                GameEvents.GotTax.Raise(null, 35, CostType.GAD_FALLSTONE, CurrencyType.Ore);
                return new Reward(35, CostType.GAD_FALLSTONE, CurrencyType.Ore, "GotMineral");
            default: throw new ArgumentException(payer);
        }
    }

    // (who pays, the pool of its burst, whether a record holds the reward while its coins fly)
    private static readonly (string Payer, string Pool, bool Held)[] s_payers =
    [
        ("cash machine", "GotMoney", false),
        ("rich customer", "GotMoney", false),
        ("new-map gift", "GotMoney", true),
        ("stage rating", "GotMoney_Dance", false),
        ("lucky bag ore", "GotMineral", false),
    ];

    public static TheoryData<string, string, bool> Payers
    {
        get
        {
            var data = new TheoryData<string, string, bool>();
            foreach (var p in s_payers) data.Add(p.Payer, p.Pool, p.Held);
            return data;
        }
    }

    public static TheoryData<string, string> PayersAndPools
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var p in s_payers) data.Add(p.Payer, p.Pool);
            return data;
        }
    }

    // The wallet as the save folder's file holds it.
    private static long OnDisk(EconomyRun economy, CurrencyType currency)
    {
        var disk = new Tarrowin.Framework.Settings.SettingStore(economy.Run.SaveDir);
        disk.Load();
        using var wallet = System.Text.Json.JsonDocument.Parse(disk.GetString(CurrencyModule.Key, "{}"));
        return wallet.RootElement.TryGetProperty(((int)currency).ToString(System.Globalization.CultureInfo.InvariantCulture), out var n) ? n.GetInt64() : 0;
    }

    [Theory]
    [MemberData(nameof(Payers))]
    public void AReward_IsCreditedOnceWhenItsCoinsHaveFlownOrAtOnceWhenNothingStoredHoldsIt(string payer, string pool, bool held)
    {
        using var economy = new EconomyRun();
        var run = economy.Run;
        var credits = new List<CostType>();
        using (GameEvents.RefreshCash.Subscribe(GameEntry.Event, (cost, _) => credits.Add(cost)))
        {
            int cashBefore = Wallet(CurrencyType.Cash), oreBefore = Wallet(CurrencyType.Ore);
            var reward = Pay(economy, payer);
            int before = reward.Currency == CurrencyType.Ore ? oreBefore : cashBefore;
            Assert.Equal(pool, reward.Pool);
            float delay = FlightDelay(pool);
            Assert.True(reward.Amount > 0 && delay > 0.2f, $"{payer}: {reward.Amount} after {delay} s");

            if (!held)
            {
                // At the latest when the main screen hears of it (a frame after it is raised),
                // and written before anything else happens: a kill while the coins fly keeps it.
                run.World.RunFrame(GameRun.Frame);
                Assert.Equal(before + reward.Amount, Wallet(reward.Currency));
                Assert.Equal(before + reward.Amount, OnDisk(economy, reward.Currency));
                Assert.Equal(0, RewardCredits.PendingCount);
                run.Seconds(delay + 3f);
                Assert.Equal(before + reward.Amount, Wallet(reward.Currency));
                Assert.Single(credits, c => c == reward.Cost);
                return;
            }

            run.Seconds(delay - 0.15f); // the event is handled a frame after it is raised
            Assert.Equal(before, Wallet(reward.Currency));
            Assert.DoesNotContain(reward.Cost, credits);
            Assert.Equal(1, RewardCredits.PendingCount);
            if (payer == "new-map gift") // the gift's taken flag is stored with its cash, not before
                Assert.True(Global.Instance.GetBoolCache("2_NewSceneAward", true));

            run.Seconds(0.3f);
            Assert.Equal(before + reward.Amount, Wallet(reward.Currency));
            Assert.Equal(0, RewardCredits.PendingCount);
            if (payer == "new-map gift") Assert.False(Global.Instance.GetBoolCache("2_NewSceneAward", true));

            run.Seconds(3f);
            Assert.Equal(before + reward.Amount, Wallet(reward.Currency));
            Assert.Single(credits, c => c == reward.Cost);
        }
    }

    [Theory]
    [MemberData(nameof(PayersAndPools))]
    public void AReward_WhoseBurstCannotShowIsCreditedAtOnceAndOnce(string payer, string pool)
    {
        using var economy = new EconomyRun();
        var run = economy.Run;
        int cashBefore = Wallet(CurrencyType.Cash), oreBefore = Wallet(CurrencyType.Ore);
        var pools = (Dictionary<string, SPool>)typeof(SimplePool).GetField("_pools", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(SimplePool.Instance)!;
        Assert.True(pools.Remove(pool));
        var reward = Pay(economy, payer);
        int before = reward.Currency == CurrencyType.Ore ? oreBefore : cashBefore;
        run.World.RunFrame(GameRun.Frame);
        run.World.RunFrame(GameRun.Frame);
        Assert.Equal(before + reward.Amount, Wallet(reward.Currency));
        Assert.Equal(0, RewardCredits.PendingCount);
        if (payer == "new-map gift") Assert.False(Global.Instance.GetBoolCache("2_NewSceneAward", true));
        run.Seconds(2f);
        Assert.Equal(before + reward.Amount, Wallet(reward.Currency));
    }
}
