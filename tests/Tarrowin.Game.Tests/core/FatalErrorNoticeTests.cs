/*
 * Boots the game on deliberately damaged data and follows the failure to the end of the run.
 * BootBroken prepares the damage and starts the game, the tests then step frames, and Notice looks
 * up the on-screen object in the world. Without a window the run must quit by itself, while with
 * one the notice waits for a click, a timeout or the window closing.
 */
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Framework.Logging;
using Tarrowin.Framework.Settings;

namespace Tarrowin.Game.Tests;

/// <summary>A run that cannot go on tells the player why, with the log's path, and ends with exit code 1.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class FatalErrorNoticeTests : SaveFolderTest
{
    /// <summary>Breaks the data one way: a table cell, or the map file the first map names.</summary>
    private GameRun BootBroken(string broken)
    {
        // A text in a cell that cannot be read as its value makes the table itself fail.
        if (broken == "table") Data.Row("Cloth", 20002, ("Type", "x"));
        else
        {
            // The save names map 3 as the current one, so the boot goes for a scene file that does
            // not exist. It has to be on disk before Boot reads it.
            Data.Row("StageBase", 3, ("SceneID", "Missing"));
            var store = new SettingStore(Saves);
            store.SetInt("Orrilane.GuideStape", 7);
            store.SetInt("Tarrowin.CurrentSceneId", 3);
            store.Save();
        }
        return GameRun.Boot(Data, Saves);
    }

    private static FatalErrorNotice? Notice(GameRun run) => run.World.FindObjectOfType<FatalErrorNotice>();

    /// <summary>
    /// The map failure appears twice because its reason must name both the missing file and the
    /// table cell that asked for it.
    /// </summary>
    [Theory]
    [InlineData("table", "Cloth.txt")]
    [InlineData("map", "Assets/GameAssets/Scenes/Missing.json")]
    [InlineData("map", "Assets/GameAssets/Configs/Tables/StageBase.txt: line 4: column 'SceneID' (cell ")]
    public void HeadlessTheNoticeHoldsTheReasonAndTheRunEndsAtOnceWithExitCode1(string broken, string named)
    {
        using var log = new LogCapture();
        var run = BootBroken(broken);
        // Sixty frames is an upper limit that keeps a run which fails to quit from hanging the
        // test.
        for (int i = 0; i < 60 && !run.World.QuitRequested; i++) run.World.RunFrame(GameRun.Frame);

        Assert.True(run.World.QuitRequested);
        Assert.Equal(1, run.World.ExitCode);
        var notice = Assert.IsType<FatalErrorNotice>(Notice(run));
        Assert.Equal(FatalErrorNotice.ObjectName, notice.SceneObject.Name);
        Assert.Contains(named, notice.Reason);
        Assert.Equal(Path.Combine(Saves, FrameworkLogging.LogFileName), notice.LogPath);
        Assert.Contains(notice.Reason, notice.Message.Text);
        Assert.Contains(notice.LogPath, notice.Message.Text);
        Assert.Contains(log.Errors, e => e.Contains(named, StringComparison.Ordinal));
        run.Quit();
    }

    [Theory]
    [InlineData("click")]
    [InlineData("wait")]
    [InlineData("close")]
    public void InAWindowTheNoticeStaysUntilAClickOrItsTimeIsOverAndTheRunFailsEitherWay(string ending)
    {
        var run = BootBroken("map");
        // Set after Boot but before any frame runs here, so the notice already finds a window when
        // it decides whether to wait.
        HostServices.Of(run.World).HasWindow = true;
        run.Seconds(1);
        Assert.NotNull(Notice(run));
        Assert.False(run.World.QuitRequested);
        Assert.Null(ProcedureMain.Current!.GetGame()!.GetScene()); // the game has stopped meanwhile

        if (ending == "close")
        {
            run.Quit(); // the window closed while the notice shows: the quit still marks the run failed
            Assert.Equal(1, run.World.ExitCode);
            return;
        }
        if (ending == "click") run.World.Input.TouchDown(new System.Numerics.Vector2(100, 100));
        else run.Seconds(FatalErrorNotice.ShowSeconds - 1.5f);
        if (ending == "wait") Assert.False(run.World.QuitRequested);
        run.Seconds(ending == "click" ? 0.02f : 1f);
        Assert.True(run.World.QuitRequested);
        Assert.Equal(1, run.World.ExitCode);
        run.Quit();
    }
}
