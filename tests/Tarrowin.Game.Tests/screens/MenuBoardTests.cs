using System.Numerics;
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
    private static BlackboardPrompt Board
    {
        get
        {
            Assert.True(BlackboardPrompt.Current.IsAlive(), "map 1 has no menu board");
            return BlackboardPrompt.Current!;
        }
    }

    private static BlackboardPrompt.MenuData Entry(string name) => Board.Menus.Single(m => m.Row.PrefabsName == name);

    private static string[] Shown() => [.. Board.Menus.Where(m => m.IsUnlock && m.Entity!.ActiveSelf).Select(m => m.Row.PrefabsName)];

    private static bool LabelShown(string entry, string price) => Entry(entry).Entity!.Transform.Find(price)!.SceneObject.ActiveSelf;

    /// <summary>Adds buildings to the map's unlocked list and announces each, as the map does when a point opens them.</summary>
    private static void Open(WorldRun run, params int[] buildings)
    {
        foreach (var id in buildings)
        {
            run.Game.CurrentLockingData!.GetBuildings().Add(id);
            GameEvents.UnlockBuilding.RaiseNow(null, run.Scene.GetBuildingById(id));
        }
    }

    [Fact]
    public void ABoardWithoutAnEntryOrALabelNamesTheRowsCellAsTheTableLoaderDoes()
    {
        using var run = new WorldRun();
        run.Seconds(0.2f);
        using var log = new LogCapture();
        // A board of map 1 with the salmon's entry but none of its price labels, and no other entry.
        var board = new SceneObject("BareBoard");
        new SceneObject("Salmon_Board").Transform.SetParent(board.Transform, false);
        board.AddComponent<BlackboardPrompt>();
        run.World.RunFrame(GameRun.Frame);
        const string file = "Assets/GameAssets/Configs/Tables/PriceTag.txt";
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
        Global.Instance.SetLanguage(Language.English);
        run.Seconds(0.05f);
        Assert.True(english.ActiveSelf);
        Assert.False(chinese.ActiveSelf);
    }

    [Fact]
    public void ARestartShowsTheEntriesOfTheBuildingsAlreadyUnlocked()
    {
        string save;
        using (var run = new WorldRun { KeepSave = true })
        {
            run.Seconds(0.5f);
            Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
            run.Seconds(1f);
            save = run.SaveDir;
        }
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
            Assert.Equal(rows.Select(r => r.PrefabsName), Board.Menus.Select(m => m.Row.PrefabsName));
            foreach (var menu in Board.Menus)
            {
                Assert.NotNull(menu.Entity);
                Assert.NotEmpty(menu.NeedFoods);
                Assert.All(menu.NeedFoods, id => Assert.NotNull(run.Scene.GetBuildingById(id)));
                Assert.Equal(menu.Row.Price.Split('|').Length, menu.foodValueEntities.Count);
            }
            Assert.NotNull(Board.Transform.Find(BlackboardPrompt.ChineseArt));
            Assert.NotNull(Board.Transform.Find(BlackboardPrompt.EnglishArt));
        }
    }

    // Map 1 at 540 × 960 (or another shape) once the loading screen has gone, the overlap figure counting.
    private static (WorldRun Run, ScreenOverlaps Overlaps) Map1OnScreen(int width = 540, int height = 960)
    {
        var run = new WorldRun();
        run.World.Input.ScreenWidth = width;
        run.World.Input.ScreenHeight = height;
        for (int i = 0; i < 10 && run.Game.LoadingForm is { ActiveInHierarchy: true }; i++) run.Seconds(0.5f);
        var overlaps = run.World.GetService<ScreenOverlaps>();
        overlaps.Measuring = true;
        return (run, overlaps);
    }

    // Sets the player down and lets the camera settle behind it.
    private static void StandAt(WorldRun run, float x, float z)
    {
        var body = run.Scene.GetPlayer()!.GetRoot()!;
        body.Position = new Vector3(x, body.Position.Y, z);
        run.Seconds(3f);
    }

    // The board's face on the screen, as the overlap figure takes it, cut to the screen.
    private static Rect FaceOnScreen(WorldRun run)
    {
        Assert.True(ScreenOverlaps.DrawnBounds(Board.SceneObject.GetComponent<RectTransform>()!, out var box));
        return box.Intersect(new Rect(0, 0, run.World.Input.ScreenWidth, run.World.Input.ScreenHeight));
    }

    [Fact]
    public void TheBoardStandsClearOfTheMainScreensWidgetsWhereverThePlayerWorks()
    {
        var (run, overlaps) = Map1OnScreen();
        using var _ = run;
        // Where a player stands at work on map 1: the cashier's desk, the queue, the three
        // kitchens, the tables, the orchard, and in front of the board to read it.
        (string Place, float X, float Z)[] places =
        [
            ("register", -6, 9), ("queue", -11, 13), ("juice bar", -10, 2), ("corn grill", -2, 2), ("fish grill", 6, 2),
            ("table A", -10, -4), ("table B", -2, -4), ("orchard", -16, 1), ("the board", -16.5f, -4.5f),
        ];
        foreach (var (place, x, z) in places)
        {
            StandAt(run, x, z);
            long before = overlaps.Count(ReadableKind.Board, ReadableKind.Button);
            overlaps.Look(run.World, force: true);
            overlaps.Run(run.World);
            Assert.True(overlaps.Count(ReadableKind.Board, ReadableKind.Button) == before, $"the board lies under a button with the player at the {place}");
        }
        // Where the player stands to read it, the whole face is on the screen, clear of every widget.
        var face = FaceOnScreen(run);
        Assert.True(ScreenOverlaps.DrawnBounds(Board.SceneObject.GetComponent<RectTransform>()!, out var whole) && whole == face, $"the board {whole} is cut by the screen's edge");
        Assert.False(ScreenOverlaps.CoversAny(face, ScreenPlacement.KeepOutRects(run.World)), $"the board {face} lies under a widget");
    }

    [Fact]
    public void WhatIsPlacedOverTheWorldKeepsOffTheBoard()
    {
        var (run, _) = Map1OnScreen();
        using var __ = run;
        StandAt(run, -16.5f, -4.5f);
        // One more frame with the camera moved, so the placement pass runs in it.
        var body = run.Scene.GetPlayer()!.GetRoot()!;
        body.Position += new Vector3(0.05f, 0, 0);
        run.World.RunFrame(GameRun.Frame);
        var face = FaceOnScreen(run);
        // A label that would stand on the middle of the board, as the pass places one after it.
        var label = new Rect(face.Center.X - 80, face.Center.Y - 20, 160, 40);
        var move = ScreenPlacement.MoveFor(label, run.World, label.Center, [], amongOthers: true);
        Assert.False(float.IsNaN(move.X));
        var placed = new Rect(label.X + move.X, label.Y + move.Y, label.Width, label.Height);
        Assert.False(ScreenOverlaps.Cover(placed, face), $"the label {placed} lies on the board {face}");
        // Off the board's face it may stay where it is.
        var beside = new Rect(face.XMax + 20, face.Y, 60, 30);
        Assert.Equal(Vector2.Zero, ScreenPlacement.MoveFor(beside, run.World, beside.Center, [], amongOthers: true));
    }

    [Fact]
    public void AFaceThatWouldLieUnderAWidgetIsNotDrawnAndCountsAsHidden()
    {
        var (run, _) = Map1OnScreen();
        using var __ = run;
        var hidden = run.World.GetService<ScreenHidden>();
        hidden.Measuring = true;
        StandAt(run, -16.5f, -4.5f);
        var face = FaceOnScreen(run);
        Assert.False(Board.FaceHidden);
        // A tip on its way across the board's face: the board cannot step aside.
        var owner = new object();
        ScreenPlacement.AddKeepOutBox(owner, new Rect(face.X + 20, face.Y + 20, 120, 40));
        run.Seconds(0.1f);
        Assert.True(Board.FaceHidden);
        Assert.False(ScreenOverlaps.DrawnBounds(Board.SceneObject.GetComponent<RectTransform>()!, out _), "the hidden face is still drawn");
        Assert.True(hidden.Frames(ReadableKind.Board) > 0);
        ScreenPlacement.RemoveKeepOutBox(owner);
        run.Seconds(0.1f);
        Assert.False(Board.FaceHidden);
        Assert.Equal(face, FaceOnScreen(run));
        Assert.Equal(0, hidden.HiddenNow);
    }

    [Fact]
    public void AFaceCutByTheScreensEdgeUnderTheCountersIsNotDrawnAndNotCountedAsHidden()
    {
        var (run, overlaps) = Map1OnScreen();
        using var __ = run;
        // South and east of the board, by the sun deck: the board in the view's upper left corner,
        // part of it past the screen's edge and the rest under the counters there.
        StandAt(run, -10.7f, -11.2f);
        var hidden = run.World.GetService<ScreenHidden>();
        hidden.Measuring = true;
        run.Seconds(1f);
        Span<Vector2> corners = stackalloc Vector2[4];
        Board.SceneObject.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        var face = ScreenPlacement.Bounds(corners);
        Assert.False(ScreenPlacement.IsWholeOnScreen(face, run.World), $"the board {face} is whole on the screen");
        Assert.True(Board.FaceHidden, $"the board {face} is drawn under the counters");
        Assert.Equal(0, hidden.Frames(ReadableKind.Board));
        overlaps.Look(run.World, force: true);
        Assert.Equal(0, overlaps.Count(ReadableKind.Board, ReadableKind.Button));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 1000)]
    [InlineData(1280, 720)]
    public void TheBoardShowsWholeAndClearFromTheBeachBelowItInEveryWindowShape(int width, int height)
    {
        var (run, _) = Map1OnScreen(width, height);
        using var __ = run;
        // The whole column of buttons, as a game some way in shows it.
        var main = (MainForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MainUI"))!.Logic;
        foreach (var button in main.Transform.Find("Content/NavColumn")!.Children) button.SceneObject.SetActive(true);
        // On the sand under the palms, the board high in the view between the two button columns.
        StandAt(run, -18.5f, -7f);
        Assert.False(Board.FaceHidden, $"the board is hidden at {width}x{height}");
        var face = FaceOnScreen(run);
        Assert.False(ScreenOverlaps.CoversAny(face, ScreenPlacement.KeepOutRects(run.World)), $"the board {face} lies under a widget at {width}x{height}");
    }

    [Fact]
    public void TheCashMachinesVideoPadBeyondTheBoardShowsClearOfItFromTheBeach()
    {
        var (run, overlaps) = Map1OnScreen();
        using var _ = run;
        var hidden = run.World.GetService<ScreenHidden>();
        hidden.Measuring = true;
        // The cash machine open, its video pad offered, as early in the game.
        var atm = run.World.FindByPath("SceneRoot/ATM")!.GetComponent<ATM>()!;
        run.Scene.GMUnlockById(10011);
        run.Seconds(0.5f);
        Assert.True(atm.Unlocked && atm.Pad!.SceneObject.ActiveSelf);
        var sign = atm.Pad.Transform.Find("TipsCanvas")!.SceneObject.GetComponent<Canvas>()!;
        // Under the parasol on the beach: the board ahead in the middle of the view, the cash
        // machine's pad beyond it at the top, by the cash counter.
        StandAt(run, -18.5f, -10.3f);
        var face = FaceOnScreen(run);
        Assert.False(Board.FaceHidden);
        Assert.True(sign.Enabled, "the pad's sign waits unseen");
        Assert.True(ScreenOverlaps.DrawnBounds(sign.GetComponent<RectTransform>()!, out var drawn));
        Assert.False(ScreenOverlaps.Cover(drawn, face), $"the sign {drawn} lies on the board {face}");
        Assert.Equal(0, hidden.HiddenNow);
        overlaps.Look(run.World, force: true);
        Assert.Equal(0, overlaps.Count(ReadableKind.Sign, ReadableKind.Board));
    }
}
