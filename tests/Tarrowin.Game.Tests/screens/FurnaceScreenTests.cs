/*
 * Checks the smelter from its upgrade dialog to the counters over the furnace, and that its state
 * survives a restart. The constructor starts a world with a recording haptics device and a
 * listener for currency changes, and xunit builds a new instance for each test, so these are not
 * shared. Open sets the cash, opens the dialog and clears the recorded changes, so a test sees
 * only what it caused itself. The furnace and the wallet are reached through singletons, which
 * belong to whichever world is running. The restart test disposes its world early and tells
 * Dispose so through _restarted.
 */
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Localization;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The smelter on map 1's real data: its upgrade dialog (level 2 costs 2,000 cash, level 3 6,000
/// and is the top) and the canvas over the furnace as ore is fed, smelted and collected.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class FurnaceScreenTests : IDisposable
{
    private readonly WorldRun _run = new();
    private readonly RecordingHaptics _device = new();
    /// <summary>
    /// Filled by the RefreshCash listener with the reason and the currency of each change.
    /// </summary>
    private readonly List<(CostType Cost, CurrencyType? Currency)> _changes = [];

    public FurnaceScreenTests()
    {
        HostServices.Of(_run.World).Haptics = _device;
        VibrateManager.Instance.Init();
        GameEvents.RefreshCash.Subscribe(GameEntry.Event, (cost, currency) => _changes.Add((cost, currency)));
    }

    /// <summary>
    /// Set once a test has disposed _run itself, so that Dispose does not do it a second time.
    /// </summary>
    private bool _restarted;

    public void Dispose()
    {
        if (!_restarted) _run.Dispose();
    }

    /// <summary>
    /// Read from the singleton at each use, so after a restart the same name gives the new world's
    /// furnace.
    /// </summary>
    private static MeltingFurnaceManager Furnace => MeltingFurnaceManager.Instance;
    private static int Cash => CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
    private static bool IsOpen(string form) => GameEntry.UI!.HasUIForm(AssetUtility.GetUIFormAsset(form));
    /// <summary>
    /// A missing widget counts as not shown, and so does one under a hidden parent.
    /// </summary>
    private static bool Shown(Component? widget) => widget != null && widget.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Adds the difference to the present balance, which may be negative: from 8000 down to 2000 it
    /// adds -6000.
    /// </summary>
    private static void SetCash(int cash) => CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, cash - Cash, CostType.NONE);

    /// <summary>
    /// The cash is set before the dialog opens, so the dialog starts from that balance. The changes
    /// are cleared last, because setting the cash is a change too.
    /// </summary>
    private MeltingFurnaceUpUI Open(int cash)
    {
        SetCash(cash);
        Furnace.OpenMeltingFurnaceUp();
        _run.Seconds(0.1f);
        _changes.Clear();
        return (MeltingFurnaceUpUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MeltingFurnaceUpUI"))!.Logic;
    }

    /// <summary>
    /// Hidden labels are searched as well, so this tells that the text was set, not that it can be
    /// seen.
    /// </summary>
    private static bool TipSays(string text) =>
        GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("CommonTipUI"))!.Logic.GetComponentsInChildren<Label>(true).Any(l => l.Text == text);

    [Fact]
    public void TheMapStartsTheFurnaceAtItsStoredLevelWithItsStoreAndCanvas()
    {
        Assert.True(_run.Scene.HasFurnace);
        Assert.Equal(1, Furnace.Level);
        Assert.Equal(20, Furnace.OreIngotLimit);
        Assert.Equal(500, CurrencyModule.Instance.OreLimit);
        Assert.NotNull(Furnace.Store);
        Assert.NotNull(Furnace.MeltingFurnaceTip);
        Assert.Equal("0", Furnace.MeltingFurnaceTip!.OreText!.Text);
        Assert.Same(CameraManager.Instance.MainCamera, Furnace.MeltingFurnaceTip.TipCanvas!.WorldCamera);
    }

    [Fact]
    public void OneCashShortTheDialogVibratesAndSaysSoAndChangesNothing()
    {
        // Level 2 costs 2000, so 1999 is the largest balance that must be refused.
        var dialog = Open(1999);
        Assert.Equal("Lv.1", dialog.LevelText!.Text);
        Assert.Equal("2000", dialog.CurrencyText!.Text);
        dialog.UpBtn!.OnClick.Invoke();
        _run.Seconds(0.3f);
        Assert.True(TipSays("Not enough money!"));
        Assert.Single(_device.Played);
        Assert.Equal((1, 1999), (Furnace.Level, Cash));
        // No currency event may be raised, not even one that leaves the balance the same.
        Assert.Empty(_changes);
        Assert.True(IsOpen("MeltingFurnaceUpUI"));
    }

    [Fact]
    public void TheSignOpensTheDialogOncePerStandUntilThePlayerLeavesAPoint()
    {
        var dialog = Open(0);
        Furnace.OpenMeltingFurnaceUp(); // the same stand: nothing more
        dialog.CloseBtn!.OnClick.Invoke();
        _run.Seconds(0.1f);
        Furnace.OpenMeltingFurnaceUp();
        _run.Seconds(0.1f);
        // Closing the dialog is not enough to get it again; the player has to leave a point first,
        // which the next line reports by hand.
        Assert.False(IsOpen("MeltingFurnaceUpUI"));
        TriggerPoint.LeftAnyPoint!();
        Furnace.OpenMeltingFurnaceUp();
        _run.Seconds(0.1f);
        Assert.True(IsOpen("MeltingFurnaceUpUI"));
    }

    [Fact]
    public void EachLinesPresentFigureEndsBeforeItsArrow()
    {
        var dialog = Open(0);
        // Both buffers are taken once outside the loop, as stack memory is only given back when
        // the method returns.
        Span<System.Numerics.Vector3> text = stackalloc System.Numerics.Vector3[4], arrow = stackalloc System.Numerics.Vector3[4];
        foreach (var line in new[] { dialog.DecOneText!, dialog.DecTwoText! })
        {
            line.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(text);
            line.Transform.Parent!.Find("Arrow")!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(arrow);
            // Corner 2 gives the right edge of the text and corner 0 the left edge of the arrow,
            // so the text may touch the arrow but not run into it.
            Assert.True(text[2].X <= arrow[0].X, $"{line.SceneObject.Name} runs to {text[2].X}, its arrow starts at {arrow[0].X}");
        }
    }

    [Fact]
    public void ALanguageChangeRewritesTheOpenDialogAndTheFurnacesNote()
    {
        var dialog = Open(0);
        // The language is set on the shared Global, so it goes back to English even when a check
        // fails; other tests here compare English texts.
        try
        {
            Global.Instance.SetLanguage(Language.ChineseSimplified);
            _run.Seconds(0.1f);
            Assert.Equal(("熔炉", "熔炼速度:   1个/次"), (dialog.NameText!.Text, dialog.DecOneText!.Text));
            Assert.Equal("金锭满啦，快来收取！", Furnace.MeltingFurnaceTip!.SpecialDecText!.Text);
        }
        finally { Global.Instance.SetLanguage(Language.English); }
    }

    [Fact]
    public void APaidUpgradeTakesThePriceRaisesTheLevelStoresBothAndShowsTheNextStepUntilTheTop()
    {
        // 8000 pays for both upgrades exactly: 2000 for level 2 and 6000 for level 3.
        var dialog = Open(8000);
        Assert.Equal("Smelting speed:   1 per cycle", dialog.DecOneText!.Text);
        // The capacity line has words before its number, so only its last two characters are
        // compared.
        Assert.Equal(("2", "20", "40"), (dialog.DecOneUpText!.Text, dialog.DecTwoText!.Text[^2..], dialog.DecTwoUpText!.Text));

        dialog.UpBtn!.OnClick.Invoke();
        _run.World.RunFrame(GameRun.Frame);
        Assert.Equal((2, 6000), (Furnace.Level, Cash));
        // Exactly one cash change, booked as the furnace upgrade; changes of other currencies are
        // left out.
        Assert.Equal([(CostType.CT_MINESTOVEUP, CurrencyType.Cash)], _changes.Where(c => c.Currency == CurrencyType.Cash));
        Assert.Equal(MeltingFurnaceUpUI.LevelUpState, dialog.LvUpAnimator!.CurrentStateName);
        Assert.Equal(40, Furnace.OreIngotLimit);
        Assert.Equal(1000, CurrencyModule.Instance.OreLimit);
        // The dialog stays and shows level 2 against level 3.
        Assert.True(IsOpen("MeltingFurnaceUpUI"));
        Assert.Equal(("Lv.2", "3", "80", "6000"), (dialog.LevelText!.Text, dialog.DecOneUpText.Text, dialog.DecTwoUpText.Text, dialog.CurrencyText!.Text));
        // The new level and its payment are on the disk together, with no save asked for after them.
        var values = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_run.SaveDir, "settings.json"))).RootElement.GetProperty("values");
        Assert.Contains("2", values.GetProperty(MeltingFurnaceManager.LevelKey).GetRawText());
        var wallet = System.Text.Json.JsonDocument.Parse(values.GetProperty(CurrencyModule.Key).GetProperty("string").GetString()!);
        // The wallet is saved as JSON text inside a JSON string, which is why it is parsed a
        // second time. Its property "2" holds the cash, 8000 - 2000 = 6000.
        Assert.Equal(6000, wallet.RootElement.GetProperty("2").GetInt32());

        // The last level switches the open dialog to the top layout at once.
        dialog.UpBtn.OnClick.Invoke();
        Assert.Equal((3, 0), (Furnace.Level, Cash));
        Assert.True(Shown(dialog.DecOneMaxText) && Shown(dialog.DecTwoMaxText));
        Assert.False(Shown(dialog.DecOneText) || Shown(dialog.DecTwoText) || Shown(dialog.CurrencyText));
        Assert.Equal(("Smelting speed:3 per cycle", "Capacity:80"), (dialog.DecOneMaxText!.Text, dialog.DecTwoMaxText!.Text));
        // At the top level the button is switched off, and the present and next figures give way
        // to single lines.
        Assert.False(dialog.UpBtn.Interactable);
        _run.Seconds(0.1f); // pictures arrive on a later frame
        Assert.Equal("comm_btn_hs", dialog.UpBtn.SceneObject.GetComponent<Image>()!.SpriteName);
        SetCash(100000);
        dialog.UpBtn.OnClick.Invoke();
        // Even with plenty of cash, a press at the top level takes nothing and raises nothing.
        Assert.Equal((3, 100000), (Furnace.Level, Cash));
    }

    [Fact]
    public void TheCanvasCountsTheFedOreFloatsEachStepShowsTheFullStoreAndFollowsCollections()
    {
        var tip = Furnace.MeltingFurnaceTip!;
        var point = _run.Scene.Root!.Find("Minebuild/GoldMachine/trriger")!.SceneObject.GetComponent<TriggerPoint>()!;
        CurrencyModule.Instance.AddCurrency(CurrencyType.Ore, 150, CostType.NONE);
        point.Action!();
        // Level 1 has room for 100, so 100 of the 150 go in while the wallet drops to 0.
        Assert.Equal((100, "100"), (Furnace.Ore, tip.OreText!.Text)); // the room of level 1; the rest is lost
        Assert.Equal(0, CurrencyModule.Instance.GetCurrency(CurrencyType.Ore));

        // The first cycle runs the bar and the arrow; its step floats -1 over the ore and +1 over the ingots.
        _run.Seconds(1f);
        Assert.Equal("Jiantou_anima", tip.ArrowAtr!.CurrentStateName);
        Assert.InRange(tip.Progress!.Value, 0.3f, 0.9f);
        _run.Seconds(1.1f);
        // After 2.1 s in all the first cycle is complete and has made one ingot.
        Assert.Equal(1, Furnace.OreIngot);
        Assert.Equal(("-1", "+1"), (tip.LeftTipText!.Text, tip.RightTipText!.Text));
        Assert.True(Shown(tip.LeftTipText) && Shown(tip.RightTipText));
        float left = tip.LeftTipText.Transform.LocalPosition.Y, right = tip.RightTipText.Transform.LocalPosition.Y;
        // Both floats are caught on their way between heights 40 and 80. The next check shows the
        // ore's float sinking and the ingots' float rising.
        Assert.True(left < 80 && left > 40 && right > 40 && right < 80, $"floats at {left} and {right}");
        _run.Seconds(0.2f);
        Assert.True(tip.LeftTipText.Transform.LocalPosition.Y < left && tip.RightTipText.Transform.LocalPosition.Y > right);
        _run.Seconds(0.4f);
        // Some 0.6 s after they were measured both floats are gone.
        Assert.False(Shown(tip.LeftTipText) || Shown(tip.RightTipText));
        Assert.Equal("1", tip.OreIngotText!.Text);

        // A cycle that fills the store shows the full note; a collection lowers the count and lets it go.
        Furnace.OreIngot = Furnace.OreIngotLimit - 1;
        _run.Seconds(4.1f);
        // The store was set to 19, and the wait is longer than one cycle: the count reaches 20 and
        // stays at the limit.
        Assert.Equal(20, Furnace.OreIngot);
        Assert.True(tip.SpecialDec!.ActiveInHierarchy);
        Assert.Equal("Ingots full! Come and collect", tip.SpecialDecText!.Text);
        Furnace.Store!.TakeOreIngot(_run.Scene.GetPlayer()!.OreIngotTarget);
        // One collection takes two ingots, 20 - 18, and the canvas follows within the same call,
        // with no frame run.
        Assert.Equal("18", tip.OreIngotText.Text);
        Assert.False(tip.SpecialDec.ActiveInHierarchy);
    }

    [Fact]
    public void TheFurnacesLevelOreAndIngotsOutliveAQuitAndShowOnTheNextStart()
    {
        // Exactly the price of level 2, so no cash is left to carry over the restart.
        SetCash(2000);
        Furnace.OpenMeltingFurnaceUp();
        _run.Seconds(0.1f);
        ((MeltingFurnaceUpUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MeltingFurnaceUpUI"))!.Logic).UpBtn!.OnClick.Invoke();
        CurrencyModule.Instance.AddCurrency(CurrencyType.Ore, 60, CostType.NONE);
        _run.Scene.Root!.Find("Minebuild/GoldMachine/trriger")!.SceneObject.GetComponent<TriggerPoint>()!.Action!();
        _run.Seconds(3.3f); // two steps of level 2: 1.6 s each, two ingots a step
        var before = (Furnace.Level, Furnace.Ore, Furnace.OreIngot);
        // 60 ore less two steps of two leaves 56, and the four used have become 4 ingots.
        Assert.Equal((2, 56, 4), before);
        // Must be set before Dispose, so that the save folder is still there for the second world
        // to start from.
        _run.KeepSave = true;
        _run.Dispose();
        _restarted = true;

        using var again = new WorldRun(restartFrom: _run.SaveDir);
        // The folder was kept on purpose, so it is deleted in the finally block, even when a check
        // fails.
        try
        {
            Assert.Equal(before, (Furnace.Level, Furnace.Ore, Furnace.OreIngot));
            // The ore in the wallet is 0 because all 60 went into the furnace before the quit.
            Assert.Equal((0, 0), (CurrencyModule.Instance.GetCurrency(CurrencyType.Ore), Cash));
            Assert.Equal(("56", "4"), (Furnace.MeltingFurnaceTip!.OreText!.Text, Furnace.MeltingFurnaceTip.OreIngotText!.Text));
            Assert.Equal(1, Furnace.Store!.Shown); // 4 ingots of a 40-ingot store over ten slots: one shown
        }
        finally { again.DeleteSave(); }
    }
}
