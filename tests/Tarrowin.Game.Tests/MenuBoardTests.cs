/*
 * Runs the real game world and checks which dish entries the menu board shows, which price label
 * is up and which language's art is active. Each test starts its own WorldRun and steps it briefly
 * before reading the board through the helpers. Unlocks reach the board in two ways: Open edits
 * the building list and raises UnlockBuilding itself, while the price test pays a point through
 * UnLockManager and then raises Unlock. Restart and map-switch tests check that a board also comes
 * up right without such events.
 */
using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Localization;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The menu board of map 1 on the real data: the apple juice needs the juice bar and table A
/// (30001, 40001), the grilled corn 30002 and 40002, the salmon 30003 and 40003 with the price
/// labels 16 and 20 (point 10001 prices the salmon at 16, point 10015 at 20).
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class MenuBoardTests
{
    /// <summary>
    /// Looked up on each use and not cached, so after a map switch the helpers read the board that
    /// is current then. The check turns a missing board into a readable failure before any helper
    /// touches its menus.
    /// </summary>
    private static BlackboardPrompt Board
    {
        get
        {
            Assert.True(BlackboardPrompt.Current.IsAlive(), "map 1 has no menu board");
            return BlackboardPrompt.Current!;
        }
    }

    /// <summary>
    /// Single throws when a name is missing or listed twice, so a duplicated row fails the test at
    /// this point.
    /// </summary>
    private static BlackboardPrompt.MenuData Entry(string name) => Board.Menus.Single(m => m.Row.PrefabsName == name);

    /// <summary>
    /// An entry counts only when its flag is set and its object is active. The flag is tested
    /// first, so the entity of a locked entry is not touched. Names come in the board's own order.
    /// </summary>
    private static string[] Shown() => [.. Board.Menus.Where(m => m.IsUnlock && m.Entity!.ActiveSelf).Select(m => m.Row.PrefabsName)];

    /// <summary>
    /// Reads the label's own switch, not that of the entry above it. A label can therefore be shown
    /// while its entry is still hidden, as the salmon's is after point 10001.
    /// </summary>
    private static bool LabelShown(string entry, string price) => Entry(entry).Entity!.Transform.Find(price)!.SceneObject.ActiveSelf;

    /// <summary>Adds buildings to the map's unlocked list and announces each, as the map does when a point opens them.</summary>
    private static void Open(WorldRun run, params int[] buildings)
    {
        foreach (var id in buildings)
        {
            // The id goes into the list before the event is raised, so a listener that checks the
            // list already finds the building there.
            run.Game.CurrentLockingData!.GetBuildings().Add(id);
            GameEvents.UnlockBuilding.RaiseNow(null, run.Scene.GetBuildingById(id));
        }
    }

    [Fact]
    public void ABoardWithoutAnEntryOrALabelNamesTheRowsCellAsTheTableLoaderDoes()
    {
        using var run = new WorldRun();
        run.Seconds(0.2f);
        // Capturing starts only once the map's own board is up, so the list below holds just what
        // the bare board reports.
        using var log = new LogCapture();
        // A board of map 1 with the salmon's entry but none of its price labels, and no other entry.
        var board = new SceneObject("BareBoard");
        // The entry hangs under the board before the component is added, so it is there when the
        // component looks for its entries.
        new SceneObject("Salmon_Board").Transform.SetParent(board.Transform, false);
        board.AddComponent<BlackboardPrompt>();
        run.World.RunFrame(GameRun.Frame);
        const string file = "Assets/GameAssets/Configs/Tables/PriceTag.txt";
        // A row without its entry gives one error on the name column; a row with its entry gives
        // one for each missing label, so "16|20" gives two. The whole list is compared, so an
        // extra error or another order fails too.
        Assert.Equal(
        [
            $"{file}: line 2: column 'PrefabsName' (cell 2): the menu board of map 1 has no entry \"Board_AppleJuice\"",
            $"{file}: line 3: column 'PrefabsName' (cell 2): the menu board of map 1 has no entry \"Board_GrilledCorn\"",
            $"{file}: line 4: column 'Price' (cell 5): the menu entry \"Salmon_Board\" of map 1 has no price label \"16\"",
            $"{file}: line 4: column 'Price' (cell 5): the menu entry \"Salmon_Board\" of map 1 has no price label \"20\"",
        ], log.Errors);
    }

    [Fact]
    public void ANewMapShowsNoEntryAndPicksNoPrice()
    {
        using var run = new WorldRun();
        run.Seconds(0.2f);
        Assert.Equal(["Board_AppleJuice", "Board_GrilledCorn", "Salmon_Board"], Board.Menus.Select(m => m.Row.PrefabsName));
        Assert.All(Board.Menus, m => Assert.False(m.IsUnlock));
        Assert.All(Board.Menus, m => Assert.False(m.Entity!.ActiveSelf));
        Assert.Equal(0, BlackboardPrompt.LastPrice);
        // Each entry knows its price labels by value.
        Assert.Equal([16, 20], Entry("Salmon_Board").foodValueEntities.Keys.Order());
        Assert.Equal([6], Entry("Board_AppleJuice").foodValueEntities.Keys);
    }

    [Fact]
    public void AnEntryShowsOnceAllItsBuildingsAreUnlockedAndStaysShown()
    {
        using var run = new WorldRun();
        run.Seconds(0.2f);
        Open(run, 30003);
        Assert.Empty(Shown());
        Open(run, 40003);
        Assert.Equal(["Salmon_Board"], Shown());
        // Announcing another building changes nothing shown, and the board never hides an entry.
        run.Game.CurrentLockingData!.GetBuildings().Remove(30003);
        // With 30003 gone from the list the salmon's condition no longer holds, so this event
        // would hide it if the board judged shown entries again. 30001 alone, without 40001, does
        // not bring up the apple juice either, which keeps the count of reveals at 1.
        Open(run, 30001);
        Assert.Equal(["Salmon_Board"], Shown());
        Assert.Equal(1, BlackboardPrompt.EntriesRevealed);
    }

    [Fact]
    public void PaidPointsRevealTheirDishesAndPriceTheSalmonByTheLastPoint()
    {
        using var run = new WorldRun();
        run.Seconds(0.5f);
        Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
        run.Seconds(0.1f);
        Assert.Equal(["Board_AppleJuice"], Shown());
        // The last point (10001) prices the salmon at 16: only that label shows.
        Assert.True(LabelShown("Salmon_Board", "16"));
        Assert.False(LabelShown("Salmon_Board", "20"));

        // A later point priced at 20 picks the other label.
        run.Game.CurrentLockingData!.AddUnlock(10015);
        // The point is added to the unlocked list before the event, so 10015 is the last point
        // when the board picks its price.
        GameEvents.Unlock.RaiseNow(null, 10015, 4);
        Assert.False(LabelShown("Salmon_Board", "16"));
        Assert.True(LabelShown("Salmon_Board", "20"));
        Assert.Equal(20, Entry("Salmon_Board").ShownPrice);
    }

    [Fact]
    public void TheLetteringFollowsTheLanguageAtOnce()
    {
        using var run = new WorldRun();
        run.Seconds(0.2f);
        Open(run, 30001, 40001);
        run.Seconds(0.05f);
        // The same Label object is kept through both switches, so its text must change in place.
        var name = Entry("Board_AppleJuice").Entity!.Transform.Find("Name")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal("Apple Juice", name.Text);
        var chinese = Board.Transform.Find(BlackboardPrompt.ChineseArt)!.SceneObject;
        var english = Board.Transform.Find(BlackboardPrompt.EnglishArt)!.SceneObject;
        Assert.True(english.ActiveSelf);
        Assert.False(chinese.ActiveSelf);
        Global.Instance.SetLanguage(Language.ChineseSimplified);
        run.Seconds(0.05f);
        Assert.True(chinese.ActiveSelf);
        Assert.False(english.ActiveSelf);
        Assert.Equal("苹果汁", name.Text);
        // Switching back checks the other direction too: art that is only ever turned on would
        // pass the first half and fail here.
        Global.Instance.SetLanguage(Language.English);
        run.Seconds(0.05f);
        Assert.True(english.ActiveSelf);
        Assert.False(chinese.ActiveSelf);
    }

    [Fact]
    public void ARestartShowsTheEntriesOfTheBuildingsAlreadyUnlocked()
    {
        string save;
        // KeepSave lets the folder outlive this run, which ends before the second one opens the
        // same folder. The test then has to delete the folder itself.
        using (var run = new WorldRun { KeepSave = true })
        {
            run.Seconds(0.5f);
            Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
            run.Seconds(1f);
            save = run.SaveDir;
        }
        // No unlock is raised in this run, so the entry and the price label can only come from the
        // saved state.
        using var again = new WorldRun(restartFrom: save);
        again.Seconds(0.2f);
        Assert.Equal(["Board_AppleJuice"], Shown());
        Assert.True(LabelShown("Salmon_Board", "16"));
        again.DeleteSave();
    }

    [Fact]
    public void EachMapsBoardHoldsAnEntryWithItsPriceLabelsForEveryRowOfThatMap()
    {
        using var run = new WorldRun();
        foreach (int map in new[] { 1, 2 })
        {
            if (map != 1)
            {
                run.Game.RequestSwitchScene(map, true);
                Assert.True(PlayRegistryTests.SwitchDone(run, map), $"map {map} did not load");
                run.Seconds(0.2f);
            }
            var rows = GameEntry.DataTable!.GetDataTable<TBPriceTag>()!.Rows.Where(r => r.Scene == map).ToList();
            Assert.NotEmpty(rows);
            // Compares names in order, so a missing entry, an extra one or a changed order fails.
            Assert.Equal(rows.Select(r => r.PrefabsName), Board.Menus.Select(m => m.Row.PrefabsName));
            foreach (var menu in Board.Menus)
            {
                Assert.NotNull(menu.Entity);
                Assert.NotEmpty(menu.NeedFoods);
                // Despite its name, NeedFoods holds building ids, and each must exist on the map
                // or its dish could not be unlocked.
                Assert.All(menu.NeedFoods, id => Assert.NotNull(run.Scene.GetBuildingById(id)));
                // A price cell of "16|20" splits into two and needs two labels. The labels are
                // keyed by value, so a price repeated within a cell would leave the count short.
                Assert.Equal(menu.Row.Price.Split('|').Length, menu.foodValueEntities.Count);
            }
            Assert.NotNull(Board.Transform.Find(BlackboardPrompt.ChineseArt));
            Assert.NotNull(Board.Transform.Find(BlackboardPrompt.EnglishArt));
        }
    }
}
