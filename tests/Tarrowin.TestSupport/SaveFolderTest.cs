using Tarrowin.Framework.Settings;

namespace Tarrowin.TestSupport;

/// <summary>
/// Base of the tests that boot the game on a small fixture data set with a save folder of their
/// own; both folders go when the test ends.
/// </summary>
public abstract class SaveFolderTest : IDisposable
{
    protected FixtureData Data { get; } = new();
    protected string Saves { get; } = Directory.CreateTempSubdirectory("tarrowin-saves-").FullName;

    /// <summary>Boots on the fixture data and runs until the main procedure has started.</summary>
    protected GameRun BootToMain()
    {
        var run = GameRun.Boot(Data, Saves);
        Assert.True(run.RunUntilMain());
        return run;
    }

    /// <summary>The settings file as the next run reads it.</summary>
    protected SettingStore OnDisk()
    {
        var store = new SettingStore(Saves);
        store.Load();
        return store;
    }

    public virtual void Dispose()
    {
        Data.Dispose();
        try { Directory.Delete(Saves, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
