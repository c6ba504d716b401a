/*
 * Gives the tests a complete framework in a world of its own, and a pooled event to send through
 * it. The fixture's constructor builds everything in a fixed order around an inactive framework
 * object and activates it last; a test then writes assets, runs frames and reads components
 * through Get. Disposing shuts the world down before its two temporary folders are deleted.
 */
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.DataTables;
using Tarrowin.Framework.Entities;
using Tarrowin.Framework.Events;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Localization;
using Tarrowin.Framework.Procedures;
using Tarrowin.Framework.Resources;
using Tarrowin.Framework.Scenes;
using Tarrowin.Framework.Settings;
using Tarrowin.Framework.Sound;
using Tarrowin.Framework.UI;
using Tarrowin.Framework.WebRequests;

namespace Tarrowin.Framework.Tests;

/// <summary>
/// A world with the framework object of the first scene (every framework component), a data
/// folder the test writes assets into, and a save folder. Frames advance by 1/60 s.
/// </summary>
public sealed class FrameworkFixture : IDisposable
{
    public const float Step = Engine.Testing.Frames.Step;

    private readonly TempFolder _data = new();
    private readonly TempFolder _saves = new();

    public FrameworkFixture(Action<SceneObject>? beforeComponents = null)
    {
        // The scene object below is created without being given a world, so this one has to be
        // current first.
        World = new World().MakeCurrent();
        Directory.CreateDirectory(System.IO.Path.Combine(_data.Path, "Assets", "GameAssets"));
        Setup = new FrameworkSetup { Assets = new AssetStore(_data.Path), SaveDirectory = _saves.Path };
        Root = FrameworkRoot.Configure(World, Setup);
        FrameworkObject = new SceneObject("Framework");
        FrameworkObject.SetActive(false); // every component gets its fields before Awake
        // Runs while the object is inactive and still empty, so a test can add a component and set
        // its fields before it wakes, as UITests does with the group helper's name.
        beforeComponents?.Invoke(FrameworkObject);
        // Skips the types the hook has already added; a second instance would not carry the test's
        // configuration.
        foreach (var type in ComponentTypes) if (FrameworkObject.GetComponent(type) == null) FrameworkObject.AddComponent(type);
        FrameworkObject.SetActive(true);
    }

    /// <summary>
    /// Components are added in this order. A framework component missing from the list is absent
    /// from the fixture unless the hook adds it, and Get throws for it.
    /// </summary>
    public static readonly Type[] ComponentTypes =
    [
        typeof(BaseComponent), typeof(ConfigComponent), typeof(DataNodeComponent), typeof(DataTableComponent),
        typeof(DebuggerComponent), typeof(DownloadComponent), typeof(EntityComponent), typeof(EventComponent),
        typeof(FileSystemComponent), typeof(FsmComponent), typeof(LocalizationComponent), typeof(NetworkComponent),
        typeof(ObjectPoolComponent), typeof(ProcedureComponent), typeof(ResourceComponent), typeof(SceneComponent),
        typeof(SettingComponent), typeof(SoundComponent), typeof(UIComponent), typeof(WebRequestComponent),
    ];

    public World World { get; }
    public FrameworkSetup Setup { get; }
    public FrameworkRoot Root { get; }
    public SceneObject FrameworkObject { get; }
    public string SaveFolder => _saves.Path;
    public string DataFolder => _data.Path;

    public T Get<T>() where T : FrameworkComponent => Root.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public EventComponent Events => Get<EventComponent>();

    public void Frames(int count = 1) => Engine.Testing.Frames.Run(World, count);

    /// <summary>Runs frames until the condition holds, for work that finishes on another thread.</summary>
    public int FramesUntil(Func<bool> condition, double maxSeconds = 5) => Engine.Testing.Frames.CountUntil(World, condition, maxSeconds);

    /// <summary>
    /// Keys use forward slashes on each platform, so they are converted here, and parent folders
    /// are created as needed. An existing file is overwritten.
    /// </summary>
    public void WriteAsset(string key, string text)
    {
        var path = System.IO.Path.Combine(_data.Path, key.Replace('/', System.IO.Path.DirectorySeparatorChar));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void WriteAsset(string key, byte[] bytes)
    {
        var path = System.IO.Path.Combine(_data.Path, key.Replace('/', System.IO.Path.DirectorySeparatorChar));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        // Some tests shut the world down themselves, hence the check. Shutdown must come before
        // the folders go, because unsaved settings are still written to the save folder at that
        // point.
        if (!World.IsShuttingDown) World.Shutdown();
        _data.Dispose();
        _saves.Dispose();
    }
}

/// <summary>A game-style event with a number and a payload.</summary>
public sealed class TestEvent : GameEventArgs
{
    /// <summary>
    /// The id is held per instance rather than per type, so one class can stand for any number of
    /// different events.
    /// </summary>
    private int _id;
    public override int Id => _id;
    public string Text { get; private set; } = "";

    public static TestEvent Create(int id, string text = "")
    {
        // The instance comes from the pool and may have been used before, so both fields are set
        // each time, the text even when it is left empty.
        var e = ReferencePool.Acquire<TestEvent>();
        e._id = id;
        e.Text = text;
        return e;
    }

    public override void Clear()
    {
        _id = 0;
        Text = "";
    }
}
