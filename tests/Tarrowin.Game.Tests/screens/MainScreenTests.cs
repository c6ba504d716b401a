using System.Text.Json;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>The main screen on the real data, map 1.</summary>
[Collection(GameCoreCollection.Name)]
public class MainScreenTests
{
    private static MainForm Screen() => MainScreenDebugCommands.CurrentMainForm()!;

    private static int Cash => CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);

    [Fact]
    public void TheMainAndTipScreensOpenAtMapEntryWithTheWalletShown()
    {
        using var log = new LogCapture();
        using var run = new WorldRun();
        var main = Screen();
        Assert.Equal(1100, main.Depth); // "Default", first in its group
        Assert.Equal(UIFunc.ShiftNum(Cash), main.Cash!.Text);
        Assert.NotNull(GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("CommonTipUI")));
        Assert.False(main.Transform.FindDeep("GMBtn")!.SceneObject.ActiveSelf); // no developer switch, no debug button
        Assert.False(log.Contains("MainUI is not authored") || log.Contains("CommonTipUI is not authored"));
    }

    [Fact]
    public void TheMapAndTransferButtonsRefuseAPlayerWhoMansAPostNotOneOnAPaySpot()
    {
        using var run = new WorldRun();
        var main = Screen();
        var player = run.Scene.GetPlayer()!;
        var mapForm = AssetUtility.GetUIFormAsset("MapUI");

        // (standing on a pay spot, manning a post, the buttons act)
        foreach (var (onSpot, mans, acts) in new[] { (true, false, true), (false, true, false) })
        {
            player.InTrade = onSpot;
            player.ChargedManager = mans ? new ChargedManager() : null;
            main.Map!.OnClick.Invoke();
            run.World.RunFrame(GameRun.Frame);
            // The map screen opens only when the click is taken.
            Assert.Equal(acts, GameEntry.UI!.HasUIForm(mapForm));
            if (GameEntry.UI.GetUIForm(mapForm) is { } opened) GameEntry.UI.CloseUIForm(opened);

            main.Transfer!.OnClick.Invoke();
            Assert.Equal(acts, CameraManager.Instance.AutoFollow); // the transfer has begun
            CameraManager.Instance.AutoFollow = false;
            main.Transfer.Interactable = true;
        }
        player.ChargedManager = null;
        player.InTrade = false;
    }

    [Fact]
    public void ARewardIsCreditedWhenItsBurstHasFlownAndTheCounterThenCountsUp()
    {
        using var run = new WorldRun();
        var main = Screen();
        int before = Cash;
        // A reward whose record holds it meanwhile (the new map's gift) waits for its coins.
        GameEvents.GotTax.Raise(null, 1500, CostType.NONE, CurrencyType.Cash, StoredValue.Bool(NewMapGift.Key(2), false));
        run.Seconds(0.45f); // the "GotMoney" flight waits 0.6 s
        Assert.Equal(before, Cash);
        Assert.Equal(1, RewardCredits.PendingCount);
        run.Seconds(0.25f);
        Assert.Equal(before + 1500, Cash);
        // Counting: an intermediate value a quarter second in, the total after half a second.
        run.Seconds(0.2f);
        Assert.NotEqual(UIFunc.ShiftNum(before), main.Cash!.Text);
        run.Seconds(0.4f);
        Assert.Equal(UIFunc.ShiftNum(before + 1500), main.Cash!.Text);
    }

    [Fact]
    public void ARewardWithoutItsBurstIsCreditedAtOnceAndOneStillFlyingIsCreditedWhenTheGameStops()
    {
        using var run = new WorldRun();
        int before = Cash;
        // Ingots have no burst: credited at once.
        GameEvents.GotTax.Raise(null, 7, CostType.NONE, CurrencyType.OreIngot);
        run.Seconds(0.05f);
        Assert.Equal(7, CurrencyModule.Instance.GetCurrency(CurrencyType.OreIngot));
        // A reward that waits for its coins (its record holds it meanwhile) and is still flying
        // when the game stops is in the wallet, with its record.
        GameEvents.GotTax.Raise(null, 40, CostType.NONE, CurrencyType.Cash, StoredValue.Bool(NewMapGift.Key(2), false));
        run.Seconds(0.05f);
        Assert.Equal(before, Cash);
        ProcedureMain.Current!.GetGame()!.Stop();
        Assert.Equal(before + 40, Cash);
        Assert.False(Global.Instance.GetBoolCache(NewMapGift.Key(2), true));
        Assert.Equal(0, RewardCredits.PendingCount);
    }

    [Fact]
    public void ARewardIsCreditedAtOnceWhenItsPoolIsMissing()
    {
        using var run = new WorldRun();
        int before = Cash;
        var pools = (Dictionary<string, SPool>)typeof(SimplePool).GetField("_pools", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(SimplePool.Instance)!;
        pools.Remove("GotMoney");
        var claim = new RewardClaim(CurrencyType.Cash, 1500, CostType.NONE, null, false);
        Screen().GotMoney(1500, CostType.NONE, CurrencyType.Cash, claim);
        Assert.Equal(before + 1500, Cash);
        // A claim is credited once, and one raised already credited not at all.
        Screen().GotMoney(1500, CostType.NONE, CurrencyType.Cash, claim);
        Screen().GotMoney(300, CostType.NONE, CurrencyType.Cash, new RewardClaim(CurrencyType.Cash, 300, CostType.NONE, null, credited: true));
        Assert.Equal(before + 1500, Cash);
    }

    [Fact]
    public void TwoChangesInARowCountOnFromTheFirstOnesTarget()
    {
        using var run = new WorldRun();
        var main = Screen();
        int start = Cash;
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, 20000, CostType.NONE);
        run.Seconds(0.1f);
        Assert.True(Shown(main) < start + 20000); // still counting
        CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, 20000, CostType.NONE);
        var seen = new List<float>();
        for (int i = 0; i < 36; i++)
        {
            run.World.RunFrame(GameRun.Frame);
            seen.Add(Shown(main));
        }
        // The second count starts at the first one's target, never below it, and ends on the wallet.
        Assert.All(seen, v => Assert.True(v >= start + 20000 - 100, $"{v} is below the first target")); // a tenth of a K is cut off
        Assert.Equal(UIFunc.ShiftNum(start + 40000), main.Cash!.Text);
    }

    private static float Shown(MainForm main)
    {
        var text = main.Cash!.Text;
        float unit = text.EndsWith('K') ? 1000f : text.EndsWith('M') ? 1e6f : 1f;
        return float.Parse(text.TrimEnd('K', 'M'), System.Globalization.CultureInfo.InvariantCulture) * unit;
    }

    // Map, tutorial step, maps unlocked, "SceneTrriger", handbook → day/night, skins, map and handbook buttons.
    [Theory]
    [InlineData(1, 3, 1, false, false, false, false, false, false)]
    [InlineData(1, 7, 1, true, false, false, true, false, false)]
    [InlineData(1, 7, 2, false, false, false, true, false, false)]
    [InlineData(1, 7, 2, true, true, false, true, true, true)]
    [InlineData(2, 7, 2, true, false, true, true, true, false)]
    public void TheButtonsFollowTheVisibilityRules(int map, int guideStep, int maps, bool sceneTrigger, bool handbook,
        bool dayNight, bool cloth, bool mapButton, bool handbookButton)
    {
        using var run = new WorldRun();
        var global = Global.Instance;
        global.CurrentSceneId = map;
        global.GuideStape = guideStep;
        for (int m = 1; m <= maps; m++) global.AddUnlockScene(m);
        global.SetBoolCache("SceneTrriger", sceneTrigger);
        IllustratedHandbookManager.Instance.IsUnlockIllustratedHandbook = handbook;
        var main = Screen();
        main.RefreshButtons();
        Assert.Equal(dayNight, main.DayNight!.ActiveSelf);
        Assert.Equal(cloth, main.Cloth!.SceneObject.ActiveSelf);
        Assert.Equal(mapButton, main.Map!.SceneObject.ActiveSelf);
        Assert.Equal(handbookButton, main.IllustratedHandbookBtn!.SceneObject.ActiveSelf);
        // A switch point shows the map button whenever more than one map is unlocked.
        GameEvents.SceneSwitchTrri.Raise(null);
        run.World.RunFrame(GameRun.Frame);
        Assert.Equal(maps > 1, main.Map.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(3)]
    public void TheGrasshopperWarningCountsDownToTheWaveAndDisappears(int seconds)
    {
        using var run = new WorldRun();
        var main = Screen();
        GameEvents.GrasshopperWarming.Raise(null, seconds);
        run.Seconds(1.05f);
        Assert.True(main.WarmingObj!.ActiveSelf);
        Assert.Contains((seconds - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), main.WarmingText2!.Text);
        Assert.Equal(TimeUtils.FormatTime(seconds - 1), main.WarmingText!.Text); // one countdown in the pop-up and the badge
        // The pop-up follows a language change at once.
        Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.ChineseSimplified);
        run.World.RunFrame(GameRun.Frame);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageTool.GetLang(92), seconds - 1), main.WarmingText2.Text);
        run.Seconds(5f); // the pop-up has slid away
        Assert.False(main.WarmingText2.Transform.Parent!.SceneObject.ActiveSelf);
        if (seconds > 6)
        {
            Assert.Equal(TimeUtils.FormatTime(seconds - 6), main.WarmingText!.Text);
            run.Seconds(seconds - 6);
        }
        Assert.False(main.WarmingObj.ActiveSelf); // a warning of 5 s or less ends with its pop-up
    }

    [Fact]
    public void TheGrasshopperWarningsPopUpLeavesInPlaceWithoutCrossingTheButtonColumnOrTheMinesBuffs()
    {
        using var run = new WorldRun();
        var main = Screen();
        var column = main.Transform.Find("Content/NavColumn")!.SceneObject.GetComponent<Tarrowin.Engine.UI.RectTransform>()!;
        var popup = main.WarmingText2!.Transform.Parent!.SceneObject.GetComponent<Tarrowin.Engine.UI.RectTransform>()!;
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        column.GetScreenCorners(corners);
        var columnBox = ScreenPlacement.Bounds(corners);
        // The mine's buffs, all three shown in their column at the upper right, as after a visit to the mine.
        var buffs = new[] { "AtkBuff", "AtkSpeedBuff", "AtkAreaBuff" }
            .Select(name => main.Transform.Find("content/UpperRight/" + name)!.SceneObject).ToArray();
        foreach (var buff in buffs) buff.SetActive(true);
        var pill = main.WarmingObj!.GetComponent<Tarrowin.Engine.UI.RectTransform>()!;
        GameEvents.GrasshopperWarming.Raise(null, 30);
        // Every frame from its coming to its going, the first seconds of the warning and past them.
        for (int frame = 0; frame < 7 * 60; frame++)
        {
            run.World.RunFrame(GameRun.Frame);
            if (!popup.SceneObject.ActiveInHierarchy) continue;
            popup.GetScreenCorners(corners);
            var box = ScreenPlacement.Bounds(corners);
            Assert.True(box.XMax <= columnBox.XMin, $"frame {frame}: the pop-up reaches {box.XMax}, the column starts at {columnBox.XMin}");
            pill.GetScreenCorners(corners);
            var pillBox = ScreenPlacement.Bounds(corners);
            foreach (var buff in buffs)
            {
                buff.GetComponent<Tarrowin.Engine.UI.RectTransform>()!.GetScreenCorners(corners);
                var buffBox = ScreenPlacement.Bounds(corners);
                Assert.True(box.Intersect(buffBox).Width == 0 && pillBox.Intersect(buffBox).Width == 0,
                    $"frame {frame}: the warning {pillBox} and its pop-up {box} meet the buff {buff.Name} at {buffBox}");
            }
        }
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.True(main.WarmingObj!.ActiveSelf); // the small countdown goes on alone
    }

    [Fact]
    public void EnteringTheDayNightMapAgainKeepsOneClockTimer()
    {
        using var run = new WorldRun();
        var main = Screen();
        var ids = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            GameEvents.DayAndNightIsInit.Raise(null);
            run.World.RunFrame(GameRun.Frame);
            ids.Add(main.ClockTimerId);
        }
        Assert.All(ids.Take(2), id => Assert.False(TimerManager.Instance.HasTimer(id)));
        Assert.True(TimerManager.Instance.HasTimer(ids[2]));
        Assert.True(main.DayNight!.ActiveSelf);
        Assert.False(string.IsNullOrEmpty(main.DayNightClock!.Text));
    }

    [Fact]
    public void ATheftDuringTheInvestigationTutorialOpensTheHireDialogAndNoOffer()
    {
        using var log = new LogCapture();
        using var run = new WorldRun();
        Global.Instance.InvestigationGuideStep = 1;
        GameEvents.StealSucced.Raise(null);
        run.World.RunFrame(GameRun.Frame);
        Assert.False(Screen().Detective!.SceneObject.ActiveSelf);
        var hire = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("HireReconnoiterUI"));
        Assert.NotNull(hire);
        GameEntry.UI.CloseUIForm(hire);

        Global.Instance.InvestigationGuideStep = 0;
        GameEvents.StealSucced.Raise(null);
        run.World.RunFrame(GameRun.Frame);
        Assert.True(Screen().Detective!.SceneObject.ActiveSelf);
        run.Seconds(121f);
        Assert.False(Screen().Detective!.SceneObject.ActiveSelf);
        Assert.Equal(InvestagationState.IS_END, GamePlayManager.Instance.InvestState);
    }

    [Fact]
    public void AnEmptySpotOfTheMainScreenTakesNoPointer()
    {
        using var run = new WorldRun();
        Screen().ShowEveryButton();
        run.World.RunFrame(GameRun.Frame);
        var events = run.World.GetService<Tarrowin.Engine.UI.UiSystem>();
        // The lower middle, where the joystick is used, and the gap between the columns.
        foreach (var (x, y) in new[] { (540f, 500f), (540f, 900f), (300f, 1200f) })
        {
            var hit = events.RaycastTop(new System.Numerics.Vector2(x, y));
            Assert.False(hit.IsValid && hit.GameObject.Transform.IsChildOf(Screen().Transform), $"({x}, {y}) hits {hit.GameObject?.Name}");
        }
    }
    [Fact]
    public void EveryShownPartOfTheSideColumnIsKeptClearOfByTheLabelsOverTheWorld()
    {
        // A part that hangs past its pill (the fireworks' buff below the fireworks) had labels,
        // rings and tips set down over it.
        using var run = new WorldRun();
        Screen().ShowEveryButton();
        run.World.RunFrame(GameRun.Frame);
        var keepOut = ScreenPlacement.KeepOutRects(run.World).ToArray();
        var column = Screen().Transform.FindDeep("SideColumn")!.SceneObject;
        var outside = new List<string>();
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        foreach (var image in column.GetComponentsInChildren<Tarrowin.Engine.UI.Image>())
        {
            if (!image.SceneObject.ActiveInHierarchy || image.SceneObject.GetComponent<Tarrowin.Engine.UI.RectTransform>() is not { } rect) continue;
            rect.GetScreenCorners(corners);
            var box = ScreenPlacement.Bounds(corners);
            if (box.Width < 1 || box.Height < 1) continue;
            if (!keepOut.Any(k => k.XMin <= box.XMin + 1 && k.YMin <= box.YMin + 1 && k.XMax >= box.XMax - 1 && k.YMax >= box.YMax - 1))
                outside.Add($"{image.SceneObject.Name} at {box}");
        }
        Assert.True(outside.Count == 0, string.Join("; ", outside));
    }

    [Fact]
    public void TheFishingHintOnTheMainScreenFollowsALanguageChange()
    {
        using var run = new WorldRun();
        var main = MainScreenDebugCommands.CurrentMainForm()!;
        Global.Instance.FishTipsCount = 3;
        GameEvents.CE_FishPlay.Raise(null, true); // the player stands at the pier
        run.World.RunFrame(GameRun.Frame);
        var text = main.FishTips!.Transform.Find("Text")!.SceneObject.GetComponent<Tarrowin.Engine.UI.Label>()!;
        Assert.True(main.FishTips.ActiveSelf);
        Assert.Equal("Tap quickly to reel in the fish!", text.Text);
        try
        {
            Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.ChineseSimplified);
            run.Seconds(0.1f);
            Assert.Equal(LanguageTool.GetLang(80), text.Text);
            Assert.NotEqual("Tap quickly to reel in the fish!", text.Text);
        }
        finally { Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.English); }
    }
    [Fact]
    public void LateInTheGameAPressOnTheSettingsButtonStillOpensTheDialogOnTop()
    {
        // After the mine guide (step 17), a visit to the mine, map 2 and back through the map picker.
        using var run = new WorldRun();
        run.Scene.GMUnlockById(10014);
        run.Seconds(2f);
        Global.Instance.GuideStape = GuideStapes.MineDone;
        Global.Instance.AddUnlockScene(2);
        var main = MainScreenDebugCommands.CurrentMainForm()!;
        main.Transfer!.OnClick.Invoke();
        run.Seconds(3f);
        foreach (int map in new[] { 2, 1 })
        {
            main.Map!.OnClick.Invoke();
            run.World.RunFrame(GameRun.Frame);
            var picker = (MapForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MapUI"))!.Logic;
            picker.OnChangeStageClick(picker.Items.First(i => i.Base?.Id == map));
            Assert.True(PlayRegistryTests.SwitchDone(run, map), $"map {map} did not load");
            run.Seconds(5f);
            if (GameEntry.UI.GetUIForm(AssetUtility.GetUIFormAsset("NewSceneUI")) is { } gift) GameEntry.UI.CloseUIForm(gift);
        }
        run.Seconds(1f);

        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        main.Setting!.SceneObject.GetComponent<Tarrowin.Engine.UI.RectTransform>()!.GetScreenCorners(corners);
        var press = (corners[0] + corners[2]) / 2;
        var input = run.World.Input;
        input.BeginFrame();
        input.TouchDown(press);
        run.World.RunFrame(GameRun.Frame);
        input.BeginFrame();
        input.TouchUp(press);
        run.World.RunFrame(GameRun.Frame);
        run.Seconds(0.2f);
        var settings = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("SettingUI"));
        Assert.NotNull(settings);
        Assert.Equal(1f, ((UGuiForm)settings!.Logic).CanvasGroup.Alpha);
        var top = run.World.GetService<Tarrowin.Engine.UI.UiSystem>()!.RaycastTop(press);
        Assert.True(top.IsValid && top.GameObject.Transform.IsChildOf(settings.Transform), $"the press lands on {top.GameObject?.Name}");
    }
}

/// <summary>Scripted runs of the main screen through the pointer, headless.</summary>
[Collection(GameCoreCollection.Name)]
public class MainScreenScriptTests
{
    private static int Run(TempFolder folder, string scriptFile, out JsonElement figures)
    {
        var report = folder.File("report.json");
        GameCoreReset.ForTests();
        var world = new World().MakeCurrent();
        var options = RunOptions.Parse(["--headless", "--seconds", "60", "--new-game", "--ad-mode", "fail", "--save-dir", folder.File("saves"), "--report", report]);
        var runner = new HostRunner(world, new HeadlessBackend(), options);
        DebugCommands.Register();
        runner.Script = ScriptPlayer.FromFile(Path.Combine(AssetStore.Locate().RootDirectory, scriptFile));
        int code = runner.Run(w => GameLauncher.Boot(w, AssetStore.Locate(), options, ScreenDoor.Instance));
        figures = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("figures").Clone();
        return code;
    }

    [Fact]
    public void TheMouseReachesEveryButtonAndAPressOnEmptySpaceStillSteers()
    {
        using var folder = new TempFolder();
        Run(folder, "tools/scripts/main-buttons.txt", out var figures);
        var clicked = figures.GetProperty("mainScreen").GetProperty("clicked").EnumerateArray().Select(e => e.GetString()).ToHashSet();
        string[] buttons =
        [
            "Setting", "Map", "Cloth", "IllustratedHandbookBtn", "GMBtn", "Detective", "Investigation", "StrengerCustomerBtn",
            "FishPlay", "SuperStaffBtn", "JumpSunBathBtn", "StrengthPlayerBtn", "BigHammerWeaponTry", "GuanDaoWeaponTry", "Transfer",
        ];
        Assert.All(buttons, b => Assert.Contains(b, clicked));
        // The drag over the empty lower middle walked the player north from where the transfer put it.
        var at = figures.GetProperty("player.position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        var mine = GetPlayerPostionManager.Instance.GetPlayerPostion(GetPlayerPostionManager.PostionType.Mine);
        Assert.True(at[2] > mine.Z + 1f, $"the player stands at z {at[2]}, the mine's place is at z {mine.Z}");
    }
}

[Collection(GameCoreCollection.Name)]
public class MainScreenVideoTests
{
    [Fact]
    public void ABoostVideoThatEndsAfterItsOfferHasGoneGrantsNothing()
    {
        using var run = new WorldRun();
        var main = MainScreenDebugCommands.CurrentMainForm()!;
        var boost = StrengthenCustomerManager.Instance;
        boost.IsFirst = false;
        boost.SetState(StrengthenState.CanClick);
        run.World.RunFrame(GameRun.Frame);
        Assert.True(main.StrengerCustomerBtn!.SceneObject.ActiveSelf);
        main.StrengerCustomerBtn.OnClick.Invoke();
        Assert.True(AdManager.Instance!.HasPendingRequest, "the video should still be running");
        boost.SetState(StrengthenState.CoolDown); // the offer ran out while the video played
        AdManager.Instance.HandleShowReawrdResult(RewardedVideoResult.Success);
        Assert.Equal(StrengthenState.CoolDown, boost.StrengthenCurrentState);

        // A video for the offer on screen does start the boost.
        boost.SetState(StrengthenState.CanClick);
        run.World.RunFrame(GameRun.Frame);
        main.StrengerCustomerBtn.OnClick.Invoke();
        AdManager.Instance.HandleShowReawrdResult(RewardedVideoResult.Success);
        Assert.Equal(StrengthenState.Using, boost.StrengthenCurrentState);
    }
    [Fact]
    public void ABoostRunningWhenTheMapIsLeftEndsThereAndTheNextVisitsOfferRunsItsFullTime()
    {
        using var run = new WorldRun();
        run.Scene.GMUnlockById(10008); // opens the boost
        run.Seconds(0.1f);
        var main = MainScreenDebugCommands.CurrentMainForm()!;
        var boost = StrengthenCustomerManager.Instance;
        Assert.Equal(StrengthenState.CanClick, boost.StrengthenCurrentState);
        main.StrengerCustomerBtn!.OnClick.Invoke(); // the first is free
        Assert.Equal(StrengthenState.Using, boost.StrengthenCurrentState);
        run.Seconds(5f);

        run.Game.RequestSwitchScene(2, true);
        Assert.True(PlayRegistryTests.SwitchDone(run, 2), "map 2 did not load");
        run.Seconds(1f);
        Assert.False(main.StrengerCustomerBtn.SceneObject.ActiveSelf); // map 2 has no boost
        run.Game.RequestSwitchScene(1, true);
        Assert.True(PlayRegistryTests.SwitchDone(run, 1), "map 1 did not load again");
        run.Seconds(1f);
        Assert.Equal(StrengthenState.CanClick, boost.StrengthenCurrentState);
        Assert.True(main.StrengerCustomerBtn.SceneObject.ActiveSelf);
        run.Seconds(boost.BtnExitTime - 3f); // long past what was left of the old boost
        Assert.Equal(StrengthenState.CanClick, boost.StrengthenCurrentState);
        Assert.True(main.StrengerCustomerBtn.SceneObject.ActiveSelf);
        run.Seconds(3f);
        Assert.Equal(StrengthenState.CoolDown, boost.StrengthenCurrentState);
    }
}

/// <summary>The mine's buttons as the player sees them (map 1, real data and layout).</summary>
[Collection(GameCoreCollection.Name)]
public class MainScreenMineTests
{
    private static (float Left, float Right, float Top, float Bottom) Box(SceneObject o)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        o.GetComponent<Tarrowin.Engine.UI.RectTransform>()!.GetScreenCorners(c);
        float l = float.MaxValue, r = float.MinValue, t = float.MaxValue, b = float.MinValue;
        foreach (var p in c) { l = MathF.Min(l, p.X); r = MathF.Max(r, p.X); t = MathF.Min(t, p.Y); b = MathF.Max(b, p.Y); }
        return (l, r, t, b);
    }

    [Fact]
    public void InTheMineTheTransferIconStaysInItsButtonAndTheBoostShowsItsOfferUntilTakenThenCountsDown()
    {
        using var run = new WorldRun();
        var main = MainScreenDebugCommands.CurrentMainForm()!;
        GamePlayManager.Instance.IsStrengthPlayerUnlock = true;
        Global.Instance.FirstStrengthPlayer = true;
        main.Transfer!.SceneObject.SetActive(true);
        run.Seconds(61f); // the offer comes back a minute after the map's start
        GameEvents.EnterMountainArea.Raise(null);
        run.Seconds(0.1f);

        var button = Box(main.Transfer.SceneObject);
        var icon = Box(main.Transfer.Transform.Find("Icon")!.SceneObject);
        Assert.True(icon.Left >= button.Left - 1 && icon.Right <= button.Right + 1 && icon.Top >= button.Top - 1 && icon.Bottom <= button.Bottom + 1,
            $"icon {icon} outside its button {button}");

        var boost = main.StrengthPlayerBtn!;
        var pill = main.StrengthPlayerText!.Transform.Parent!.SceneObject;
        Assert.True(boost.SceneObject.ActiveSelf);
        Assert.Equal(LanguageTool.GetLang(200071), boost.Transform.Find("Text")!.SceneObject.GetComponent<Tarrowin.Engine.UI.Label>()!.Text);
        Assert.False(pill.ActiveSelf, "the countdown shows before the boost is taken");

        boost.OnClick.Invoke();
        run.Seconds(0.5f);
        Assert.True(pill.ActiveSelf);
        Assert.Equal("00:30", main.StrengthPlayerText.Text);

        // The message's two lines stand one under the other.
        var tips = (CommonTipForm)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("CommonTipUI"))!.Logic;
        var lines = new List<(float Left, float Right, float Top, float Bottom)>();
        foreach (var tip in tips.Transform.Children)
            foreach (var line in tip.Children)
                if (line.SceneObject.ActiveInHierarchy && line.Find("Text")?.SceneObject.GetComponent<Tarrowin.Engine.UI.Label>() is { } text
                    && (text.Text == LanguageTool.GetLang(200236) || text.Text == LanguageTool.GetLang(200237)))
                    lines.Add(Box(line.SceneObject));
        Assert.Equal(2, lines.Count);
        lines.Sort((a, b) => a.Top.CompareTo(b.Top));
        Assert.True(lines[0].Bottom <= lines[1].Top, $"the lines overlap: {lines[0]} and {lines[1]}");
    }
}
