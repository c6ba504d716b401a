using BrenvoGames;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.UI;

namespace Tarrowin.Game.Tests;

/// <summary>The form base, the standard button and the picture loader on the fixture data with a few forms of their own.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class FormBaseTests : IDisposable
{
    private readonly FixtureData _data = new();
    private readonly string _saves = Directory.CreateTempSubdirectory("tarrowin-saves-").FullName;
    private GameRun? _run;

    // A form whose canvas is authored at 5 with a nested canvas at 7 (inactive: nested canvases
    // move with the form whether shown or not) and a button.
    private const string SortedForm = """
        {"name": "Sorted", "components": [
          {"type": "RectTransform"}, {"type": "Canvas", "SortingOrder": 5}, {"type": "CommonDialogForm", "Btn_Yes": "Yes"}],
         "children": [
          {"name": "Nested", "active": false, "components": [{"type": "RectTransform"}, {"type": "Canvas", "OverrideSorting": true, "SortingOrder": 7}]},
          {"name": "Yes", "components": [{"type": "RectTransform", "SizeDelta": [200, 100]}, {"type": "Image"}, {"type": "GMButton"}]}]}
        """;

    public FormBaseTests()
    {
        foreach (var name in new[] { "FormA", "FormB", "FishPlayUIPanel", "HireReconnoiterUI" })
            _data.Write(AssetUtility.GetUIFormAsset(name), SortedForm);
        _data.Write(AssetUtility.GetUIAtlas("Test/a"), "png");
        _data.Write(AssetUtility.GetUIAtlas("Test/b"), "png");
        _run = GameRun.Boot(_data, _saves, newGame: true);
        Assert.True(_run.RunUntilMain());
    }

    public void Dispose()
    {
        _run?.Quit();
        _data.Dispose();
        try { Directory.Delete(_saves, true); } catch (IOException) { }
    }

    private static UIComponent UI => GameEntry.UI!;

    private static CommonDialogForm Open(string name, string group = "Tip")
    {
        UI.OpenUIForm(AssetUtility.GetUIFormAsset(name), group);
        return (CommonDialogForm)UI.GetUIForm(AssetUtility.GetUIFormAsset(name))!.Logic;
    }

    private static int Order(UGuiForm form, string path = "") =>
        (path.Length == 0 ? form.Transform : form.Transform.Find(path)!).SceneObject.GetComponent<Canvas>()!.SortingOrder;

    [Fact]
    public void SortingOrdersFollowGroupAndPlaceAndNestedCanvasesKeepTheirOffset()
    {
        var a = Open("FormA");
        var b = Open("FormB");
        // Group "Tip" has depth 3; B is second in it.
        Assert.Equal(3205, Order(b));
        Assert.Equal(3207, Order(b, "Nested"));
        Assert.Equal(3105, Order(a));
        UI.CloseUIForm(a.UIForm);
        Assert.Equal(3105, Order(b));
        Assert.Equal(3107, Order(b, "Nested"));
        UI.SetUIGroupDepth("Tip", 2);
        Assert.Equal(2105, Order(b));
        Assert.Equal(2107, Order(b, "Nested"));
        // The group roots draw in bands of 1000 by depth.
        var tipRoot = UI.GetUIGroup("Top")!.Root.SceneObject.GetComponent<Canvas>()!;
        Assert.Equal(4000, tipRoot.SortingOrder);
    }

    [Fact]
    public void AFadingCloseTakesAThirdOfASecondAndAReopenOrAnImmediateCloseCancelsIt()
    {
        var form = Open("FormA");
        form.Close();
        _run!.Seconds(0.15f);
        Assert.True(form.UIForm.IsOpen);
        Assert.InRange(form.CanvasGroup.Alpha, 0.35f, 0.65f);

        // Reopened while fading: fully shown, and it stays open.
        Open("FormA");
        Assert.Equal(1f, form.CanvasGroup.Alpha);
        _run.Seconds(0.5f);
        Assert.True(form.UIForm.IsOpen);
        Assert.Equal(1f, form.CanvasGroup.Alpha);

        // Twice in a row: the second restarts from the reached alpha; one close 0.3 s after it.
        form.Close();
        _run.Seconds(0.1f);
        form.Close();
        _run.Seconds(0.25f);
        Assert.True(form.UIForm.IsOpen);
        _run.Seconds(0.1f);
        Assert.False(form.UIForm.IsOpen);

        // A fade overtaken by an immediate close: closed at once, alpha left where it was.
        form = Open("FormA");
        form.Close();
        _run.Seconds(0.05f);
        float reached = form.CanvasGroup.Alpha;
        form.Close(true);
        Assert.False(form.UIForm.IsOpen);
        Assert.Equal(reached, form.CanvasGroup.Alpha);
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.3f, 2)]
    public void TheStandardButtonSwallowsASecondTapWithinAThirdOfASecond(float gap, int clicks)
    {
        var form = Open("FormA");
        int runs = 0;
        form.Btn_Yes!.OnClick.RemoveAllListeners();
        form.Btn_Yes.OnClick.AddListener(() => runs++);
        var data = new PointerEventData();
        form.Btn_Yes.OnPointerClick(data);
        _run!.Seconds(gap);
        form.Btn_Yes.OnPointerClick(data);
        Assert.Equal(clicks, runs);
    }

    [Fact]
    public void APictureThatArrivesLateDoesNotReplaceANewerOneAndAFailedLoadKeepsTheOldPicture()
    {
        var image = new SceneObject("Icon").AddComponent<Image>();
        // "b" is loaded (and cached) first through another image.
        var other = new SceneObject("Other").AddComponent<Image>();
        LoadImageTool.LoadImage(other, "Test/b", false);
        _run!.Seconds(0.05f);
        Assert.Equal(AssetUtility.GetUIAtlas("Test/b"), other.Sprite);

        // Asked for "a" (uncached), then "b" (cached, set at once): "a" arriving later only fills the cache.
        LoadImageTool.LoadImage(image, "Test/a", false);
        LoadImageTool.LoadImage(image, "Test/b", false);
        Assert.Equal(AssetUtility.GetUIAtlas("Test/b"), image.Sprite);
        _run.Seconds(0.05f);
        Assert.Equal(AssetUtility.GetUIAtlas("Test/b"), image.Sprite);
        Assert.Equal(2, LoadImageTool.CachedSpriteCount);

        using var log = new LogCapture();
        LoadImageTool.LoadImage(image, "Test/missing", false);
        _run.Seconds(0.05f);
        Assert.Equal(AssetUtility.GetUIAtlas("Test/b"), image.Sprite);
        Assert.Contains(log.Errors, e => e.Contains("Test/missing.png", StringComparison.Ordinal));

        // A target destroyed before its picture arrives takes nothing and caches nothing.
        var gone = new SceneObject("Gone").AddComponent<Image>();
        _data.Write(AssetUtility.GetUIAtlas("Test/c"), "png");
        LoadImageTool.LoadImage(gone, "Test/c", false);
        _run.World.Destroy(gone.SceneObject);
        _run.Seconds(0.05f);
        Assert.Equal(2, LoadImageTool.CachedSpriteCount);
    }

    [Fact]
    public void ASpecialTipOpensTheTipFormWhenClosedAndAnEmptyTipEndsAtOnce()
    {
        var asset = AssetUtility.GetUIFormAsset("CommonTipUI");
        UI.CloseUIForm(UI.GetUIForm(asset));
        UIFunc.ShowSpecialTip("Hello");
        var form = (CommonTipForm)UI.GetUIForm(asset)!.Logic;
        Assert.Equal("Tip", form.UIForm.UIGroup.Name);
        Assert.Equal(1, form.SpecialTipCount);
        _run!.Seconds(0.25f);
        var tip = form.Transform.GetChild(form.Transform.ChildCount - 1);
        Assert.Equal("Hello", LineText(tip, 0));

        int finished = 0;
        UIFunc.ShowSpecialTip([], () => finished++);
        _run.Seconds(4f);
        Assert.Equal(1, finished);
        Assert.Equal(0, form.SpecialTipCount);

        // Closing the form removes a tip on screen without its finish action.
        UIFunc.ShowSpecialTip("Bye", () => finished++);
        UI.CloseUIForm(form.UIForm);
        _run.Seconds(4f);
        Assert.Equal(1, finished);
    }

    // The text of the k-th line copied under a special tip (the inactive template is child 0).
    private static string LineText(Transform tip, int k)
    {
        int seen = -1;
        for (int i = 0; i < tip.ChildCount; i++)
        {
            var child = tip.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            if (++seen == k) return child.Find("Text")!.SceneObject.GetComponent<Label>()!.Text;
        }
        return "";
    }

    [Fact]
    public void ATheftWhileThePlayerFishesClosesTheFishingPanelForTheHireDialog()
    {
        var panel = Open("FishPlayUIPanel", "Default");
        GamePlayManager.Instance.IsPlaying = true;
        Global.Instance.InvestigationGuideStep = 1;
        GameEvents.StealSucced.Raise(null);
        _run!.World.RunFrame(GameRun.Frame);
        Assert.False(panel.UIForm.IsOpen);
        Assert.NotNull(UI.GetUIForm(AssetUtility.GetUIFormAsset("HireReconnoiterUI")));
    }
}
