using BrenvoGames;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Localization;

namespace Tarrowin.Game.Tests;

/// <summary>The list-style language picker and the revenue notice, the two screens only scripts open.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class LanguageListAndRevenueTests
{
    private static T Open<T>(WorldRun run, string name, string group, object? data = null) where T : UGuiForm
    {
        BrenvoGames.Game.OpenForm(name, group, data);
        run.World.RunFrame(GameRun.Frame);
        return GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(name))?.Logic as T
            ?? throw new Xunit.Sdk.XunitException($"{name} did not open");
    }

    private static bool IsOpen(string name) => GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(name)) != null;

    [Fact]
    public void TheListMarksTheLanguageInUseAndATapOnAnotherSwitchesAndCloses()
    {
        using var run = new WorldRun();
        var list = Open<LangueUI>(run, LangueUI.FormName, "Default");
        var chinese = list.CellButton(Language.ChineseSimplified)!;
        var english = list.CellButton(Language.English)!;
        Assert.Equal("set_Chinese", chinese.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.SpriteName);
        Assert.Equal("set__English", english.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.SpriteName);
        Assert.Equal(Language.English, list.Marked);
        // The marked language's own cell changes nothing.
        english.OnClick.Invoke();
        Assert.True(IsOpen(LangueUI.FormName));
        int changes = 0;
        GameEvents.LangugeChange.Subscribe(GameEntry.Event, () => changes++);
        chinese.OnClick.Invoke();
        run.World.RunFrame(GameRun.Frame);
        Assert.True(LanguageTool.IsChinese);
        Assert.Equal(1, changes);
        Assert.False(IsOpen(LangueUI.FormName));
        // Opened again it marks the new language, and the cells were built once.
        list = Open<LangueUI>(run, LangueUI.FormName, "Default");
        Assert.Equal(Language.ChineseSimplified, list.Marked);
        Assert.Equal(2, list.Content!.ChildCount - 1); // the hidden template and one cell per language
        list.CloseBtn!.OnClick.Invoke();
        run.Seconds(0.5f); // the fade
        Assert.False(IsOpen(LangueUI.FormName));
    }

    [Fact]
    public void TheRevenueNoticeShowsItsAmountAndKeepsItWhenOpenedWithoutOne()
    {
        using var run = new WorldRun();
        var notice = Open<GainRevenueUI>(run, GainRevenueUI.FormName, "Dialog", new GainRevenueData { Gold = 12500, Type = CostType.NONE });
        Assert.Equal(UIFunc.ShiftNum(12500), notice.GoldText!.Text);
        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        notice.CloseBtn!.OnClick.Invoke();
        Assert.False(IsOpen(GainRevenueUI.FormName)); // at once
        Assert.Equal(cash, CurrencyModule.Instance.GetCurrency(CurrencyType.Cash)); // it pays nothing
        notice = Open<GainRevenueUI>(run, GainRevenueUI.FormName, "Dialog");
        Assert.Equal(UIFunc.ShiftNum(12500), notice.GoldText!.Text);
    }
}
