using BrenvoGames;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.TestSupport;

/// <summary>
/// The real game on the real data set, from a new game, on the fixed 1/60 s clock, with map 1
/// loaded. Tests that only read can share one as a class fixture; it uses the game core's
/// single instances, so its tests belong to the game-core collection.
/// </summary>
public sealed class WorldRun : IDisposable
{
    public World World { get; }
    private readonly string _save;
    private readonly bool _ownsSave;

    /// <summary>
    /// A new game in a save folder of its own, or, given the folder of an earlier run, that run
    /// started again. In a new game the tutorial counts as done (stored step 7, set before the
    /// map has loaded) unless <paramref name="tutorial"/> is set: its words, guide line and
    /// camera tours would otherwise hold the player and the camera in the first seconds.
    /// </summary>
    public WorldRun(string? restartFrom = null, bool tutorial = false)
    {
        _ownsSave = restartFrom == null;
        _save = restartFrom ?? Directory.CreateTempSubdirectory("tarrowin-world-").FullName;
        GameCoreReset.ForTests();
        World = new World().MakeCurrent();
        GameLauncher.BootGame(World, AssetStore.Locate(), new RunOptions { SaveDir = _save, NewGame = _ownsSave, Seed = TestSeed.Value }, ScreenDoor.Instance, installLog: false);
        for (int i = 0; i < 60 && ProcedureMain.Current == null; i++) World.RunFrame(GameRun.Frame);
        Assert.NotNull(ProcedureMain.Current);
        if (_ownsSave && !tutorial) Global.Instance.GuideStape = 7;
        Assert.True(RunUntilLoaded(), "map 1 did not load" + TestSeed.Note);
    }

    public BrenvoGames.Game Game => ProcedureMain.Current!.GetGame()!;
    public Scene Scene => Game.GetScene()!;

    public bool RunUntilLoaded(int maxFrames = 30)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Game.GetScene() is { IsCompelted: true }) return true;
            World.RunFrame(GameRun.Frame);
        }
        return Game.GetScene() is { IsCompelted: true };
    }

    public void Seconds(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / GameRun.Frame); i < n; i++) World.RunFrame(GameRun.Frame);
    }

    public void Dispose()
    {
        World.Shutdown();
        if (_ownsSave && !KeepSave) DeleteSave();
    }

    /// <summary>Keep the save folder when this run ends, so another run can start again from it.</summary>
    public bool KeepSave { get; set; }

    /// <summary>The save folder, for a run that starts again from it.</summary>
    public string SaveDir => _save;

    /// <summary>Removes the save folder (the last of a chain of restarts calls it).</summary>
    public void DeleteSave()
    {
        try { Directory.Delete(_save, recursive: true); } catch (IOException) { }
    }
}
