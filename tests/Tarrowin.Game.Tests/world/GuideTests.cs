using System.Numerics;
using BrenvoGames;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public class GuideTutorialTests
{
    private static GuideManager Director => GuideManager.Instance;

    [Fact]
    public void EachTutorialStepMovesOnOnlyWithItsOwnActionReportsItsIdAndShowsItsWords()
    {
        // A new player's first map: the first pay spot laid out while the map loaded began step 0.
        using var g = new GuideRun(tutorial: true);
        Assert.Equal(0, Global.Instance.GuideStape);
        Assert.Equal((0, 0f), Director.StepTimes[0]);
        Assert.Equal(GuideRun.Words(1), g.Overlay.WordId);

        // (action of step, stored step after, reports, Steer row the overlay shows or 0 for none)
        var walk = new (int Action, int After, int[] Reports, int Row)[]
        {
            (-1, 0, [], 1),     // another pay spot laid out: nothing
            (1, 0, [], 1),      // taking apples before the first unlock changes nothing
            (0, 1, [3], 2),     // the first paid unlock
            (1, 2, [4], 3),     // apples taken
            (3, 2, [], 3),      // a dish finished too early changes nothing
            (2, 3, [5], 4),     // apples put into the juice bar
            (3, 4, [], GuideUIForm.EatingRow), // a dish finished; step 4 reports nothing and says to stay while the guests eat
            (3, 4, [], GuideUIForm.EatingRow), // a second dish changes nothing
            (4, 5, [6], 0),     // a customer leaves a dirty seat (no dirty seat on the map: words stay off)
            (5, 6, [7], 0),     // the seat cleaned; the words of row 6 come one second later
            (6, 7, [], 0),      // a checkout started: done
            (6, 7, [], 0),      // and nothing moves it further
        };
        foreach (var (action, after, reports, row) in walk)
        {
            Director.ShowNextInGuide(action);
            g.Frame(); // the overlay shows a new step one frame later
            Assert.Equal(after, Global.Instance.GuideStape);
            Assert.Equal(reports, g.TakeReports());
            Assert.Equal(row == 0 ? -1 : GuideRun.Words(row), g.Overlay.WordId);
            if (after == 6)
            {
                g.Run.Seconds(1.1f);
                Assert.Equal(GuideRun.Words(6), g.Overlay.WordId);
            }
        }
        Assert.Equal("7", Global.Instance.GetIntCache("Orrilane.GuideStape", -1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], Director.StepTimes.Select(t => t.Step));
    }

    [Fact]
    public void TheMineGuideStartsOnItsPointEvenMidTutorialAndRunsToItsEnd()
    {
        using var g = new GuideRun();
        Director.ShowNextInGuide(-1);
        g.TakeReports();
        int mine = BrenvoGames.Game.GetConstInt(ConstId.MineGuidePoint)!.Value;
        GameEvents.Unlock.RaiseNow(null, mine, 0);
        Assert.Equal(11, Global.Instance.GuideStape); // 10 passes at once
        g.Frame();
        Assert.Equal([39], g.TakeReports());
        Assert.Equal(GuideRun.Words(24), g.Overlay.WordId);
        Director.ShowNextInGuide(0); // the tutorial has ended with the mine guide's start
        Assert.Equal(11, Global.Instance.GuideStape);

        Director.ShowNextMineGuide(12); // not the current step
        Assert.Equal(11, Global.Instance.GuideStape);
        Director.ShowNextMineGuide(11);
        Director.ShowNextMineGuide(12);
        Assert.NotNull(MountainSystem.Instance.MountainBrokeHandle);
        MountainSystem.Instance.MountainBrokeHandle!(); // a stone breaks
        Assert.Null(MountainSystem.Instance.MountainBrokeHandle);
        Assert.Equal(14, Global.Instance.GuideStape);
        Assert.Equal([40, 41, 42], g.TakeReports());

        // Step 14 counts the ore: lead, min(ore, N), "/", N, tail; reaching N moves on.
        var parts = LanguageTool.GetLang(GuideRun.Words(27)).Split('|');
        int target = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        g.Frame();
        Assert.Equal(string.Concat(parts[0], "0/", parts[1], parts[2]), g.Overlay.WordText!.Text);
        CurrencyModule.Instance.AddCurrency(CurrencyType.Ore, target, CostType.NONE);
        g.Frame();
        g.Frame();
        Assert.Equal(15, Global.Instance.GuideStape);
        Assert.Equal([43], g.TakeReports());

        Director.SendSpecialOnclick();
        Assert.Equal(16, Global.Instance.GuideStape);
        Assert.Equal([44], g.TakeReports());
        g.Frame();
        Assert.Equal(17, Global.Instance.GuideStape);
        Assert.Equal(-1, g.Overlay.WordId);
    }

    [Fact]
    public void UfoHintsWaitForTheTutorialAndFollowTheDelivery()
    {
        using var g = new GuideRun(tutorial: true);
        Director.ShowUfoGuideStep(GuideStep.GS_TAKEUFO); // the tutorial runs: nothing
        g.Frame();
        Assert.False(Director.IsHaveSimpleGuide);
        Assert.Empty(g.TakeReports());

        Global.Instance.GuideStape = 7;
        foreach (var (step, row, report) in new[] { (GuideStep.GS_TAKEUFO, 7, 8), (GuideStep.GS_PUTUFO, 8, 9), (GuideStep.GS_COOKUFO, 9, 10) })
        {
            Director.ShowUfoGuideStep(step);
            g.Frame();
            Assert.Equal(GuideRun.Words(row), g.Overlay.WordId);
            Assert.Equal([report], g.TakeReports());
        }
        Director.ShowUfoGuideStep(GuideStep.None);
        g.Frame();
        Assert.Equal(-1, g.Overlay.WordId);
        Director.ShowUfoGuideStep(GuideStep.GS_TAKEUFO); // over for this stay on the map
        Assert.False(Director.IsHaveSimpleGuide);
    }
}

[Collection(GameCoreCollection.Name)]
public class TaskHintTests
{
    private static GuideManager Director => GuideManager.Instance;

    private static readonly List<GuideOfferedPoint> Offered = [];
    private static readonly List<int> Unlocked = [];

    private static void Offer(params GuideOfferedPoint[] points)
    {
        Offered.Clear();
        Offered.AddRange(points);
    }

    private static GuideOfferedPoint Point(int id, params GuideCost[] costs) => new(id, costs);
    private static GuideCost Cash(int n) => new(GetItemWay.Cash, n);
    private static GuideCost Ore(int n) => new(GetItemWay.Ore, n);

    private static GuideRun Start()
    {
        var g = new GuideRun();
        Offered.Clear();
        Unlocked.Clear();
        GuideWorld.OfferedPoints = () => Offered;
        GuideWorld.UnlockedPoints = () => Unlocked;
        GuideWorld.PointPosition = id => new Vector3(id % 100, 0, 1);
        Buildings.Clear();
        GuideWorld.UnlockedBuilding = id => Buildings.GetValueOrDefault(id);
        Global.Instance.GuideStape = 7;
        g.TakeReports();
        return g;
    }

    private static readonly Dictionary<int, Building> Buildings = [];

    private sealed class EmptyKitchen : Kitchen
    {
        public override bool IsEmpty() => true;
    }

    private static Kitchen AnEmptyKitchen(int id)
    {
        var kitchen = new Tarrowin.Engine.Scene.SceneObject("Kitchen" + id).AddComponent<EmptyKitchen>();
        kitchen.Transform.Position = new Vector3(id % 10, 0, 4);
        // Its first food container stands apart from the kitchen's own point and its take point.
        var food = new Tarrowin.Engine.Scene.SceneObject("Food" + id);
        food.Transform.SetParent(kitchen.Transform, false);
        food.Transform.LocalPosition = new Vector3(-1.5f, 1, 0.5f);
        kitchen.FoodPoints.Add(new FoodPoint { Point = food.Transform, IsUnlock = true, FoodId = 1001 });
        Buildings[id] = kitchen;
        return kitchen;
    }

    /// <summary>An unlocked dining table with four seats, all dirty.</summary>
    private static DiningTable DirtyTable(int tableId)
    {
        var table = new Tarrowin.Engine.Scene.SceneObject("Table" + tableId).AddComponent<DiningTable>();
        table.Transform.Position = new Vector3(tableId % 10 * 8, 0, -2);
        Buildings[tableId] = table;
        table.InitSits(Enumerable.Range(0, 4).Select(i =>
        {
            var eat = new Tarrowin.Engine.Scene.SceneObject("Eat" + i);
            eat.Transform.SetParent(table.Transform, false);
            eat.Transform.LocalPosition = new Vector3(i, 0, 0);
            return new SitPoint { EatTransform = eat.Transform };
        }).ToList());
        foreach (var seat in table.SitStates) seat.State = CleanState.CS_DIRTY;
        return table;
    }

    [Fact]
    public void TheCheckPrefersAnAffordablePointThenMiningThenATableAndStaysQuietDuringTheTutorial()
    {
        using var g = Start();
        var table = DirtyTable(40001);
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, 1000, CostType.NONE);

        // (stored step, offered points, hint shown, its report)
        var cases = new (int Step, GuideOfferedPoint[] Points, TaskGuideType Kind, int[] Reports)[]
        {
            (-1, [Point(10002, Cash(10))], TaskGuideType.None, []),                    // the tutorial runs
            (12, [Point(10002, Cash(10))], TaskGuideType.None, []),                    // the mine guide runs
            (7, [Point(10002, Cash(10)), Point(10003, Cash(5))], TaskGuideType.UnlockPoint, [23]),
            (7, [Point(10002, Cash(10), Ore(99999))], TaskGuideType.Mining, [27]),
            (7, [Point(10002, Cash(99999), Ore(99999))], TaskGuideType.CleanTable, [29]), // nothing affordable, no ore lacking
            (7, [], TaskGuideType.CleanTable, [29]),
            (7, [], TaskGuideType.TakeFood, [31]), // the table is clean again and a kitchen is empty
        };
        foreach (var (step, points, kind, reports) in cases)
        {
            if (kind == TaskGuideType.TakeFood)
            {
                foreach (var seat in table.SitStates) seat.State = CleanState.CS_VERY_CLEAN;
                AnEmptyKitchen(30002);
            }
            Global.Instance.GuideStape = step;
            Offer(points);
            Director.ResetTaskState(true);
            Director.Check();
            Assert.Equal(kind, Director.CurrentTaskGuideType);
            Assert.Equal(reports, g.TakeReports());
        }
        Assert.Equal(((Kitchen)Buildings[30002]).FoodPoints[0].Point!.Position, Director.TargetPos);

        // The first of two affordable points is named, at its pay spot.
        Director.ResetTaskState(true);
        Offer(Point(10002, Cash(10)), Point(10003, Cash(5)));
        Director.Check();
        Assert.Equal(10002, Director.TaskUnlockPoint);
        Assert.Equal(new Vector3(2, 0, 1), Director.TargetPos);
    }

    [Fact]
    public void NoHintSendsThePlayerForIngredientsThatOnlyWitheredFarmsGrow()
    {
        using var g = Start();
        AnEmptyKitchen(30002); // it takes apples (1001)
        g.Run.Scene.GMUnlockById(10001); // the orchard shows
        Global.Instance.GuideStape = GuideStapes.TutorialDone;
        var orchard = (Farm)g.Run.Scene.GetBuildingById(11001)!;
        Assert.True(GuideWorld.GoodCanBeHad(1001));
        orchard.Withered();
        Assert.False(GuideWorld.GoodCanBeHad(1001));
        Assert.True(GuideWorld.GoodCanBeHad(999999)); // a good no farm grows comes from elsewhere
        Director.Check();
        Assert.Equal(TaskGuideType.None, Director.CurrentTaskGuideType);
        Assert.Empty(g.TakeReports());

        orchard.GetHealthy();
        Director.Check();
        Assert.Equal(TaskGuideType.TakeFood, Director.CurrentTaskGuideType);
        Assert.Equal([31], g.TakeReports());
    }

    [Fact]
    public void AnUnlockPointHintMovesToTheNextAffordablePointWhenAnotherIsPaidAndEndsWhenItsOwnIs()
    {
        using var g = Start();
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, 100, CostType.NONE);
        Offer(Point(10002, Cash(10)), Point(10003, Cash(5)));
        Director.Check();
        Assert.Equal(10002, Director.TaskUnlockPoint);
        g.TakeReports();

        // 10003 is paid; 10004 is now offered first and affordable: the hint moves there.
        Unlocked.Add(10003);
        Offer(Point(10004, Cash(20)), Point(10002, Cash(10)));
        Director.CloseTaskGuide(TaskGuideType.UnlockPoint, 10003, null);
        Assert.Equal(10004, Director.TaskUnlockPoint);
        Assert.Equal([23], g.TakeReports());

        // Another point paid with nothing affordable left: the hint stays as it was.
        Offer(Point(10005, Cash(99999)));
        Director.CloseTaskGuide(TaskGuideType.UnlockPoint, 10002, null);
        Assert.Equal(10004, Director.TaskUnlockPoint);
        Assert.Equal(TaskGuideType.UnlockPoint, Director.CurrentTaskGuideType);
        Assert.Empty(g.TakeReports());

        // A completion of another kind is ignored; paying the named point completes it.
        Director.CloseTaskGuide(TaskGuideType.CleanTable, 0, null);
        Assert.Equal(TaskGuideType.UnlockPoint, Director.CurrentTaskGuideType);
        Director.CloseTaskGuide(TaskGuideType.UnlockPoint, 10004, null);
        Assert.Equal(TaskGuideType.None, Director.CurrentTaskGuideType);
        Assert.Equal([24], g.TakeReports());
    }

    [Fact]
    public void ATableHintEndsOnlyForItsTableAndATappedHintPutsOneArrowOverEachDirtySeat()
    {
        using var g = Start();
        var first = DirtyTable(40001);
        var second = DirtyTable(40002);
        Director.Check();
        Assert.Equal(TaskGuideType.CleanTable, Director.CurrentTaskGuideType);
        Assert.Equal(first.Transform.Position, Director.TargetPos);
        g.Frame();
        Assert.True(g.Overlay.WordButtonEnabled);

        var tap = typeof(GuideUIForm).GetMethod("OnWordClick", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        tap.Invoke(g.Overlay, null);
        tap.Invoke(g.Overlay, null);
        Assert.Equal(4, g.Overlay.CleanArrowIds.Count);
        Assert.Equal(4, g.Overlay.SimpleArrows.Count);
        var expected = first.SitStates.Select(s => s.Point!.EatTransform!.Position + new Vector3(0, 0.4f, 0)).OrderBy(p => p.X);
        Assert.Equal(expected, g.Overlay.SimpleArrows.Values.Select(a => a.TargetPos).OrderBy(p => p.X));

        g.TakeReports();
        Director.CloseTaskGuide(TaskGuideType.CleanTable, 0, second);
        Assert.Equal(TaskGuideType.CleanTable, Director.CurrentTaskGuideType);
        Director.CloseTaskGuide(TaskGuideType.CleanTable, 0, first);
        Assert.Equal(TaskGuideType.None, Director.CurrentTaskGuideType);
        Assert.Equal([30], g.TakeReports());
        g.Frame();
        Assert.Empty(g.Overlay.SimpleArrows);
        Assert.False(g.Overlay.WordButtonEnabled);
    }

    [Fact]
    public void AMiningHintRunsOutAfterItsLifetimeWithoutACompletionReport()
    {
        using var g = Start();
        float lifetime = BrenvoGames.Game.GetConstFloat(ConstId.TaskHintLifetime)!.Value;
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, 100, CostType.NONE);
        Offer(Point(10002, Cash(10), Ore(99999)));
        Director.Check();
        Assert.Equal(TaskGuideType.Mining, Director.CurrentTaskGuideType);
        g.Run.Seconds(lifetime - 0.5f);
        Assert.Equal(TaskGuideType.Mining, Director.CurrentTaskGuideType);
        g.Run.Seconds(1f);
        Assert.Equal(TaskGuideType.None, Director.CurrentTaskGuideType);
        Assert.Equal([27], g.TakeReports());
    }

    [Fact]
    public void AfterAMapSwitchTheOldHintsTimersCannotEndTheNextHintEarly()
    {
        using var g = Start();
        float lifetime = BrenvoGames.Game.GetConstFloat(ConstId.TaskHintLifetime)!.Value;
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, 100, CostType.NONE);
        Offer(Point(10002, Cash(10)));
        Director.Check();
        Director.SetPlayerLineTimer(); // the hint was tapped: its line runs too
        g.Run.Seconds(lifetime / 2);

        g.Run.Game.SwitchScene(2, true);
        Assert.True(g.Run.RunUntilLoaded(60));
        Global.Instance.GuideStape = 7;
        Offer(Point(20002, Cash(10)));
        Director.Check();
        Assert.Equal(TaskGuideType.UnlockPoint, Director.CurrentTaskGuideType);
        g.Run.Seconds(lifetime - 0.5f); // the first hint's timers would have ended this one by now
        Assert.Equal(TaskGuideType.UnlockPoint, Director.CurrentTaskGuideType);
        g.Run.Seconds(1f);
        Assert.Equal(TaskGuideType.None, Director.CurrentTaskGuideType);
    }
}
