/*
 * Opens the picker in a fresh WorldRun, calls the form's click handlers directly and reads the
 * outcome from its items and from Global. What the picker should show as unlocked is set before
 * Open is called.
 */
using BrenvoGames;
using BrenvoSdk;

namespace Tarrowin.Game.Tests;

/// <summary>The map picker: lock states from the unlocked maps, travel only to an unlocked other map, and the unavailable reward pair.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class MapPickerTests
{
    /// <summary>
    /// One frame runs between the request and the lookup. A missing form, or one with another logic
    /// type, throws here, so callers get a usable MapForm.
    /// </summary>
    private static MapForm Open(WorldRun run)
    {
        BrenvoGames.Game.OpenForm("MapUI", "Default");
        run.World.RunFrame(GameRun.Frame);
        return GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("MapUI"))?.Logic as MapForm
            ?? throw new Xunit.Sdk.XunitException("the map picker did not open");
    }

    [Theory]
    // map 2 unlocked?, whose travel button, expected map afterwards, picker still open
    [InlineData(false, 2, 1, true)]
    [InlineData(true, 2, 2, false)]
    [InlineData(true, 1, 1, true)]
    public void TravelGoesOnlyToAnUnlockedOtherMap(bool map2Unlocked, int pressed, int mapAfter, bool stillOpen)
    {
        using var run = new WorldRun();
        if (map2Unlocked) Global.Instance.AddUnlockScene(2);
        var form = Open(run);
        var items = form.Items.Where(i => i.trans!.SceneObject.ActiveSelf).ToDictionary(i => i.Base!.Id);
        Assert.Equal([1, 2], items.Keys.Order());
        // The current map has status 2, an unlocked other map 1 and a locked one 0, so the pair is
        // (2, 1) or (2, 0).
        Assert.Equal((2, map2Unlocked ? 1 : 0), (items[1].LockStatus, items[2].LockStatus));
        foreach (var item in items.Values)
        {
            // No reward is defined: an open map shows the unavailable pair, a locked one none.
            Assert.False(item.btn_reward!.SceneObject.ActiveSelf || item.btn_video!.SceneObject.ActiveSelf);
            Assert.Equal(item.LockStatus != 0, item.btn_unreward!.ActiveSelf && item.btn_unvideo!.ActiveSelf);
            Assert.Equal(item.LockStatus == 0, item.btn_lock!.SceneObject.ActiveSelf);
        }
        form.OnChangeStageClick(items[pressed]);
        // The rows that stay on map 1 pass through here too, so the wait must also succeed when no
        // travel has begun.
        Assert.True(run.RunUntilLoaded(90));
        run.Seconds(0.5f);
        Assert.Equal(mapAfter, Global.Instance.CurrentSceneId);
        Assert.Equal(stillOpen, form.Available);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryMapHasAVideoPlacement(int map) => Assert.Equal(ADType.OutLine, MapForm.PlacementFor(map));

    [Fact]
    public void TheVideoButtonOnAMapWithoutAnEntryAsksWithoutFailing()
    {
        using var run = new WorldRun();
        var form = Open(run);
        int was = Global.Instance.CurrentSceneId;
        // Only the id changes; map 3 is not loaded, and the picker shows items for maps 1 and 2
        // alone. The finally block puts the id back even when an assertion throws.
        Global.Instance.CurrentSceneId = 3;
        try
        {
            AdManager.Instance!.NeedCloseAd = true;
            form.OnVideoClick(form.Items.First());
            Assert.True(form.Available);
        }
        finally { Global.Instance.CurrentSceneId = was; }
    }
}
