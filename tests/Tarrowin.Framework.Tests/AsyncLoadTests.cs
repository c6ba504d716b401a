/*
 * Checks when requested assets and maps arrive and in what order their effects happen. Map probes,
 * a marker procedure and the load callbacks write into one shared list, so the order of its
 * entries is the order of events. The constructor runs the first frame and writes the asset files;
 * a test then makes its requests, sees that nothing has happened yet, and runs one more frame. The
 * last test works on a fixture of its own and covers a text field that reads its file when first
 * used.
 */
using System.Text.Json.Nodes;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Events;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;
using Tarrowin.Framework.Resources;
using Tarrowin.Framework.Scenes;

namespace Tarrowin.Framework.Tests;

/// <summary>A map component that records its creation and destruction.</summary>
public sealed class MapProbe : Behaviour
{
    /// <summary>
    /// Kept per thread so that test classes running in parallel don't write into each other's
    /// lists. While it is null the probes record nothing. It has to be set on the thread that loads
    /// the map.
    /// </summary>
    [ThreadStatic] public static List<string>? Journal;
    protected override void Awake() => Journal?.Add($"{SceneObject.Name}.Awake");
    protected override void OnDestroy() => Journal?.Add($"{SceneObject.Name}.OnDestroy");
}

public class AsyncLoadTests : IDisposable
{
    private const string Map = "Assets/GameAssets/Scenes/Map1.json";

    /// <summary>
    /// Still empty when a test starts, because the marker procedure gets its first update in frame
    /// 2. The tests count on that when they assert an empty log after a request.
    /// </summary>
    private readonly List<string> _log = [];
    private readonly FrameworkFixture _fx;

    /// <summary>A procedure whose update marks frame step 4.2 in the journal.</summary>
    public sealed class MarkerProcedure : ProcedureBase
    {
        /// <summary>
        /// Must be set in the object initializer, before the first update adds to it.
        /// </summary>
        public List<string> Log = null!;
        protected internal override void OnUpdate(IFsm<ProcedureComponent> fsm, float e, float r) => Log.Add($"procedure@{World.Current.FrameCount}");
    }

    public AsyncLoadTests()
    {
        // Set before the fixture exists, so that no probe can wake without a list to write to.
        MapProbe.Journal = _log;
        var marker = new MarkerProcedure { Log = _log };
        _fx = new FrameworkFixture(o => o.AddComponent<ProcedureComponent>().UseProcedures(typeof(MarkerProcedure), marker));
        _fx.Frames(); // the marker procedure is entered at the end of frame 1
        _fx.WriteAsset(Map, """{"objects": [{"name": "SceneRoot", "components": [{"type": "MapProbe"}], "children": [{"name": "Kitchen", "components": [{"type": "MapProbe"}]}]}]}""");
        _fx.WriteAsset("Assets/GameAssets/Templates/Items/Cash.json", """{"name": "Cash", "children": [{"name": "Note"}]}""");
        // JSON text under a .txt name: loaded by name alone it arrives as a TextAsset, and with an
        // explicit kind as a JsonObject.
        _fx.WriteAsset("Assets/GameAssets/Configs/BuildInfo.txt", "{\"GameVersion\":\"1.0\"}");
        // Cut off after the colon, so the file exists but can't be parsed. That separates
        // AssetError from NotExist.
        _fx.WriteAsset("Assets/GameAssets/Configs/Broken.json", "{\"a\":");
    }

    public void Dispose()
    {
        // The fixture goes first, while the journal is still set, and the journal is then cleared
        // so that this thread doesn't hold on to a finished test's list.
        _fx.Dispose();
        MapProbe.Journal = null;
    }

    /// <summary>
    /// Evaluated when an entry is written, so the suffix tells the frame of delivery and not that
    /// of the request.
    /// </summary>
    private string Frame => $"@{_fx.World.FrameCount}";

    [Fact]
    public void AssetsArriveAfterTheProcedureUpdateOfALaterFrameInRequestOrder()
    {
        var resources = _fx.Get<ResourceComponent>();
        var callbacks = new LoadAssetCallbacks(
            (name, asset, _, user) => _log.Add($"ok {Path.GetFileName(name)} {asset.GetType().Name} {user}{Frame}"),
            (name, status, error, user) => _log.Add($"fail {Path.GetFileName(name)} {status} {error} {user}{Frame}"));
        resources.LoadAsset("Assets/GameAssets/Templates/Items/Cash.json", callbacks, "cash");
        resources.LoadAsset("Assets/GameAssets/Configs/BuildInfo.txt", callbacks, 1);
        resources.LoadAsset("Assets/GameAssets/Configs/BuildInfo.txt", AssetKind.Json, 100, callbacks, 2);
        resources.LoadAsset("Assets/GameAssets/Sounds/Missing.ogg", callbacks);
        // A key that climbs out with .. is refused as a bad key. The refusal comes through the
        // failure callback in its turn, not as an exception from the call.
        resources.LoadAsset("Assets/GameAssets/../secret.txt", callbacks);
        resources.LoadAsset("Assets/GameAssets/Configs/Broken.json", AssetKind.Json, 100, callbacks);
        Assert.Empty(_log);
        _fx.Frames();
        Assert.Equal("procedure@2", _log[0]);
        Assert.Equal("ok Cash.json SceneObject cash@2", _log[1]);
        Assert.Equal("ok BuildInfo.txt TextAsset 1@2", _log[2]);
        Assert.Equal("ok BuildInfo.txt JsonObject 2@2", _log[3]);
        Assert.Equal("fail Missing.ogg NotExist asset not found @2", _log[4]);
        Assert.StartsWith("fail secret.txt NotExist bad asset key:", _log[5]);
        Assert.StartsWith("fail Broken.json AssetError", _log[6]);
        // One procedure update and six answers: each request is answered exactly once.
        Assert.Equal(7, _log.Count);
    }

    [Fact]
    public void AMapLoadsOnALaterFrameWithItsObjectsAwakeBeforeTheSuccessNotice()
    {
        var scenes = _fx.Get<SceneComponent>();
        // Looks up Kitchen inside the handler, because a search after the frame couldn't tell
        // whether the objects were there when the notice went out.
        _fx.Events.Subscribe(LoadSceneSuccessEventArgs.EventId, (_, e) =>
        {
            var s = (LoadSceneSuccessEventArgs)e;
            _log.Add($"loaded {s.SceneAssetName} {s.UserData}{Frame}; kitchen found: {_fx.World.Find("Kitchen") != null}");
        });
        scenes.LoadScene(Map, 0, "enter");
        Assert.Empty(_log);
        Assert.True(scenes.SceneIsLoading(Map));
        _fx.Frames();
        // Parents wake before their children, and the notice follows the last Awake.
        Assert.Equal(["procedure@2", "SceneRoot.Awake", "Kitchen.Awake", $"loaded {Map} enter@2; kitchen found: True"], _log);
        Assert.Equal([Map], scenes.GetLoadedSceneAssetNames());
        Assert.NotNull(_fx.World.Find("Kitchen"));

        _log.Clear();
        // Unloading, unlike loading, takes effect at once and needs no frame. Children are
        // destroyed before their parent, the reverse of the waking order.
        Assert.True(scenes.UnloadScene(Map));
        Assert.Equal(["Kitchen.OnDestroy", "SceneRoot.OnDestroy"], _log); // inside the call
        Assert.Null(_fx.World.Find("Kitchen"));
        Assert.Empty(scenes.GetLoadedSceneAssetNames());
    }

    [Theory]
    [InlineData("Assets/GameAssets/Scenes/Nowhere.json", "asset not found")]
    [InlineData("Assets/GameAssets/Scenes/Bad.json", "unknown component type 'NoSuchComponent'")]
    public void AMapThatCannotLoadSendsTheFailureNoticeWithItsReason(string path, string reason)
    {
        // Written for both cases, though just the second one loads it. Nowhere.json has no file,
        // so one case fails at finding the map and the other at building its objects.
        _fx.WriteAsset("Assets/GameAssets/Scenes/Bad.json", """{"objects": [{"name": "X", "components": [{"type": "NoSuchComponent"}]}]}""");
        using var log = new LogCapture();
        string? notice = null;
        _fx.Events.Subscribe(LoadSceneFailureEventArgs.EventId, (_, e) =>
        {
            var f = (LoadSceneFailureEventArgs)e;
            notice = $"{f.SceneAssetName}: {f.ErrorMessage}";
        });
        _fx.Get<SceneComponent>().LoadScene(path);
        _fx.Frames();
        Assert.NotNull(notice);
        Assert.StartsWith(path, notice);
        Assert.Contains(reason, notice);
        Assert.True(log.Contains($"map {path} failed to load"));
        // A failed map must not be listed as loaded, or a later load or unload of it would start
        // from a wrong state.
        Assert.Empty(_fx.Get<SceneComponent>().GetLoadedSceneAssetNames());
    }

    [Fact]
    public void ATextAssetFieldOfASceneFileReadsItsFileOnFirstUse()
    {
        var holder = new FrameworkFixture();
        using var _ = holder;
        holder.WriteAsset("Assets/GameAssets/Configs/Dict.xml", "<Old/>");
        holder.WriteAsset("Assets/GameAssets/Scenes/Boot.json", """{"objects": [{"name": "Boot", "components": [{"type": "TextHolder", "Dictionary": "Assets/GameAssets/Configs/Dict.xml"}]}]}""");
        // The loader is called directly here and works within the call, so the object can be found
        // without running a frame.
        holder.Root.Loader.LoadScene("Assets/GameAssets/Scenes/Boot.json");
        var found = holder.World.FindObjectOfType<TextHolder>()!;
        // The name is known from the scene file alone; reading it must not trigger the read of the
        // content.
        Assert.Equal("Assets/GameAssets/Configs/Dict.xml", found.Dictionary!.Name);
        // Changed after the map loaded and before the field's first use: a read at the load would hold the old text.
        holder.WriteAsset("Assets/GameAssets/Configs/Dict.xml", "<Dictionaries/>");
        Assert.Equal("<Dictionaries/>", found.Dictionary.Text);
        holder.WriteAsset("Assets/GameAssets/Configs/Dict.xml", "<Later/>");
        Assert.Equal("<Dictionaries/>", found.Dictionary.Text); // read once
    }
}

/// <summary>
/// The scene file in the test above refers to this class and its field by name, so renaming either
/// means changing that JSON too.
/// </summary>
public sealed class TextHolder : Component
{
    public TextAsset? Dictionary;
}
