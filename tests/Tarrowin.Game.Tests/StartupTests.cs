using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Localization;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public sealed class StartupTests : SaveFolderTest
{
    private void RowDrivenData()
    {
        Data.Row("ItemBase", 1001, ("Prefab", "Cash"));
        Data.Row("ItemBase", 1002, ("Prefab", "Goods_Apple"));
        Data.Row("ItemBase", 1003, ("Prefab", "Cash")); // a name asked for twice gets one pool
        Data.Row("BuildUpgradeBase", 1, ("BuildPrefabs", "Kitchen_1"), ("ChairPrefabs", ""), ("MapID", "1"), ("CookingID", "301"), ("Level", "1"));
        Data.Row("Mine", 1, ("StoneType", "104"), ("State", "2"));
        Data.Row("Mine", 2, ("StoneType", "105"), ("State", "0"));
        Data.Row("Buff", 1, ("BuffEffects", ""));
        Data.Row("Buff", 2, ("BuffEffects", "Buff_Shield"));
        Data.Row("Weapon", 1, ("Prefab", "Pickaxe"));
        Data.Template(AssetUtility.GetItemAsset("Cash"), "Cash");
        Data.Template(AssetUtility.GetItemAsset("Goods_Apple"), "Goods_Apple");
        Data.Template(AssetUtility.GetPrefabAsset("Kitchen_1"), "Kitchen_1");
        Data.Template(AssetUtility.GetStoneAsset("Stone_104_1"), "Stone_104_1");
        Data.Template(AssetUtility.GetStoneAsset("Stone_104_2"), "Stone_104_2");
        Data.Template(AssetUtility.GetPreLoadAsset("Buff_Shield"), "Buff_Shield");
        Data.Template(AssetUtility.GetWeaponAsset("Pickaxe"), "Pickaxe");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunWithoutAWindowMeasuresTextWithTheFontsWhenAsked(bool fontMetrics)
    {
        var store = Data.Store;
        var run = GameRun.Boot(Data, Saves, newGame: true, store, fontMetrics);
        Assert.True(run.RunUntilMain());
        var measurer = run.World.GetService<UiSystem>().TextMeasurer;
        // The fonts read for the data folder, which the window measures and draws with too.
        Assert.Same(fontMetrics ? FontMeasurer.Of(store) : ApproximateTextMeasurer.Instance, measurer);
        var bold = FontMeasurer.Of(store).Metrics("DejaVuSans-Bold")!;
        Assert.Equal(fontMetrics ? bold.AdvanceEm('W') * 30 : ApproximateTextMeasurer.Instance.Advance("", 'W', 30), measurer.Advance("DejaVuSans-Bold", 'W', 30));
    }

    [Fact]
    public void ThePreloadOnAFixtureDataSetReachesTheMainProcedureWithItsPools()
    {
        RowDrivenData();
        using var log = new LogCapture();
        var run = GameRun.Boot(Data, Saves, newGame: true);
        Assert.Null(GameEntry.Event); // nothing is filled before the entry starts
        Assert.True(run.RunUntilMain(), string.Join("\n", log.Errors));

        // The registry: every component but the network one.
        Assert.Null(GameEntry.Network);
        Assert.NotNull(GameEntry.Base); Assert.NotNull(GameEntry.Config); Assert.NotNull(GameEntry.DataNode);
        Assert.NotNull(GameEntry.DataTable); Assert.NotNull(GameEntry.Debugger); Assert.NotNull(GameEntry.Download);
        Assert.NotNull(GameEntry.Entity); Assert.NotNull(GameEntry.Event); Assert.NotNull(GameEntry.FileSystem);
        Assert.NotNull(GameEntry.Fsm); Assert.NotNull(GameEntry.Localization); Assert.NotNull(GameEntry.ObjectPool);
        Assert.NotNull(GameEntry.Procedure); Assert.NotNull(GameEntry.Resource); Assert.NotNull(GameEntry.Scene);
        Assert.NotNull(GameEntry.Setting); Assert.NotNull(GameEntry.Sound); Assert.NotNull(GameEntry.UI);
        Assert.NotNull(GameEntry.WebRequest); Assert.NotNull(GameEntry.ResourceUpdate); Assert.NotNull(GameEntry.Constant);
        Assert.Equal("1.0.0", GameEntry.ResourceUpdate!.BuildInfo!.GameVersion);
        Assert.Equal(1.5f, GameEntry.Constant!.ConstantData.GoldMass);

        var pools = SimplePool.Instance.Pools;
        var expected = ProcedurePreload.Preloads.Concat(["Cash", "Goods_Apple", "Kitchen_1", "Stone_104_1", "Stone_104_2", "Buff_Shield", "Pickaxe",
            // the offer bubbles' layer, opened at the map entry, pools its three kinds of bubble
            "RichManTax", "StomachTax", "CashStackGo"]).ToHashSet();
        Assert.Equal(expected.OrderBy(n => n), pools.Keys.OrderBy(n => n));
        Assert.Equal(240, pools["Cash"].MaxSize);
        Assert.Equal(20, pools["Ufo"].MaxSize);
        var poolRoot = run.World.Find("Pool")!;
        Assert.True(poolRoot.HidesSubtree);
        Assert.All(pools.Values, p => Assert.Same(poolRoot.Transform, p.Root));
        // No copy is made before a pool is first spawned from; that spawn makes one under the root.
        Assert.All(pools.Values, p => Assert.Equal(0, p.IdleCount));
        Assert.Equal(0, poolRoot.Transform.ChildCount);
        var ufo = pools["Ufo"].Spawn(true);
        Assert.Equal("Ufo", ufo.Name);
        Assert.Same(poolRoot.Transform, ufo.Transform.Parent);
        pools["Ufo"].Recycle(ufo);
        Assert.Equal(1, pools["Ufo"].IdleCount);
        Assert.Same(ufo, pools["Ufo"].Spawn(true));

        // What a headless run shows, and what the main procedure did on entry.
        Assert.True(log.Sink.Contains("table ItemBase: 3 rows"));
        Assert.True(log.Sink.Contains("pool Cash made (at most 240 idle)"));
        Assert.Empty(log.Errors);
        Assert.Equal(500, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
        Assert.NotNull(ProcedureMain.Current!.GetGame());
        Assert.NotNull(IEnumeratorTool.Instance);
        run.Quit();
    }

    public static TheoryData<string, string[]> BrokenData => new()
    {
        // An int column holding "x": the file, the line (the header is line 1), the column and the reason.
        { "table", ["Assets/GameAssets/Configs/Tables/Cloth.txt", "line 3", "column 'Type'", "'x' is not a whole number"] },
        { "template", ["Assets/GameAssets/Templates/Preload/Ufo.json", "asset not found"] },
        // Decimal columns refuse NaN and the infinities, in single cells and in lists.
        { "nan", ["Assets/GameAssets/Configs/Tables/ItemBase.txt", "line 2", "column 'Height'", "'NaN' is not a finite number"] },
        { "infinity", ["Assets/GameAssets/Configs/Tables/ItemBase.txt", "line 2", "column 'Height'", "'-Infinity' is not a finite number"] },
        // The menu board's lists of buildings and prices: a piece that is no number, or no building at all.
        { "price", ["Assets/GameAssets/Configs/Tables/PriceTag.txt: line 2: column 'Price' (cell 5): ", "'1O' is not a whole number"] },
        { "building", ["Assets/GameAssets/Configs/Tables/PriceTag.txt", "line 2", "column 'Bulid'", "no whole number"] },
        // Cells that read but name what the board of their map's file does not have.
        // Every cell is named in one form, the table loader's: "FILE: line N: column 'C' (cell K): ".
        { "entry", ["Assets/GameAssets/Configs/Tables/PriceTag.txt: line 2: column 'PrefabsName' (cell 2): ", "map 3 (Assets/GameAssets/Scenes/Boards.json) has no entry \"x1\""] },
        { "label", ["Assets/GameAssets/Configs/Tables/PriceTag.txt: line 2: column 'Price' (cell 5): ", "\"Salmon_Board\"", "no price label \"-16\""] },
        { "other map's entry", ["Assets/GameAssets/Configs/Tables/PriceTag.txt: line 2: column 'PrefabsName' (cell 2): ", "map 4 (Assets/GameAssets/Scenes/Boards4.json)", "no entry \"BeerBoardX\""] },
        // A template named by a table cell is reported with the cell that names it.
        { "cell", ["Assets/GameAssets/Configs/Tables/ItemBase.txt: line 2: column 'Prefab' (cell ", "\"NoSuchGood\"", "asset not found"] },
    };

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void ABrokenTableOrMissingTemplateStopsTheStartUpWithOneError(string broken, string[] named)
    {
        switch (broken)
        {
            case "table": Data.Row("Cloth", 20002, ("Type", "x")); break;
            case "nan": Data.Row("ItemBase", 1009, ("Prefab", "Cash"), ("Height", "NaN")); break;
            case "infinity": Data.Row("ItemBase", 1009, ("Prefab", "Cash"), ("Height", "-Infinity")); break;
            case "cell": Data.Row("ItemBase", 1009, ("Prefab", "NoSuchGood")); break;
            case "price": Data.Row("PriceTag", 1, ("Bulid", "30001|40001"), ("Scene", "1"), ("Price", "16|1O")); break;
            case "building": Data.Row("PriceTag", 1, ("Bulid", " | "), ("Scene", "1"), ("Price", "6")); break;
            case "entry": BoardMaps("x1", 3, "6"); break;
            case "label": BoardMaps("Salmon_Board", 3, "-16|20"); break;
            case "other map's entry": BoardMaps("BeerBoardX", 4, "40|50"); break;
            default: Data.Delete(AssetUtility.GetPreLoadAsset("Ufo")); break;
        }
        using var log = new LogCapture();
        var run = GameRun.Boot(Data, Saves);

        AssertTheStartStops(run);
        var errors = log.Errors.Where(e => e.Contains(named[0], StringComparison.Ordinal)).ToArray();
        var error = Assert.Single(errors);
        foreach (var part in named) Assert.Contains(part, error);
        run.Quit();
    }

    [Fact]
    public void ARowNamingAnEntryAndLabelsItsMapsBoardHasLetsTheStartGoOn()
    {
        BoardMaps("BeerBoard", 4, "40|50");
        using var log = new LogCapture();
        var run = GameRun.Boot(Data, Saves);
        Assert.True(run.RunUntilMain());
        Assert.Empty(log.Errors);
        run.Quit();
    }

    /// <summary>
    /// Maps 3 and 4, whose files hold a menu board as the shipped ones do (the board's template
    /// placed, its entries added under it, a label per price under each; map 4 has no salmon),
    /// and one row of the menu board's table naming that entry on that map with those prices.
    /// </summary>
    private void BoardMaps(string entry, int map, string prices)
    {
        Data.Write("Assets/GameAssets/Templates/Decor/Board.json",
            """{"name": "Board", "children": [{"name": "Face", "components": [{"type": "BlackboardPrompt"}], "children": [{"name": "Bg"}]}]}""");
        foreach (var (file, entries) in new[] { ("Boards", ", " + Entry("Salmon_Board", 16, 20)), ("Boards4", "") })
            Data.Write($"Assets/GameAssets/Scenes/{file}.json", $$"""
                {"objects": [{"name": "SceneRoot", "children": [{"name": "MenuBoard", "template": "Assets/GameAssets/Templates/Decor/Board.json",
                  "children": [{"name": "Face", "children": [{{Entry("Board_AppleJuice", 6)}}, {{Entry("BeerBoard", 40, 50)}}{{entries}}]}]}]}]}
                """);
        Data.Row("StageBase", 3, ("SceneID", "Boards"));
        Data.Row("StageBase", 4, ("SceneID", "Boards4"));
        Data.Row("PriceTag", 1, ("PrefabsName", entry), ("Bulid", "30001"), ("Scene", map.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("Price", prices));

        static string Entry(string name, params int[] labels) =>
            $$"""{"name": "{{name}}", "children": [{{string.Join(", ", labels.Select(l => $$"""{"name": "{{l}}"}"""))}}]}""";
    }

    private static void AssertTheStartStops(GameRun run)
    {
        Assert.False(run.RunUntilMain(maxFrames: 60)); // within a second of game time
        Assert.True(run.World.QuitRequested);
        Assert.Equal(1, run.World.ExitCode);
        Assert.Null(ProcedureMain.Current);
    }

    // One text cell of each typed form (a list, a pair, a point, one number) that does not hold its form: the table's file, the line
    // (the header is line 1, the fixture's two maps are lines 2 and 3 of StageBase), the column
    // with its cell and the reason.
    public static TheoryData<string, int, string, string, string> BadTypedCells => new()
    {
        { "UnlockBase", 2, "NextID", "10002|x", "column 'NextID' (cell 9): 'x' is not a whole number in '10002|x'" },
        { "UnlockBase", 2, "FunctionType", "1||1", "column 'FunctionType' (cell 12): '' is not a whole number in '1||1'" },
        { "UnlockBase", 2, "CostType", "2|7", "column 'CostType' (cell 14): 7 is not a way of paying (0 to 4) in '2|7'" },
        { "UnlockBase", 2, "Cost", "20|30", "column 'Cost' (cell 15): '20|30' holds 2 amounts for the 0 ways" },
        { "UnlockBase", 2, "UnlockPrefab", "3001|-2", "column 'UnlockPrefab' (cell 8): '3001|-2' names the id -2" },
        { "StageBase", 4, "BirthPoint", "0|0", "column 'BirthPoint' (cell 19): '0|0' is not a point" },
        { "Steer", 2, "Coordinate", "1|y|3", "column 'Coordinate' (cell 3): 'y' is not a finite number in the point '1|y|3'" },
        { "NpcBase", 2, "ChecklistNum", "1|2|3", "column 'ChecklistNum' (cell 7): '1|2|3' is not a pair" },
        { "Mine", 2, "ResultCost", "4", "column 'ResultCost' (cell 9): '4' is not a pair" },
        { "Makewine", 2, "ItemMin", "2", "column 'ItemMin' (cell 3): '2' does not hold one count for each item" },
        { "BuildUpgradeBase", 2, "Effects", "a|b|c", "column 'Effects' (cell 14): 'a|b|c' names 3 sprites" },
        { "Skill", 2, "AudioTrack", "0.4,70,0", "column 'AudioTrack' (cell 3): skill 1 AudioTrack: \"0.4,70,0\" has 3 fields, 4 expected" },
        // Text columns that hold one number.
        { "UnlockBase", 2, "MapID", "1x", "column 'MapID' (cell 4): '1x' is not a whole number" },
        { "UnlockBase", 2, "TipPrice", "20.5", "column 'TipPrice' (cell 23): '20.5' is not a whole number" },
        { "StageBase", 4, "InitialPoint", "first", "column 'InitialPoint' (cell 3): 'first' is not a whole number" },
        { "ItemBase", 2, "ProductFromBuilding", "10000|1", "column 'ProductFromBuilding' (cell 12): '10000|1' is not a whole number" },
        // Constants are read by the form their id has.
        { "Const", 2, "Value", "60|ninety", "column 'Value' (cell 4): 'ninety' is not a whole number in '60|ninety'" },
    };

    [Theory]
    [MemberData(nameof(BadTypedCells))]
    public void ABadTypedTextCellStopsTheStartUpNamingItsFileLineAndColumn(string table, int line, string column, string value, string reason)
    {
        // The first row of each of these tables; the constant is the investigation's range.
        int id = table == "Const" ? ConstId.InvestigationSeconds : table == "StageBase" ? 3 : 1;
        var cells = new List<(string, string)> { (column, value) };
        if (table == "Makewine") cells.Add(("Item", "1001|1004"));
        Data.Row(table, id, [.. cells]);
        using var log = new LogCapture();
        var run = GameRun.Boot(Data, Saves);

        AssertTheStartStops(run);
        var error = Assert.Single(log.Errors);
        Assert.Contains($"failed to load: Assets/GameAssets/Configs/Tables/{table}.txt: line {line}: {reason}", error);
        run.Quit();
    }

    // A constant of one number is typed at load like any number cell: a soft read would start the
    // game on a value nobody wrote.
    [Theory]
    [InlineData(ConstId.BigEaterPortions, "4x", "column 'Value' (cell 4): '4x' is not a whole number")]
    [InlineData(ConstId.BigEaterPortions, "2.5", "column 'Value' (cell 4): '2.5' is not a whole number")]
    [InlineData(ConstId.LampsOff, "6.5h", "column 'Value' (cell 4): '6.5h' is not a finite number")]
    [InlineData(ConstId.HalfDaySeconds, "", "column 'Value' (cell 4): the cell is empty, and the constant is a whole number")]
    public void ABadSingleNumberConstantStopsTheStartUpNamingItsFileLineAndColumn(int id, string value, string reason)
    {
        Data.Row("Const", id, ("Value", value));
        using var log = new LogCapture();
        var run = GameRun.Boot(Data, Saves);

        AssertTheStartStops(run);
        var error = Assert.Single(log.Errors);
        Assert.Contains($"failed to load: Assets/GameAssets/Configs/Tables/Const.txt: line 2: {reason}", error);
        run.Quit();
    }

    [Fact]
    public void NewGameKeepsTheOldSettingsFileAsideAndStartsEmpty()
    {
        var old = new SettingStore(Saves);
        old.SetInt("Orrilane.GuideStape", 9);
        old.SetString("Player_Golds", "{\"2\":77}");
        old.Save();
        var run = GameRun.Boot(Data, Saves, newGame: true);
        Assert.True(run.RunUntilMain());
        Assert.Equal(-1, Global.Instance.GuideStape);
        Assert.Equal(500, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
        run.Quit();
        Assert.Contains(Directory.GetFiles(Saves), f => Path.GetFileName(f) != SettingStore.FileName && Path.GetFileName(f).StartsWith("settings", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Language.English, "en-us")]
    [InlineData(Language.ChineseSimplified, "zh-cn")]
    [InlineData(Language.ChineseTraditional, "zh-tw")]
    [InlineData(Language.Korean, "ko-kr")]
    [InlineData(Language.French, "zh-cn")]
    [InlineData(Language.Unspecified, "zh-cn")]
    public void TheResourceVariantFollowsTheDeviceLanguage(Language language, string variant) =>
        Assert.Equal(variant, ProcedureLaunch.VariantOf(language));
}
