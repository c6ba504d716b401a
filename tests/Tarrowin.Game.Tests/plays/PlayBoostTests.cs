/*
 * Drives the fireworks buff and the customer boost by hand and watches the shared food factor, the
 * customers' speeds and the tip lines. Both effects add to one factor that rests at 1, so ending
 * one must leave the other's share in place. Each test opens its own WorldRun, and countdowns and
 * spawns advance only while that run is stepped. Saved fireworks time and gains travel through the
 * Global caches, which a test fills before it adds the component.
 */
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.TestSupport;

namespace Tarrowin.Game.Tests;

/// <summary>The fireworks buff and the customer boost on the live food factor, and the fireworks' saved time.</summary>
[Collection(GameCoreCollection.Name)]
public class PlayBoostTests
{
    // Play rows: fireworks (5) add 0.5 to the food and offline factors for 60 s; the customer boost (14) adds 0.2 to food.
    private const float Fire = 0.5f, Boost = 0.2f;

    /// <summary>
    /// By the time this returns, the component has taken up any saved time and gains, so a test
    /// that wants a resumed buff must write the caches first.
    /// </summary>
    private static Fireworks AddFireworks(WorldRun run)
    {
        var go = new SceneObject("Firework");
        var fireworks = go.AddComponent<Fireworks>();
        run.Seconds(0.05f);
        GamePlayManager.Instance.TheFireworks = fireworks;
        return fireworks;
    }

    private static float Food => RevenuePlusModule.Instance.FoodAdditive;

    /// <summary>
    /// Each row is one test case, and its two arrays must be equally long because one index walks
    /// both. The first row reads 1.5, 1.7, 1.2, 1: when the fireworks end, only their 0.5 goes and
    /// the boost's 0.2 stays.
    /// </summary>
    public static TheoryData<string, string[], float[]> Overlaps => new()
    {
        // steps: F+ fireworks start, F- fireworks end, B+ boost start, B- boost end; the food factor after each step
        { "fireworks then boost, fireworks ends first", ["F+", "B+", "F-", "B-"], [1 + Fire, 1 + Fire + Boost, 1 + Boost, 1] },
        { "boost then fireworks, boost ends first", ["B+", "F+", "B-", "F-"], [1 + Boost, 1 + Boost + Fire, 1 + Fire, 1] },
        { "fireworks then boost, boost ends first", ["F+", "B+", "B-", "F-"], [1 + Fire, 1 + Fire + Boost, 1 + Fire, 1] },
        { "boost again while fireworks run", ["F+", "B+", "B-", "B+", "F-", "B-"], [1 + Fire, 1 + Fire + Boost, 1 + Fire, 1 + Fire + Boost, 1 + Boost, 1] },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void EachBoostTakesBackOnlyItsOwnShare(string name, string[] steps, float[] food)
    {
        using var run = new WorldRun();
        var fireworks = AddFireworks(run);
        var boost = StrengthenCustomerManager.Instance;
        boost.Init();
        // No time is run between steps, so the 60 s countdown cannot end a buff here; only the
        // listed steps do.
        for (int i = 0; i < steps.Length; i++)
        {
            switch (steps[i])
            {
                case "F+": fireworks.EnterBuff(60, 0, true); break;
                case "F-": fireworks.ExitBuff(); break;
                case "B+": boost.EnterBuff(); break;
                case "B-": boost.ExitBuff(); break;
            }
            // The factor is built by adding and subtracting floats, so it is compared within
            // 0.0001, far below the smaller share of 0.2.
            Assert.True(MathF.Abs(food[i] - Food) < 1e-4f, $"{name}, after {steps[i]} (step {i}): food factor {Food}, expected {food[i]}");
        }
    }

    [Fact]
    public void ASavedBuffResumesWithItsTimeAndSurvivesAPause()
    {
        using var run = new WorldRun();
        Global.Instance.SetIntCache(Fireworks.TimeKey + "1", 12);
        Global.Instance.SetFloatCache(Fireworks.GainsKey + "1", 30f);
        var fireworks = AddFireworks(run);
        Assert.Equal(12, fireworks.CurrentTime);
        Assert.Equal(30f, fireworks.GainsBonus);
        Assert.True(MathF.Abs(1 + Fire - Food) < 1e-4f);

        // Checkouts under the buff count its extra gain.
        var register = run.Scene.GetAllBuilding().Values.OfType<CashRigster>().First();
        // The call returns the 100 it was given and books the extra separately: 30 saved plus half
        // of 100 makes 80.
        Assert.Equal(100, register.GetFirworkGainsBonus(100));
        Assert.Equal(30f + Fire * 100, fireworks.GainsBonus);

        run.Seconds(5);
        Assert.Equal(7, fireworks.CurrentTime);
        run.World.SetApplicationPaused(true);
        // Pausing writes the time left, 12 - 5 = 7, to the cache while the buff itself stays in
        // force.
        Assert.Equal(7, Global.Instance.GetIntCache(Fireworks.TimeKey + "1", 0));
        run.World.SetApplicationPaused(false);
        Assert.Equal(7, fireworks.CurrentTime);
        run.Seconds(3);
        Assert.Equal(4, fireworks.CurrentTime);
        Assert.True(MathF.Abs(1 + Fire - Food) < 1e-4f, "the buff runs on after the pause");

        // Leaving (the component disabled) stores the time left and ends the buff.
        fireworks.SceneObject.SetActive(false);
        // The cache holds 4 although the running time is already 0, so the time must be stored
        // before the buff is cleared.
        Assert.Equal(4, Global.Instance.GetIntCache(Fireworks.TimeKey + "1", 0));
        Assert.Equal(0, fireworks.CurrentTime);
        Assert.True(MathF.Abs(1 - Food) < 1e-4f);

        // A buff of 60 whole seconds counts down to its end and removes its share.
        fireworks.SceneObject.SetActive(true);
        fireworks.EnterBuff(2, 0, true);
        run.Seconds(2.1f);
        Assert.Equal(0, fireworks.CurrentTime);
        Assert.True(MathF.Abs(1 - Food) < 1e-4f);
    }

    [Fact]
    public void BoostedCustomersReturnToTheirOwnSpeeds()
    {
        using var run = new WorldRun();
        run.Scene.GMUnlockById(10007);
        var spawner = SpawnerManager.Instance;
        // Turns off regular spawning, so the customers come from the SpawnExtra call below.
        spawner.SpawnCustomers = false;
        Assert.True(spawner.SpawnExtra(2) >= 2, "two customers should come");
        run.Seconds(0.5f);
        var customers = spawner.GetNpcsByType((int)RoleType.Customer).OfType<Customer>().Take(2).ToList();
        // Two different speeds show whether each customer gets their own back.
        customers[0].SetSpeed(2f);
        customers[1].SetSpeed(3f);
        var boost = StrengthenCustomerManager.Instance;
        boost.EnterBuff();
        Assert.All(customers, c => Assert.True(boost.IsBoosted(c)));
        // The second customer drops from 3 to 2.5 under the boost. Taking 0.5 off again would give
        // 2, so the earlier speed has to be remembered for each customer.
        Assert.Equal(2f + 0.5f, customers[1].Speed); // the first customer's speed plus the row's 0.5
        boost.ExitBuff();
        Assert.Equal(2f, customers[0].Speed);
        Assert.Equal(3f, customers[1].Speed);
        Assert.Equal(0, boost.BoostedCount);
    }

    [Fact]
    public void ACustomerWhoComesDuringTheBoostIsBoostedAndOneWhoGoesIsDropped()
    {
        using var run = new WorldRun();
        run.Scene.GMUnlockById(10007);
        var spawner = SpawnerManager.Instance;
        spawner.SpawnCustomers = false;
        var boost = StrengthenCustomerManager.Instance;
        boost.EnterBuff(); // nobody on the map: the normal speed is taken as 2
        Assert.True(spawner.SpawnExtra(1) >= 1);
        run.Seconds(0.5f);
        var customer = spawner.GetNpcsByType((int)RoleType.Customer).OfType<Customer>().First();
        Assert.True(boost.IsBoosted(customer));
        // The customer came after the boost began, so the speed is the assumed normal 2 plus 0.5.
        Assert.Equal(2.5f, customer.Speed);
        // No frame runs before the count is read, so the customer must leave the boost's list
        // during Destroy itself.
        customer.Destroy();
        Assert.Equal(0, boost.BoostedCount);
    }

    [Fact]
    public void TheBoostsMessageFollowsALanguageChangeWhileItShows()
    {
        using var run = new WorldRun();
        run.Scene.GMUnlockById(10007);
        StrengthenCustomerManager.Instance.EnterBuff();
        run.Seconds(0.05f); // its first line shows, the second is still to come
        Assert.Equal([LanguageTool.GetLang(200231)], TipLines());
        Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.ChineseSimplified);
        run.World.RunFrame(GameRun.Frame);
        // Compared with literal text because GetLang would also match an unchanged label if the
        // language switch had no effect.
        Assert.Equal(["顾客们充满了活力！"], TipLines());
        // Long enough for the second line to appear; both lines must then be in the new language.
        run.Seconds(0.3f);
        Assert.Equal([LanguageTool.GetLang(200231), LanguageTool.GetLang(200232)], TipLines());
    }

    // The texts of the special tips' lines on screen, top to bottom.
    private static List<string> TipLines()
    {
        // Needs the tip form to be open already, as a missing form would throw here.
        var tips = (CommonTipForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("CommonTipUI"))!.Logic;
        var lines = new List<string>();
        // Walks two levels, tips and then their lines, in child order. A line counts only if it is
        // active in the hierarchy and has a child named Text with a Label, so hidden lines are
        // left out.
        foreach (var tip in tips.Transform.Children)
            foreach (var line in tip.Children)
                if (line.SceneObject.ActiveInHierarchy && line.Find("Text")?.SceneObject.GetComponent<Tarrowin.Engine.UI.Label>() is { } text)
                    lines.Add(text.Text);
        return lines;
    }
}
