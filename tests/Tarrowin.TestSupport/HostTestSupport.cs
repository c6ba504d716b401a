using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Time;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.DataTables;
using Tarrowin.Framework.Events;
using Tarrowin.Framework.Settings;
using Tarrowin.Framework.WebRequests;

namespace Tarrowin.TestSupport;

/// <summary>A host application that records every call the bridge makes.</summary>
public sealed class RecordingHost : IHostBridge
{
    public List<string> Events { get; } = [];
    public List<(string Command, string Argument)> Commands { get; } = [];
    public int Queries { get; private set; }
    public bool Ready { get; set; } = true;
    public string ChannelId { get; set; } = "Recorded";
    public int VersionCode { get; set; } = 42;
    public bool AllowsDebugPanel { get; set; } = true;

    public int CallCount => Events.Count + Commands.Count + Queries;

    public IEnumerable<string> EventsNamed(string name) =>
        Events.Where(e => e.EndsWith($"\"eventId\":\"{name}\"}}", StringComparison.Ordinal));

    public void callJava(string command, string argument) => Commands.Add((command, argument));
    public bool CallJavaDirect(string query) { Queries++; return query == "IsAdRewardReady" && Ready; }
    public void SendAdEvent(string json) => Events.Add(json);
    public string GetChannelId() { Queries++; return ChannelId; }
    public int GetVersionCode() { Queries++; return VersionCode; }
    public bool IsEnableGMTool() { Queries++; return AllowsDebugPanel; }
}

/// <summary>
/// A world with the parts of the framework the host bridge uses (events, settings, web
/// requests, data tables, the game's entry registry), a recording host and the bridge object.
/// Optional table files go into a data folder of its own.
/// </summary>
public sealed class BridgeWorld : IDisposable
{
    public World World { get; }
    public AdManager Bridge { get; }
    public RecordingHost Host { get; } = new();
    public ManualWallClock Clock { get; } = new(localHour: 12);
    public string SaveDir { get; } = Directory.CreateTempSubdirectory("tarrowin-host-saves-").FullName;
    public string DataDir { get; } = Directory.CreateTempSubdirectory("tarrowin-host-data-").FullName;

    public BridgeWorld(params (string Key, string Text)[] files)
    {
        GameCoreReset.ForTests();
        foreach (var (key, text) in files)
        {
            var path = Path.Combine(DataDir, key);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        World = new World().MakeCurrent();
        World.Time.WallClock = Clock;
        FrameworkRoot.Configure(World, new FrameworkSetup { Assets = new AssetStore(DataDir), SaveDirectory = SaveDir });
        var framework = new SceneObject("Framework");
        framework.AddComponent<EventComponent>();
        framework.AddComponent<SettingComponent>();
        framework.AddComponent<WebRequestComponent>();
        framework.AddComponent<DataTableComponent>();
        framework.AddComponent<GameEntry>().InitBuiltinComponents();
        HostServices.Of(World).Bridge = Host;
        Bridge = new SceneObject(AdManager.BridgeObjectName).AddComponent<AdManager>();
    }

    public HostServices Services => HostServices.Of(World);

    /// <summary>Rewarded videos on, as with no configuration server.</summary>
    public BridgeWorld WithVideos()
    {
        Bridge.NoServerBackend = true;
        AdBackendManager.Instance.InitBackend();
        return this;
    }

    public void Frame()
    {
        World.Input.BeginFrame();
        World.RunFrame(Frames.Step);
    }

    /// <summary>
    /// Runs frames on the fixed step, at most <paramref name="frames"/> of them, until the condition
    /// holds: for work done by the frames themselves, which no wall clock hurries or slows.
    /// </summary>
    public bool StepsUntil(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames && !condition(); i++) Frame();
        return condition();
    }

    /// <summary>
    /// Runs frames (with real time passing, for requests on other threads) until the condition
    /// holds or the time is up; work of the frames alone is stepped with <see cref="StepsUntil"/>.
    /// </summary>
    public bool FramesUntil(Func<bool> condition, double seconds = 5)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Frame();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return condition();
    }

    public void Dispose()
    {
        World.Shutdown();
        GameCoreReset.ForTests();
        foreach (var dir in new[] { SaveDir, DataDir })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
