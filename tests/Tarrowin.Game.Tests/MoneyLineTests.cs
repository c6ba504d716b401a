using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using BrenvoGames;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Game.Tests;

/// <summary>
/// A money line ("money in: 600 ore, reason GAD_FALLSTONE") is written only once the disk holds
/// what it tells: at the moment of each line the settings file, read as a kill then would leave
/// it, holds the money of every line so far (and perhaps of lines its write carries that follow).
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed partial class MoneyLineTests
{
    [GeneratedRegex(@"money (in|out): (\d+) (cash|ore)")]
    private static partial Regex MoneyLine();

    /// <summary>The cash and the ore the save folder's file holds in every form a flow can move them to.</summary>
    private static (long Cash, long Ore) Books(string folder)
    {
        var disk = new SettingStore(folder);
        disk.Load();
        long cash = 0, ore = 0;
        using (var wallet = JsonDocument.Parse(disk.GetString(CurrencyModule.Key, "{}")))
            foreach (var p in wallet.RootElement.EnumerateObject())
            {
                if (p.Name == "2") cash += p.Value.GetInt64();
                else if (p.Name is "3" or "4") ore += p.Value.GetInt64();
            }
        foreach (var key in disk.GetAllSettingNames())
            if ((key.EndsWith("_cash", StringComparison.Ordinal) && key.Count(c => c == '_') == 2) || key.EndsWith("_StagePlayCash", StringComparison.Ordinal))
                cash += disk.GetInt(key);
        cash += disk.GetInt(InvestigationRecord.TheftKey) + InvestigationRecord.Return(disk.GetInt(InvestigationRecord.CashKey)) + disk.GetInt(BoughtGoods.Key);
        ore += disk.GetInt(MeltingFurnaceManager.OreKey) + disk.GetInt(MeltingFurnaceManager.IngotKey);
        return (cash, ore);
    }

    /// <summary>At each money line: its flow, and what the disk holds then.</summary>
    private sealed class AtEachLine(string folder) : ILogSink
    {
        public readonly List<(string Unit, long Flow, long OnDisk, string Line)> Seen = [];

        public void Write(in LogEntry entry)
        {
            var m = MoneyLine().Match(entry.Text);
            if (!m.Success) return;
            var unit = m.Groups[3].Value;
            long n = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) * (m.Groups[1].Value == "in" ? 1 : -1);
            var (cash, ore) = Books(folder);
            Seen.Add((unit, n, unit == "cash" ? cash : ore, entry.Text));
        }
    }

    // What the player does: each pays or takes through a money line.
    private static void Act(EconomyRun economy, string what)
    {
        var run = economy.Run;
        switch (what)
        {
            case "the lucky bag's video win":
                Assert.True(LuckyBagOffer.Take(600, CurrencyType.Ore));
                break;
            case "the detective's hire":
                GamePlayManager.Instance.HireDetective();
                break;
            case "a rich customer's tip":
                Assert.True(new Customer(Customer.RichManId) { IsRichMan = true }.TakeRichManTip(1000));
                break;
            case "a skin bought":
                Assert.Equal(GearPurchase.Bought, PlayerGear.BuySkin(10002));
                break;
            case "a payment onto the pile":
                var register = (CashRigster)run.Scene.GetBuildingById(50001)!;
                register.ChargedManager.Worker = new Role(3001);
                var customer = new Customer(1);
                customer.eatFoods.AddRange([21001, 21002]);
                register.EnterCheckout(customer);
                break;
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [InlineData("the lucky bag's video win")]
    [InlineData("the detective's hire")]
    [InlineData("a rich customer's tip")]
    [InlineData("a skin bought")]
    [InlineData("a payment onto the pile")]
    public void AMoneyLineComesOnlyOnceTheDiskHoldsIt(string what)
    {
        using var economy = new EconomyRun();
        var run = economy.Run;
        // A theft the detective can take on, stored as a thief's is; the sailor skin's price.
        if (what == "the detective's hire") Global.Instance.SaveNow(InvestigationRecord.Stolen(2400));
        if (what == "a skin bought") CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, 800, CostType.NONE);
        run.Seconds(0.1f);
        EveryLineOnDisk(run, what, () => Act(economy, what));
    }

    [Fact]
    public void TheStagesPileTellsTheNotesThrownOntoItAndTakingThemUpIsAMove()
    {
        using var run = PlayTimingTests.Map2();
        var stage = GamePlayManager.Instance.TheStage!;
        var player = run.Scene.GetPlayer()!;
        var sink = EveryLineOnDisk(run, "the stage's pile", () =>
        {
            stage.PushMoney(new Viewer(20901));
            run.Seconds(1.5f); // the notes land
            for (int i = 0; i < 100 && stage.TotalNum > 0; i++)
            {
                stage.TakeMoney(player);
                run.World.RunFrame(GameRun.Frame);
            }
            Assert.Equal(0, stage.TotalNum);
        });
        var cash = sink.Seen.Where(s => s.Unit == "cash").ToList();
        Assert.Contains(cash, s => s.Line.Contains("thrown onto the stage's pile", StringComparison.Ordinal));
        Assert.DoesNotContain(cash, s => s.Line.Contains("GAD_STAGE", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs <paramref name="act"/> and six seconds more (past the wallet's own save) and checks
    /// that a kill at each money line would find the disk holding the flows of every line so far.
    /// </summary>
    private static AtEachLine EveryLineOnDisk(WorldRun run, string what, Action act)
    {
        Global.Instance.SaveNow();
        var start = Books(run.SaveDir);
        var sink = new AtEachLine(run.SaveDir);
        Log.AddSink(sink);
        try
        {
            act();
            run.Seconds(6f);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.NotEmpty(sink.Seen);
        foreach (var unit in new[] { "cash", "ore" })
        {
            var lines = sink.Seen.Where(s => s.Unit == unit).ToList();
            long begin = unit == "cash" ? start.Cash : start.Ore;
            // A kill at line i finds the flows of lines 1..j on the disk, for some j at or after i.
            var sums = new List<long>();
            long sum = 0;
            foreach (var l in lines) sums.Add(sum += l.Flow);
            for (int i = 0; i < lines.Count; i++)
                Assert.True(sums.Skip(i).Contains(lines[i].OnDisk - begin),
                    $"{what}: at \"{lines[i].Line}\" the disk holds {lines[i].OnDisk - begin} {unit} more than at the start; the lines so far tell {sums[i]}");
        }
        return sink;
    }
}
