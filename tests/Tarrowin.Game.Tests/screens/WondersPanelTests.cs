/*
 * Checks the wonders strip: which cards are lit, their texts, paging by the arrows, and the hold
 * on the player while the screen is open. The first class boots a small game from fixture rows and
 * copied pictures, and its Open helper stores owned wonders before showing the form. The second
 * uses the real data to cover a strip of one card. Paging runs over time, so tests step the run
 * between a tap and the check of the bar. A closed form is reused at the next opening and keeps
 * its page.
 */
using BrenvoGames;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Localization;

namespace Tarrowin.Game.Tests;

/// <summary>
/// The wonders screen on a small boot with three wonders (ids 1 to 3, food bonuses 0.1, 0.15 and
/// 0.2, offline bonuses 0, 0.05 and 0); the current map owns the wonders a test stores for it.
/// </summary>
[Collection(GameCoreCollection.Name)]
public sealed class WondersPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the data, the save folder and
    /// the run are not shared between tests.
    /// </summary>
    private readonly FixtureData _data = new();
    private readonly TempFolder _saves = new("tarrowin-wonders-");
    private readonly GameRun _run;

    /// <summary>
    /// The rows and pictures must be in place before Boot, which reads the game's data from the
    /// fixture. The constructor returns only once the main state is reached, so a test can open the
    /// screen at once.
    /// </summary>
    public WondersPanelTests()
    {
        // BuffScale2 is left out here and in row 3; their offline bonus then shows as 0%.
        _data.Row("Wonder", 1, ("Words", "9001"), ("BuffScale1", "0.1"), ("ShowIcon", "wonder_lighthouse"), ("CostType", "2"), ("Price", "10"));
        _data.Row("Wonder", 2, ("Words", "9002"), ("BuffScale1", "0.15"), ("BuffScale2", "0.05"), ("ShowIcon", "wonder_lighthouse"), ("CostType", "2"), ("Price", "10"));
        _data.Row("Wonder", 3, ("Words", "9003"), ("BuffScale1", "0.2"), ("ShowIcon", "wonder_lighthouse"), ("CostType", "2"), ("Price", "10"));
        _data.Row("Words", 84, ("ChineseSimplified", "食物收益"), ("English", "Food income"));
        _data.Row("Words", 85, ("ChineseSimplified", "离线收益"), ("English", "Offline income"));
        // Of the three name ids only 9002 gets a text, which is why the tests read the name from
        // the second card.
        _data.Row("Words", 9002, ("ChineseSimplified", "灯塔"), ("English", "Lighthouse"));
        var real = Tarrowin.Engine.Assets.AssetStore.Locate().RootDirectory;
        // Both versions of the icon and of the name plate are copied, as the tests expect one set
        // on owned cards and the other on locked ones.
        foreach (var picture in new[] { "Icon/wonder_lighthouse", "Icon/blackwonder_lighthouse", "Common/comm_tagbox_big", "Common/comm_tagbox_big_g" })
        {
            var key = "Assets/GameAssets/UI/UIAtlas/" + picture + ".png";
            _data.Copy(Path.Combine(real, key), key);
        }
        _run = GameRun.Boot(_data, _saves.Path, newGame: true);
        Assert.True(_run.RunUntilMain());
        _run.Seconds(0.1f);
    }

    /// <summary>
    /// The game quits first, while the data and save folders it runs on still exist.
    /// </summary>
    public void Dispose()
    {
        _run.Quit();
        _data.Dispose();
        _saves.Dispose();
    }

    private static bool IsOpen => GameEntry.UI!.HasUIForm(AssetUtility.GetUIFormAsset("WondersPanel"));

    /// <summary>
    /// Ids are added to the current map's wonders and none is removed, so a second call in the same
    /// test builds on the first. Without arguments it opens the screen on what is already stored.
    /// </summary>
    private WondersPanel Open(params int[] owned)
    {
        foreach (var id in owned) Global.Instance.AddWonders(Global.Instance.CurrentSceneId, id);
        BrenvoGames.Game.OpenForm("WondersPanel", "Default");
        _run.Seconds(0.1f);
        return (WondersPanel)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("WondersPanel"))!.Logic;
    }

    /// <summary>
    /// A missing button counts as not shown.
    /// </summary>
    private static bool Shown(GMButton? button) => button != null && button.SceneObject.ActiveSelf;

    [Fact]
    public void TheStripLetsThePlayerGoWhenItClosesButNotACutScenesHold()
    {
        var plays = GamePlayManager.Instance;
        var strip = Open();
        Assert.True(plays.IsPlaying);
        strip.Close(true);
        Assert.False(plays.IsPlaying);

        strip = Open();
        // Two holds now overlap. Closing the strip may drop only its own, so IsPlaying has to stay
        // true until the cut-scene's hold is released.
        plays.HoldForCutScene(true);
        strip.Close(true);
        Assert.True(plays.IsPlaying); // the cut-scene lets go at its own end
        plays.HoldForCutScene(false);
        Assert.False(plays.IsPlaying);
    }

    [Theory]
    // wonders the map owns -> which cards show in colour
    [InlineData(new int[0], new[] { false, false, false })]
    [InlineData(new[] { 2 }, new[] { false, true, false })]
    [InlineData(new[] { 1, 3 }, new[] { true, false, true })]
    [InlineData(new[] { 1, 2, 3 }, new[] { true, true, true })]
    [InlineData(new[] { 7 }, new[] { false, false, false })] // a wonder the table does not list
    public void OwnedWondersAreInColourTheOthersDarkWithALock(int[] owned, bool[] lit)
    {
        var panel = Open(owned);
        Assert.Equal([1, 2, 3], panel.Cards.Select(c => c.Wonder.Id));
        // Id 7 is stored as owned but matches no card, so in that row all three must stay dark.
        Assert.Equal(lit, panel.Cards.Select(c => c.Owned));
        for (int i = 0; i < panel.Cards.Count; i++)
        {
            var card = panel.Cards[i];
            bool on = lit[i];
            Assert.Equal(!on, card.Lock!.ActiveSelf);
            Assert.Equal(on ? WondersPanel.WondersData.colorName1 : Color.Black, card.FoodText!.Color);
            Assert.Equal(on ? WondersPanel.WondersData.colorName2 : Color.Black, card.OutLineText!.Color);
            Assert.Equal(on ? WondersPanel.WondersData.colorBlack1 : Color.Black, card.FoodText.SceneObject.GetComponent<Outline>()!.EffectColor);
            Assert.Equal(on ? WondersPanel.WondersData.colorBlack2 : Color.Black, card.OutLineText.SceneObject.GetComponent<Outline>()!.EffectColor);
            Assert.Equal(on ? WondersPanel.WondersData.colorBlack3 : Color.Black, card.NameText!.SceneObject.GetComponent<Outline>()!.EffectColor);
            // The dark picture's name is the normal one with "black" in front: wonder_lighthouse
            // becomes blackwonder_lighthouse.
            Assert.Equal((on ? "" : "black") + "wonder_lighthouse", card.Icon!.SpriteName);
            Assert.Equal(on ? "comm_tagbox_big" : "comm_tagbox_big_g", card.NameBg!.SpriteName);
        }
        // On the first card: no left arrow, a right one.
        Assert.False(Shown(panel.LeftBtn));
        Assert.True(Shown(panel.RightBtn));
    }

    [Fact]
    public void ACardShowsItsBonusesAsPercentagesAndItsWords()
    {
        var panel = Open();
        Assert.Equal(["10%", "15%", "20%"], panel.Cards.Select(c => c.FoodText!.Text));
        Assert.Equal(["0%", "5%", "0%"], panel.Cards.Select(c => c.OutLineText!.Text));
        Assert.Equal("Lighthouse", panel.Cards[1].NameText!.Text);
        Assert.Equal("Food income", panel.Cards[1].FoodAddText!.Text);
        Assert.Equal("Offline income", panel.Cards[1].OutLineAddText!.Text);
    }

    [Fact]
    public void NoOwnedWonderLeavesEveryCardLockedAndANewPurchaseShowsAtTheNextOpening()
    {
        var panel = Open();
        Assert.All(panel.Cards, c => Assert.False(c.Owned));
        panel.Close(true);
        _run.Seconds(0.1f);
        // The third wonder is stored between the two openings, so this passes only if a reopened
        // screen reads ownership afresh.
        panel = Open(3);
        Assert.Equal([false, false, true], panel.Cards.Select(c => c.Owned));
    }

    [Fact]
    public void TheArrowsPageTheStripAndHideAtItsEnds()
    {
        var panel = Open(2);
        var bar = panel.MoveSlider!;
        panel.RightBtn!.OnClick.Invoke();
        _run.Seconds(0.35f); // past the button's repeat guard
        panel.RightBtn.OnClick.Invoke();
        // The strip starts at page 0, so two accepted taps lead to 2, the last of three cards.
        // Page changes at the tap, while the bar is still moving.
        Assert.Equal(2, panel.Page);
        Assert.True(panel.PageTween.IsActive);
        Assert.Equal(WondersPanel.PageSeconds, panel.PageTween.Duration, 3);
        _run.Seconds(0.6f);
        // The bar's value is the page divided by the last page number: 2 of 2 gives 1, and page 1
        // gives 0.5 further down.
        Assert.Equal(1f, bar.Value, 3);
        Assert.False(Shown(panel.RightBtn));
        Assert.True(Shown(panel.LeftBtn));
        // The strip moved with the bar: the last card is in the view.
        var strip = panel.Content!.SceneObject.GetComponent<RectTransform>()!;
        Assert.True(strip.AnchoredPosition.X < -1000f);

        panel.LeftBtn!.OnClick.Invoke();
        _run.Seconds(0.6f);
        Assert.Equal(1, panel.Page);
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.True(Shown(panel.LeftBtn));
        Assert.True(Shown(panel.RightBtn));
    }

    [Fact]
    public void ATapDuringAPageTweenRestartsItFromWhereTheStripIs()
    {
        var panel = Open();
        var bar = panel.MoveSlider!;
        panel.RightBtn!.OnClick.Invoke();
        _run.Seconds(0.35f);
        float midway = bar.Value;
        // The first tap heads for 0.5, so a value below that shows that the tween is still under
        // way.
        Assert.InRange(midway, 0.05f, 0.49f);
        // Kept because the next tap puts a new tween into PageTween, and the old one must be seen
        // to have stopped.
        var first = panel.PageTween;
        panel.RightBtn.OnClick.Invoke();
        Assert.False(first.IsActive);
        Assert.True(panel.PageTween.IsActive);
        _run.Seconds(0.05f);
        // A restart from the page's resting place would make the bar jump back below midway.
        Assert.InRange(bar.Value, midway, 1f);
        _run.Seconds(0.6f);
        Assert.Equal(1f, bar.Value, 3);
    }

    [Fact]
    public void ThePlayerIsHeldWhileTheScreenIsOpenAndFreedWhenItCloses()
    {
        var panel = Open(1);
        _run.Seconds(0.2f);
        Assert.True(GamePlayManager.Instance.IsPlaying);
        panel.CloseBtn!.OnClick.Invoke();
        // The close button fades the screen out, so the wait covers the fade and a little more.
        _run.Seconds(UGuiForm.FadeTime + 0.2f);
        Assert.False(IsOpen);
        Assert.False(GamePlayManager.Instance.IsPlaying);
    }

    [Fact]
    public void AReopenedStripKeepsItsCardAndArrowsThatMatchIt()
    {
        var panel = Open();
        panel.RightBtn!.OnClick.Invoke();
        _run.Seconds(0.35f);
        panel.RightBtn.OnClick.Invoke();
        _run.Seconds(0.6f);
        panel.Close(true);
        _run.Seconds(0.1f);
        var again = Open();
        Assert.Same(panel, again);
        // The page survives because the same form object comes back; the arrows must then be set
        // for page 2, not for a fresh strip.
        Assert.Equal(2, again.Page);
        Assert.Equal(1f, again.MoveSlider!.Value, 3);
        // The right arrow cannot page past the last card.
        Assert.False(Shown(again.RightBtn));
        Assert.True(Shown(again.LeftBtn));
    }

    [Fact]
    public void TheCardWordsFollowALanguageChange()
    {
        var panel = Open(2);
        // The language changes while the screen is open, so the labels must be refreshed without
        // another opening.
        Global.Instance.SetLanguage(Language.ChineseSimplified);
        _run.Seconds(0.1f);
        Assert.Equal("灯塔", panel.Cards[1].NameText!.Text);
        Assert.Equal("食物收益", panel.Cards[1].FoodAddText!.Text);
        Assert.Equal("离线收益", panel.Cards[1].OutLineAddText!.Text);
    }

    /// <summary>
    /// 0.15f is not exactly 0.15, so a plain product with 100 may carry stray digits. Rounding to
    /// whole percents would not do either, since 0.125 has to show as 12.5%.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "10%")]
    [InlineData(0.15f, "15%")]
    [InlineData(0.2f, "20%")]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12.5%")]
    [InlineData(1.5f, "150%")]
    public void ABonusShowsAsAPercentageWithoutRoundingNoise(float fraction, string text) =>
        Assert.Equal(text, WondersPanel.Percent(fraction));
}

/// <summary>The wonders screen on the real data, whose Wonder table holds the one lighthouse.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class SingleWonderPanelTests
{
    [Fact]
    public void ASingleWonderShowsNoArrows()
    {
        using var run = new WorldRun();
        BrenvoGames.Game.OpenForm("WondersPanel", "Default");
        run.Seconds(0.1f);
        var panel = (WondersPanel)GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("WondersPanel"))!.Logic;
        // With one card the strip is at its first and last page at once, so both arrows have to be
        // hidden.
        Assert.Single(panel.Cards);
        Assert.False(panel.Cards[0].Owned); // map 1 owns no wonder
        Assert.False(panel.LeftBtn!.SceneObject.ActiveSelf);
        Assert.False(panel.RightBtn!.SceneObject.ActiveSelf);
        Assert.Equal("Harbour Lighthouse", panel.Cards[0].NameText!.Text);
    }
}
