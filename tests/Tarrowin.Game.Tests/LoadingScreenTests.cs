/*
 * Checks that the loading screen ends full and hidden once a map is loaded, and that a scene
 * switch brings it back for the next load.
 */
using BrenvoGames;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

[Collection(GameCoreCollection.Name)]
public class LoadingScreenTests
{
    [Fact]
    public void TheLoadingScreenFillsUpAndHidesOnceTheMapHasLoadedAndComesBackForASwitch()
    {
        using var run = new WorldRun();
        var loading = run.World.FindByPath("EnterGameLoading")!;
        var fill = loading.Transform.Find("Bar/Fill")!.SceneObject.GetComponent<Image>()!;
        var percent = loading.Transform.Find("Bar/Percent")!.SceneObject.GetComponent<Label>()!;
        run.Seconds(1.5f);
        Assert.False(loading.ActiveSelf);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal("100%", percent.Text);

        run.Game.SwitchScene(2, true);
        Assert.True(loading.ActiveSelf);
        // No frame has run since the switch, so the bar must be emptied by the switch itself, not
        // by a later update.
        Assert.Equal(0f, fill.FillAmount);
        Assert.True(run.RunUntilLoaded(60));
        run.Seconds(1.5f);
        Assert.False(loading.ActiveSelf);
    }
}
