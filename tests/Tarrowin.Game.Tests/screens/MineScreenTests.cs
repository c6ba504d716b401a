using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>The mine's upgrade dialog and its success card on map 1's real mine-level table (level 2: player level 2, 50 ore).</summary>
[Collection(GameCoreCollection.Name)]
public sealed class MineScreenTests : IDisposable
{
    private readonly WorldRun _run = new();
    private int _resets;

    public MineScreenTests() =>
        GameEvents.ResetMineTip.Subscribe(GameEntry.Event, () => _resets++);

    public void Dispose() => _run.Dispose();

    private static MountainSystem Mine => MountainSystem.Instance;
    private static int Ore => CurrencyModule.Instance.GetCurrency(CurrencyType.Ore);
    private static bool IsOpen(string form) => GameEntry.UI!.HasUIForm(AssetUtility.GetUIFormAsset(form));

    private MineUpUi Open(int playerLevel, int ore)
    {
        _run.Scene.GetPlayer()!.Level = playerLevel;
        CurrencyModule.Instance.AddCurrency(CurrencyType.Ore, ore - Ore, CostType.NONE);
        GameEntry.UI!.OpenUIForm(AssetUtility.GetUIFormAsset("MineUpUi"), "Default");
        _run.Seconds(0.1f);
        return (MineUpUi)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MineUpUi"))!.Logic;
    }

    private static bool Shown(Component? widget) => widget != null && widget.SceneObject.ActiveInHierarchy;
    private static SceneObject Child(GMButton button, string path) => button.Transform.Find(path)!.SceneObject;

    private static bool TipSays(string text) =>
        GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("CommonTipUI"))!.Logic.GetComponentsInChildren<Label>(true).Any(l => l.Text == text);

    [Theory]
    [InlineData(1, 500, "Reach player level 2 first", "需要角色达到2级")] // level too low: the level needed, whatever the wallet
    [InlineData(2, 49, "Not enough money!", "钱不够哦！")]                 // one ore short
    public void AGatedOrShortUpgradeSaysWhyAndSpendsNothing(int playerLevel, int ore, string tip, string chineseTip)
    {
        var dialog = Open(playerLevel, ore);
        Assert.Equal(playerLevel >= 2, dialog.CanUpgrade);
        Assert.Equal(playerLevel < 2, Child(dialog.UpBtn!, "State2").ActiveSelf);
        if (playerLevel < 2) Assert.Equal("2", Child(dialog.UpBtn!, "State2/Text").GetComponent<Label>()!.Text);
        _resets = 0;
        dialog.UpBtn!.OnClick.Invoke();
        _run.Seconds(0.3f);
        Assert.True(TipSays(tip));
        Assert.Equal(1, Mine.MountainLevel);
        Assert.Equal(ore, Ore);
        Assert.Equal(0, _resets);
        Assert.True(IsOpen("MineUpUi"));
        Assert.False(IsOpen("MineUpSucces"));
        // The tip follows a language change while it shows, the level it names too.
        Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.ChineseSimplified);
        _run.World.RunFrame(GameRun.Frame);
        Assert.True(TipSays(chineseTip));
        Assert.False(TipSays(tip));
        // The tip goes with the dialog: it does not stand over the next opening's title.
        dialog.CloseBtn!.OnClick.Invoke();
        Assert.False(TipSays(chineseTip));
    }

    [Fact]
    public void APaidUpgradeRaisesTheMineTakesTheOreStoresBothAndShowsTheCard()
    {
        var dialog = Open(2, 50);
        Assert.Equal("1", dialog.DecOneText!.Text[^1..]);
        Assert.Equal("2", dialog.DecOneUpText!.Text);
        Assert.Equal("50", dialog.CurrencyText!.Text);
        _resets = 0;
        dialog.UpBtn!.OnClick.Invoke();
        _run.Seconds(0.1f);
        Assert.Equal(2, Mine.MountainLevel);
        Assert.Equal(0, Ore);
        Assert.Equal(1, _resets);
        Assert.False(IsOpen("MineUpUi"));
        var card = (MineUpSuccess)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MineUpSucces"))!.Logic;
        Assert.Equal("2", card.DecOneValueText!.Text);
        Assert.Equal("12", card.DecTwoValueText!.Text); // the stones the mine has, as before the upgrade
        Assert.Equal("Red Ore", card.MinName!.Text);
        // The level and its payment are on the disk together, with no save asked for after them.
        var stored = File.ReadAllText(Path.Combine(_run.SaveDir, "settings.json"));
        var values = System.Text.Json.JsonDocument.Parse(stored).RootElement.GetProperty("values");
        Assert.Matches(@"\b2\b", values.GetProperty("1_MountainLevel").GetRawText());
        var wallet = System.Text.Json.JsonDocument.Parse(values.GetProperty(CurrencyModule.Key).GetProperty("string").GetString()!);
        Assert.Equal(0, wallet.RootElement.GetProperty("3").GetInt32());
        card.EnterBtn!.OnClick.Invoke();
        Assert.False(IsOpen("MineUpSucces"));
    }

    [Fact]
    public void TheDialogCountsTheStonesTheMineHas()
    {
        Assert.Equal(12, Mine.StandingCount()); // the level row says 8
        var dialog = Open(2, 50);
        Assert.EndsWith(" 12", dialog.DecTwoText!.Text, StringComparison.Ordinal);
        Assert.Equal("12", dialog.DecTwoUpText!.Text); // an upgrade changes the stones' kind, not their number
    }

    [Fact]
    public void AtTheTopLevelTheDialogShowsTheTopLinesAndItsButtonIsOff()
    {
        while (Mine.MountainLevel < 4) Mine.AddMounLevel();
        var dialog = Open(9, 100000);
        Assert.False(dialog.CanUpgrade);
        Assert.True(Shown(dialog.DecOneMaxText) && Shown(dialog.DecTwoMaxText));
        Assert.False(Shown(dialog.DecOneText) || Shown(dialog.DecTwoText) || Shown(dialog.CurrencyText));
        Assert.False(dialog.UpBtn!.Interactable);
        Assert.True(Child(dialog.UpBtn, "State1").ActiveSelf);
        Assert.False(Child(dialog.UpBtn, "State2").ActiveSelf);
        dialog.UpBtn.OnClick.Invoke();
        Assert.Equal(4, Mine.MountainLevel);
        Assert.Equal(100000, Ore);
    }

    private MiningBuffUI OpenOffer(int gem)
    {
        BrenvoGames.Game.OpenForm("MiningBuffUI", "Tip", gem);
        return (MiningBuffUI)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MiningBuffUI"))!.Logic;
    }

    private float BuffLeft(int id) =>
        _run.Scene.GetPlayer()!.BuffManager.Buffs.Where(b => b.BuffId == id).Sum(b => b.Duration - b.elapsedTime);

    [Theory]
    // the gem's buff (10001) lasts 30 s, 60 s after a video; a second grant extends a running one
    [InlineData("close", "AdSuccess", 30f, false)]  // taken plain while the video ran: the late success gives nothing more
    [InlineData("reopen", "AdSuccess", 30f, true)]  // nor does it count on the next gem's offer
    [InlineData("none", "AdSuccess", 60f, false)]   // the video's longer time, and the offer closes
    [InlineData("none", "AdFail|3", 0f, true)]      // a failed video gives nothing and leaves the offer open
    public void AGemsOfferGivesItsBuffOnceForTheVideoItAskedFor(string before, string result, float left, bool stillOpen)
    {
        AdManager.Instance!.NeedCloseAd = false;
        var offer = OpenOffer(1);
        offer.VideoBtn!.OnClick.Invoke();
        Assert.True(AdManager.Instance.HasPendingRequest);
        if (before != "none") offer.CloseBtn!.OnClick.Invoke();
        if (before == "reopen") offer = OpenOffer(1);
        Assert.True(AdManager.Instance.HasPendingRequest);
        AdManager.Instance.HandleShowReawrdResult(result);
        Assert.InRange(BuffLeft(10001), left - 0.5f, left + 0.01f);
        Assert.Equal(stillOpen, IsOpen("MiningBuffUI"));
        if (before != "reopen") return;
        offer.CloseBtn!.OnClick.Invoke();
        Assert.InRange(BuffLeft(10001), 59.5f, 60.01f);
    }
    [Fact]
    public void GemsPickedWhileAnOfferIsOpenEachGetTheirOfferInTurn()
    {
        AdManager.Instance!.NeedCloseAd = true; // every video succeeds at once
        var offer = OpenOffer(1);
        Assert.Same(offer, OpenOffer(2)); // picked while the first offer shows
        OpenOffer(3);
        Assert.Equal(1, offer.StoneId);

        offer.CloseBtn!.OnClick.Invoke();
        Assert.True(IsOpen("MiningBuffUI"));
        Assert.Equal(2, offer.StoneId);
        offer.VideoBtn!.OnClick.Invoke();
        Assert.Equal(3, offer.StoneId);
        offer.CloseBtn!.OnClick.Invoke();
        Assert.False(IsOpen("MiningBuffUI"));
        // the first and the last taken plain (30 s), the second for a video (its longer time)
        Assert.InRange(BuffLeft(10001), 29.5f, 30.01f);
        Assert.InRange(BuffLeft(10002), 59.5f, 60.01f);
        Assert.InRange(BuffLeft(10003), 29.5f, 30.01f);
    }
}
