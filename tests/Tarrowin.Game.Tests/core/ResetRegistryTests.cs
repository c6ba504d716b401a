using BrenvoGames;
using BrenvoSdk;

namespace Tarrowin.Game.Tests;

/// <summary>Every single instance registers its own reset, so one call forgets them all, new ones included.</summary>
[Collection(GameCoreCollection.Name)]
public class ResetRegistryTests
{
    /// <summary>A manager no list names: it is reset because it is a singleton.</summary>
    private sealed class ProbeManager : Singleton<ProbeManager>
    {
        public int Visits;
    }

    /// <summary>A static holder of another shape, registering its reset the way every holder does.</summary>
    private static class ProbeHolder
    {
        static ProbeHolder() => ResetRegistry.Register(typeof(ProbeHolder), static () => Kept = null);
        public static string? Kept;
    }

    [Fact]
    public void ANewSingletonAndANewHolderAreResetWithTheGameCore()
    {
        ProbeManager.Instance.Visits = 3;
        ProbeHolder.Kept = "left over";
        var global = Global.Instance;
        var timers = TimerManager.Instance;
        var npcs = NpcModule.Instance;
        var backend = AdBackendManager.Instance;

        GameCoreReset.ForTests();

        Assert.Equal(0, ProbeManager.Instance.Visits);
        Assert.Null(ProbeHolder.Kept);
        Assert.NotSame(global, Global.Instance);
        Assert.NotSame(timers, TimerManager.Instance);
        Assert.NotSame(npcs, NpcModule.Instance);
        Assert.NotSame(backend, AdBackendManager.Instance);
    }
}
