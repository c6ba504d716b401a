/*
 * Opens the game at several window sizes and compares the screen boxes of buttons and texts with
 * the window's edges. One test shows every button of the main screen and also compares the buttons
 * pair by pair; the other opens a list of forms one after another and checks their texts too. Both
 * gather faults in a list and assert on it at the end, so a failure message names each widget that
 * is out of place. Boxes are in pixels with y upwards.
 */
using System.Numerics;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>
/// Windows of every shape, portrait, landscape and narrow: the main screen's buttons and the
/// screens opened from it lie whole inside the window, each button apart from the others.
/// </summary>
[Collection(GameCoreCollection.Name)]
public class WindowShapeTests
{
    /// <summary>
    /// Three sizes are 9:16, two are 16:9, and 400 × 1000 is narrower than either.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 }, { 360, 640 }, { 400, 1000 }, { 1280, 720 }, { 1920, 1080 }, { 1080, 1920 },
    };

    private static WorldRun At(int width, int height) => PlacementLookTests.At(width, height);

    private static Rect ScreenBox(RectTransform rect) => PlacementLookTests.ScreenBox(rect);

    // What a scrolled list holds may lie past the window: the list's mask cuts it, and a drag brings it in.
    private static bool InScrolledList(Tarrowin.Engine.Scene.SceneObject obj)
    {
        // The walk starts at the parent, so a button that itself carries the mask or scroll view
        // is still checked unless a list further up holds it.
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<RectMask>() != null || t.SceneObject.GetComponent<ScrollView>() != null) return true;
        return false;
    }

    /// <summary>
    /// Boxes of a pixel or less in either direction are left out, since there is nothing there to
    /// see or press.
    /// </summary>
    private static IEnumerable<(string Name, Rect Box)> ShownButtons(Tarrowin.Engine.Scene.SceneObject root) =>
        root.GetComponentsInChildren<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.GetComponent<RectTransform>() != null && !InScrolledList(b.SceneObject))
            .Select(b => (b.SceneObject.Name, ScreenBox(b.SceneObject.GetComponent<RectTransform>()!)))
            .Where(b => b.Item2.Width > 1 && b.Item2.Height > 1);

    // Every widget off the window is named, so one run shows all of them.
    private static void CheckInside(List<string> off, string what, Rect box, int width, int height)
    {
        // One pixel over an edge is let through: in a window 540 wide, a right edge at 541 passes
        // and 541.5 is reported.
        const float Slack = 1f;
        if (!(box.XMin >= -Slack && box.YMin >= -Slack && box.XMax <= width + Slack && box.YMax <= height + Slack))
            off.Add($"{what} at ({box.XMin:F0}, {box.YMin:F0})-({box.XMax:F0}, {box.YMax:F0})");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheMainScreensButtonsLieInsideTheWindowApartFromEachOther(int width, int height)
    {
        using var run = At(width, height);
        var main = MainScreenDebugCommands.CurrentMainForm()!;
        main.ShowEveryButton();
        // The boxes are read only after the screen has run a little with the newly shown buttons.
        run.Seconds(0.2f);
        var buttons = ShownButtons(main.SceneObject).ToList();
        // Without a least count, a screen that showed no buttons would pass the checks below.
        Assert.True(buttons.Count >= 10, $"only {buttons.Count} buttons shown");
        var wrong = new List<string>();
        foreach (var (name, box) in buttons) CheckInside(wrong, name, box, width, height);
        // Starting `j` after `i` takes each pair once and never sets a button against itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var shared = buttons[i].Box.Intersect(buttons[j].Box);
                // The shared area must exceed a pixel both ways, so buttons that only touch along
                // an edge count as apart.
                if (shared.Width > 1 && shared.Height > 1) wrong.Add($"{buttons[i].Name} over {buttons[j].Name}");
            }
        Assert.True(wrong.Count == 0, $"at {width}x{height} (y up): {string.Join("; ", wrong)}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheScreensOpenedFromTheMainScreenLieInsideTheWindow(int width, int height)
    {
        using var run = At(width, height);
        Global.Instance.AddUnlockScene(2);
        var off = new List<string>();
        foreach (var form in new[] { "MapUI", "ClothUI", "IllustratedHandbookUI", "SettingUI", "LangueUI", "WeaponUI", "MineUpUi", "MeltingFurnaceUpUI", "WondersPanel", "CommentBoxUI", "OfflineRewardUI", "LuckyBagUI", "MeatShopUI", "GMTool" })
        {
            BrenvoGames.Game.OpenForm(form, "Default");
            run.Seconds(0.6f);
            // A form that fails to open stops the test under its own name instead of being passed
            // over.
            var logic = GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset(form))?.Logic
                ?? throw new Xunit.Sdk.XunitException($"{form} did not open");
            var buttons = ShownButtons(logic.SceneObject).ToList();
            Assert.NotEmpty(buttons);
            foreach (var (name, box) in buttons) CheckInside(off, $"{form}'s {name}", box, width, height);
            foreach (var text in logic.SceneObject.GetComponentsInChildren<Label>().Where(t => t.SceneObject.ActiveInHierarchy && !string.IsNullOrEmpty(t.Text) && !InScrolledList(t.SceneObject)))
                CheckInside(off, $"{form}'s text \"{text.Text}\"", ScreenBox(text.SceneObject.GetComponent<RectTransform>()!), width, height);
            // Closed and given time to go before the next form opens, so that forms do not pile
            // up.
            GameEntry.UI.CloseUIForm(logic.UIForm);
            run.Seconds(0.6f);
        }
        Assert.True(off.Count == 0, $"off the {width}x{height} window (y up): {string.Join("; ", off)}");
    }
}
