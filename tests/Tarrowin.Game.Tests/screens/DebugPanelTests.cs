/*
 * Drives the debug panel and the vibration tester inside a running game world and checks what
 * their controls change. Each test starts a WorldRun, opens a form through Game.OpenForm, runs one
 * frame and then fetches the form's logic by its asset name. From there it types into boxes, picks
 * entries and invokes OnClick, and reads the outcome from the wallet, the unlock list, the form
 * manager or a recording device. The tests work on shared singletons such as GameEntry, AdManager
 * and VibrateManager, so the class sits in the game core collection, whose tests xunit runs one
 * after another.
 */
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;
using Tarrowin.TestSupport;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The debug panel behind the developers' switch: its button on the main screen, its commands
/// and the reading of its boxes, and the vibration tester it opens.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class DebugPanelTests
{
    /// <summary>
    /// A missing form and a form with another logic type both come out of the cast as null, so
    /// either one ends the test with the same message.
    /// </summary>
    private static T Form<T>(string name) where T : UIFormLogic =>
        GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(name))?.Logic as T
        ?? throw new Xunit.Sdk.XunitException($"{name} is not open");

    /// <summary>
    /// Answers false where Form would throw, which lets a test assert that a form is closed.
    /// </summary>
    private static bool IsOpen(string name) => GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(name)) != null;

    /// <summary>
    /// The frame between the request and the lookup gives the form time to open; Form fails the
    /// test if it is still missing then.
    /// </summary>
    private static GMTool OpenPanel(WorldRun run)
    {
        BrenvoGames.Game.OpenForm("GMTool", "Top");
        run.World.RunFrame(GameRun.Frame);
        return Form<GMTool>("GMTool");
    }

    /// <summary>
    /// The condition is split at single spaces, so "thieves.spawned == 1" must keep exactly one
    /// space between its parts. Text that does not parse throws instead of returning false, so a
    /// typing error cannot pass for a condition that does not hold.
    /// </summary>
    private static bool Figure(string condition) =>
        FigureCondition.TryParse(condition.Split(' '), out var c, out var problem) ? c!.Holds() : throw new ArgumentException(problem);

    /// <summary>
    /// The rows pair both values of both switches, and the expected result equals the developer
    /// switch in all four.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)] // test mode alone never shows it
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void TheMainScreenOffersThePanelOnlyWithTheDeveloperSwitch(bool developerSwitch, bool testMode, bool shown)
    {
        using var run = new WorldRun();
        HostServices.Of(run.World).DeveloperTools = developerSwitch;
        // The host allows the panel in all rows, so a hidden button can only come from the two
        // switches under test.
        HostServices.Of(run.World).Bridge = new RecordingHost { AllowsDebugPanel = true };
        AdManager.Instance!.NeedCloseAd = testMode;
        // The main screen asks once, when it is made: a new one is made under these answers.
        var old = Form<MainForm>("MainUI");
        GameEntry.UI!.CloseUIForm(old);
        // The old form is closed and destroyed as well, so that opening MainUI has to build a new
        // one; NotSame below confirms that it did.
        run.World.Destroy(old.SceneObject);
        BrenvoGames.Game.OpenForm("MainUI", "Default");
        run.World.RunFrame(GameRun.Frame);
        var main = Form<MainForm>("MainUI");
        Assert.NotSame(old, main);
        var button = main.Transform.FindDeep("GMBtn")!.SceneObject;
        Assert.Equal(shown, button.ActiveInHierarchy);
        // The rows without a button end here, as there is nothing to press.
        if (!shown) return;
        button.GetComponent<GMButton>()!.OnClick.Invoke();
        run.World.RunFrame(GameRun.Frame);
        var panel = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("GMTool"));
        // A panel that did not open gives null here, so this one check covers both the opening and
        // the group.
        Assert.Equal("Top", panel?.UIGroup.Name);
    }

    /// <summary>
    /// An accepted number is added to the balance: 50 - 30 leaves 20, while 50 - 900 stops at 0 and
    /// still counts as accepted. A refused text leaves 50 and 0 and raises the refused count by
    /// one.
    /// </summary>
    [Theory]
    // button, text typed in its box, cash and ore afterwards (from 50 and 0), refused readings
    [InlineData("BtnAddCash", "500", 550, 0, 0)]
    [InlineData("BtnAddCash", "-30", 20, 0, 0)]       // a negative number takes cash away
    [InlineData("BtnAddCash", "-900", 0, 0, 0)]       // not below nothing
    [InlineData("BtnAddCash", "abc", 50, 0, 1)]
    [InlineData("BtnAddCash", "", 50, 0, 1)]
    [InlineData("BtnAddCash", "-", 50, 0, 1)]
    [InlineData("BtnAddCash", "1.5", 50, 0, 1)]
    [InlineData("BtnAddCash", "99999999999", 50, 0, 1)] // past an int
    [InlineData("BtnAddCash", "٣٠", 50, 0, 1)]         // only the invariant digits
    [InlineData("BtnAddGold", "30", 50, 30, 0)]
    [InlineData("BtnAddGold", "x", 50, 0, 1)]
    public void TheCurrencyBoxesAreReadAsInvariantWholeNumbers(string button, string text, int cash, int ore, int refused)
    {
        using var run = new WorldRun();
        var panel = OpenPanel(run);
        // The box and the button below are chosen by the same name and must stay a pair, or the
        // text would be typed beside a button that does not read it.
        var box = button == "BtnAddCash" ? panel.Input_Cash! : panel.Input_Gold!;
        box.Text = text;
        var press = button == "BtnAddCash" ? panel.BtnAddCash! : panel.BtnAddGold!;
        var nothrow = Record.Exception(() => press.OnClick.Invoke());
        Assert.Null(nothrow);
        run.World.RunFrame(GameRun.Frame);
        var wallet = CurrencyModule.Instance;
        // Both currencies are compared in one tuple, so a button that paid into the wrong one
        // fails too.
        Assert.Equal((cash, ore, refused), (wallet.GetCurrency(CurrencyType.Cash), wallet.GetCurrency(CurrencyType.Ore), DebugPanelFigures.RefusedCount));
        // The press is logged under the button's name even when its text was refused.
        Assert.Equal([button], DebugPanelFigures.PressedButtons);
    }

    [Fact]
    public void TheChosenSpeedRunsTheGameThatManyTimesFasterUntilAnotherIsChosen()
    {
        using var run = new WorldRun();
        var panel = OpenPanel(run);
        Assert.Equal(["X 1", "X 2", "X 4", "X 8"], panel.Drop_Speed!.Options);
        // Value is an index from 0, so 2 picks the third entry, "X 4".
        panel.Drop_Speed.Value = 2;
        Assert.Equal(1f, GameEntry.Base!.GameSpeed); // only the button sets it
        panel.BtnGameSpeed!.OnClick.Invoke();
        double before = run.World.Time.TimeSinceStartPrecise;
        run.Seconds(1);
        // One second of frames at speed 4 has to move the game clock by 4 × 1 = 4.0, compared to
        // two decimals.
        Assert.Equal(4.0, run.World.Time.TimeSinceStartPrecise - before, 2);
        panel.Drop_Speed.Value = 0;
        panel.BtnGameSpeed.OnClick.Invoke();
        Assert.Equal(1f, GameEntry.Base.GameSpeed);
    }

    [Fact]
    public void VisitorsComeOnCallAndASecondThiefIsRefusedWhileOneIsOnTheMap()
    {
        using var run = new WorldRun();
        var panel = OpenPanel(run);
        panel.Input_UnlockId!.Text = "10024";
        panel.BtnFastUnlock!.OnClick.Invoke();
        // The replay up to 10024 is confirmed before any visitor is called.
        Assert.Contains(10024, run.Game.CurrentLockingData!.UnlockedList);
        run.Seconds(0.5f);
        panel.BtnRefreshBoss!.OnClick.Invoke();
        panel.BtnRefreshStomach!.OnClick.Invoke();
        panel.BtnRefreshThrief!.OnClick.Invoke();
        run.Seconds(0.5f);
        // The first thief must be on the map before the button is pressed again, or the second
        // press would test no refusal.
        Assert.True(run.Scene.HasThielfInScene);
        panel.BtnRefreshThrief.OnClick.Invoke();
        run.Seconds(0.5f);
        Assert.True(Figure("plays.1.richMen == 1"));
        Assert.True(Figure("plays.1.bigEaters == 1"));
        // Two presses and one thief spawned: the second press added none.
        Assert.True(Figure("thieves.spawned == 1"));
        // Map 1 has no landing site: the UFO button says so and logs no error.
        panel.BtnRefreshFish!.OnClick.Invoke();
        run.World.RunFrame(GameRun.Frame);
        Assert.False(GamePlayManager.Instance.UFORoot.IsAlive());
    }

    [Theory]
    [InlineData("10003", true)]
    [InlineData("99999", false)] // not a point of the map: refused by the map with its tip
    [InlineData("10003x", false)]
    public void TheUnlockBoxReplaysTheProgressionOnlyUpToAValidPoint(string text, bool replayed)
    {
        using var run = new WorldRun();
        var panel = OpenPanel(run);
        panel.Input_UnlockId!.Text = text;
        panel.BtnFastUnlock!.OnClick.Invoke();
        // Read with no frame in between, so the replay has to be finished within the click.
        var unlocked = run.Game.CurrentLockingData!.UnlockedList;
        Assert.Equal(replayed, unlocked.Contains(10003));
        // A refused id must unlock nothing at all, not merely leave out 10003.
        if (!replayed) Assert.Empty(unlocked);
    }

    [Fact]
    public void TheVideoButtonsSwitchTestModeAndTheTesterButtonTradesThePanelForTheTester()
    {
        using var run = new WorldRun();
        var panel = OpenPanel(run);
        panel.BtnIgroneAd!.OnClick.Invoke();
        Assert.True(AdManager.Instance!.NeedCloseAd);
        panel.BtnUseAd!.OnClick.Invoke();
        Assert.False(AdManager.Instance.NeedCloseAd);
        panel.VibrateTestBtn!.OnClick.Invoke();
        run.World.RunFrame(GameRun.Frame);
        Assert.False(IsOpen("GMTool"));
        Assert.Equal("Default", GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("VibrateTestPanel"))?.UIGroup.Name);
        // The tester button closed the first panel, so the close button is tried on one opened
        // anew.
        panel = OpenPanel(run);
        panel.BtnClose!.OnClick.Invoke();
        Assert.False(IsOpen("GMTool"));
    }

    /// <summary>
    /// Opens the tester directly, in the same Default group where the panel's button puts it.
    /// </summary>
    private static VibrateTestPanel OpenTester(WorldRun run)
    {
        BrenvoGames.Game.OpenForm("VibrateTestPanel", "Default");
        run.World.RunFrame(GameRun.Frame);
        return Form<VibrateTestPanel>("VibrateTestPanel");
    }

    [Fact]
    public void TheTestersRecordStandsInForItsRowWhileVibrationIsOn()
    {
        using var run = new WorldRun();
        var device = new RecordingHaptics();
        HostServices.Of(run.World).Haptics = device;
        VibrateManager.Instance.Init();
        var tester = OpenTester(run);
        var record = tester.Record!;
        // The tester and the manager hold the same object, so an edit in a box reaches the next
        // vibration without a save step.
        Assert.Same(record, VibrateManager.Instance.VibrationBase);
        // The kind shown is the record's kind; the record stands in for no row yet.
        Assert.Equal(VibrateTestPanel.KindNames[0], tester.VibrateDropDown!.CaptionText!.Text);
        // The type counts from 1 while the list counts from 0: entry 0 gives type 1.
        Assert.Equal((-1, 1, 0), (record.Id, record.VibrationType, record.Encapsulated));
        Assert.Equal("震动位置-1\n震动种类：连续震动\n震动强度：0\n震动感知度：0\n震动时长：0", tester.DecText!.Text);
        tester.Index!.Text = "1004";
        // This gives the record the id 1004, and Vibration(1004) then plays the record's values.
        tester.IndexBtn!.OnClick.Invoke();
        tester.DurationText!.Text = "0.5";
        tester.DurationButton!.OnClick.Invoke();
        VibrateManager.Instance.Vibration(1004); // the kind shown, never picked, plays
        Assert.Equal(["continuous 0 0 0.5 Selection"], device.Played);
        // Emptied so that the next check sees only what is played from here on.
        device.Played.Clear();
        tester.Index!.Text = "1004";
        tester.IndexBtn!.OnClick.Invoke();
        tester.VibrateDropDown!.Value = 1;
        tester.IntensityText!.Text = "1";
        tester.IntensityButton!.OnClick.Invoke();
        tester.SharpnessText!.Text = "1";
        tester.SharpnessButton!.OnClick.Invoke();
        // The duration of 0.5 stays in the record although the transient vibration played below
        // sends no duration.
        Assert.Equal("震动位置1004\n震动种类：瞬间震动\n震动强度：1\n震动感知度：1\n震动时长：0.5", tester.DecText.Text);
        // The row a failed video plays.
        VibrateManager.Instance.Vibration(1004);
        Assert.Equal(["transient 1 1"], device.Played);
        VibrateManager.Instance.Vibrate = false;
        VibrateManager.Instance.Vibration(1004);
        // The one entry is the earlier vibration; with Vibrate off the last call added nothing.
        Assert.Single(device.Played);
    }

    [Theory]
    // kind entry, intensity, sharpness, duration and preset shown
    [InlineData(0, true, true, true, true)]
    [InlineData(1, true, true, false, false)]
    [InlineData(2, false, false, false, true)]
    public void EachKindShowsTheInputsItUses(int entry, bool intensity, bool sharpness, bool duration, bool preset)
    {
        using var run = new WorldRun();
        var tester = OpenTester(run);
        tester.VibrateDropDownChange(entry);
        Assert.Equal(entry + 1, tester.Record!.VibrationType);
        // ActiveSelf reads the widget's own switch, whatever the state of its parents.
        static bool Shown(Component? c) => c!.SceneObject.ActiveSelf;
        Assert.Equal((intensity, intensity), (Shown(tester.IntensityButton), Shown(tester.IntensityText)));
        Assert.Equal((sharpness, sharpness), (Shown(tester.SharpnessButton), Shown(tester.SharpnessText)));
        Assert.Equal((duration, duration), (Shown(tester.DurationButton), Shown(tester.DurationText)));
        Assert.Equal(preset, Shown(tester.VibrateTypeDropDown));
        // The preset is set for entry 1 too, where its list is hidden, and the record still takes
        // it.
        tester.VibrateTypeDropDown!.Value = 6;
        Assert.Equal(6, tester.Record.Encapsulated);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1e999")] // not finite
    public void ATesterBoxThatIsNotANumberLeavesTheRecord(string text)
    {
        using var run = new WorldRun();
        var tester = OpenTester(run);
        // A valid 0.25 goes in first, so that a refused text must keep this value and cannot pass
        // by leaving the starting 0.
        tester.IntensityText!.Text = "0.25";
        tester.IntensityButton!.OnClick.Invoke();
        tester.IntensityText.Text = text;
        tester.IntensityButton.OnClick.Invoke();
        tester.Index!.Text = text;
        tester.IndexBtn!.OnClick.Invoke();
        Assert.Equal((0.25f, -1), (tester.Record!.VibrationIntensity, tester.Record.Id));
        // One refusal from the intensity box and one from the index box; the valid 0.25 adds none.
        Assert.Equal(2, DebugPanelFigures.RefusedCount);
    }
}
