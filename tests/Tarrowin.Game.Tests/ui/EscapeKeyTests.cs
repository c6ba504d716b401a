/*
 * Boots a whole game per test, opens screens by asset name and group, sends one Escape press
 * through the world's input and checks which screens are still open. The press goes through
 * PressEscape, which also runs the game long enough for a closing screen to be gone, so IsOpen can
 * be asked straight after it. The tests read the running game through static entry points such as
 * GameEntry.UI and CurrencyModule.Instance, so a WorldRun must exist before a screen is opened or
 * queried.
 */
using BrenvoGames;

namespace Tarrowin.Game.Tests;

/// <summary>
/// Tests of one xUnit collection run one after another, which the shared static game state needs.
/// </summary>
[Collection(GameCoreCollection.Name)]
public class EscapeKeyTests
{
    private static bool IsOpen(string asset) => GameEntry.UI!.HasUIForm(AssetUtility.GetUIFormAsset(asset));

    /// <summary>
    /// Press and release fall in separate input frames with one game frame between them, so the
    /// game runs once while the key is down.
    /// </summary>
    private static void PressEscape(WorldRun run)
    {
        var input = run.World.Input;
        input.BeginFrame();
        input.KeyDown(EscapeKey.Key);
        run.World.RunFrame(GameRun.Frame);
        input.BeginFrame();
        input.KeyUp(EscapeKey.Key);
        run.Seconds(0.5f); // a fading close is over
    }

    /// <summary>
    /// The data a screen is opened with: a card's table row, a currency, or the id of the first
    /// addition row. Screens not named here get null.
    /// </summary>
    private static object? UserData(string asset) => asset switch
    {
        "IllustratedHandbookTipUI" => GameEntry.DataTable!.GetDataTable<TBarchives>()!.GetDataRow(1),
        "LuckyBagUI" => CurrencyType.Cash,
        "MiningBuffUI" => GameEntry.DataTable!.GetDataTable<TBAddition>()!.GetAllDataRows()[0].Id,
        _ => null,
    };

    // (screen, group, whether Escape closes it). The ones that stay have no close button, or one
    // that pays or picks a reward: Escape leaves the choice to the player.
    [Theory]
    [InlineData("ClothUI", "Default", true)]
    [InlineData("MapUI", "Default", true)]
    [InlineData("SettingUI", "Default", true)]
    [InlineData("IllustratedHandbookUI", "Default", true)]
    [InlineData("IllustratedHandbookTipUI", "Default", true)]
    [InlineData("WeaponUI", "Default", true)]
    [InlineData("WondersPanel", "Default", true)]
    [InlineData("MeltingFurnaceUpUI", "Default", true)]
    [InlineData("MineUpUi", "Default", true)]
    [InlineData("CommentBoxUI", "Default", true)]
    [InlineData("VibrateTestPanel", "Default", true)]
    [InlineData("GMTool", "Top", true)]
    [InlineData("LuckyBagUI", "Default", false)]
    [InlineData("OfflineRewardUI", "Dialog", false)]
    [InlineData("MiningBuffUI", "Tip", false)]
    [InlineData("HireReconnoiterUI", "Dialog", false)]
    public void EscapeClosesTheTopScreenAsItsCloseButtonDoesAndNeverPaysOrDecides(string asset, string group, bool closes)
    {
        using var run = new WorldRun();
        run.Seconds(0.2f);
        BrenvoGames.Game.OpenForm(asset, group, UserData(asset));
        run.Seconds(0.2f);
        Assert.True(IsOpen(asset));
        // Read once the screen is open, so only what Escape and the time after it change can make
        // the balances differ.
        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        int ore = CurrencyModule.Instance.GetCurrency(CurrencyType.Ore);
        PressEscape(run);
        // A row with closes = true expects IsOpen to be false here; LuckyBagUI, with false, must
        // still be open.
        Assert.Equal(!closes, IsOpen(asset));
        Assert.True(IsOpen("MainUI"));
        // Leaves time for a delayed payment to arrive before the balances are compared.
        run.Seconds(1.5f);
        Assert.Equal(cash, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash));
        Assert.Equal(ore, CurrencyModule.Instance.GetCurrency(CurrencyType.Ore));
    }

    [Fact]
    public void EscapeTakesTheTopmostScreenOnlyAndAScreenThatKeepsItShieldsTheOnesBelow()
    {
        using var run = new WorldRun();
        run.Seconds(0.2f);
        BrenvoGames.Game.OpenForm("IllustratedHandbookUI", "Default");
        var cards = GameEntry.DataTable!.GetDataTable<TBarchives>()!;
        BrenvoGames.Game.OpenForm("IllustratedHandbookTipUI", "Default", cards.GetDataRow(1));
        run.Seconds(0.2f);
        PressEscape(run); // the card goes; the handbook it was opened over stays
        Assert.False(IsOpen("IllustratedHandbookTipUI"));
        Assert.True(IsOpen("IllustratedHandbookUI"));

        // Opened over the handbook, which is still open from the first half; that is what gives
        // the second press something below to spare.
        BrenvoGames.Game.OpenForm("OfflineRewardUI", "Dialog");
        run.Seconds(0.2f);
        PressEscape(run); // the reward asks for a choice: nothing below it closes either
        Assert.True(IsOpen("OfflineRewardUI"));
        Assert.True(IsOpen("IllustratedHandbookUI"));
    }

    [Fact]
    public void WhileARewardedVideoIsOnEscapeIsTheVideosAndNoScreenCloses()
    {
        using var run = new WorldRun();
        // With no answer the request stays pending through the half second that PressEscape runs.
        BrenvoSdk.HostServices.Of(run.World).Bridge = new RecordingHost(); // it never answers
        BrenvoGames.Game.OpenForm("WeaponUI", "Default");
        run.Seconds(0.2f);
        GoodsPurchase.AskVideo(BrenvoSdk.ADType.UnlockWeapon, () => true, () => { });
        // Without a pending request the final check would not be about the video at all.
        Assert.True(BrenvoSdk.AdManager.Instance!.HasPendingRequest);
        PressEscape(run);
        Assert.True(IsOpen("WeaponUI"));
    }
}
