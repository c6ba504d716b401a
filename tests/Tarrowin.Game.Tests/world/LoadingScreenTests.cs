/*
 * Takes one game run through its first map load and a switch to map 2, checking the loading
 * screen's visibility, bar and percent text against the step events sent to the host.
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
        var host = new RecordingHost();
        // Attached before any time is run below, so the step event of the first load is recorded.
        BrenvoSdk.HostServices.Of(run.World).Bridge = host;
        // Matches raw JSON text, so a space after the colon in the payload would make the count 0.
        int Loaded100() => host.EventsNamed("TarrowinStep").Count(e => e.Contains("\"step\":\"10007\"", StringComparison.Ordinal));
        var loading = run.World.FindByPath("EnterGameLoading")!;
        var fill = loading.Transform.Find("Bar/Fill")!.SceneObject.GetComponent<Image>()!;
        var percent = loading.Transform.Find("Bar/Percent")!.SceneObject.GetComponent<Label>()!;
        run.Seconds(1.5f);
        Assert.False(loading.ActiveSelf);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal("100%", percent.Text);
        Assert.Equal(1, Loaded100());

        run.Game.SwitchScene(2, true);
        // No frame runs after the switch, so SwitchScene itself must show the screen and reset the
        // fill from 1 to 0.
        Assert.True(loading.ActiveSelf);
        Assert.Equal(0f, fill.FillAmount);
        Assert.True(run.RunUntilLoaded(60));
        // The screen may outlast the load by up to this long.
        run.Seconds(1.5f);
        Assert.False(loading.ActiveSelf);
        // "Loading 100" is reported for the first load of the run only.
        Assert.Equal(1, Loaded100());
    }
}
