using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Events;

namespace Tarrowin.Framework.Scenes;

/// <summary>
/// Loads map files into scenes of their own. A load is built at frame step 4.6 of a later
/// frame: every object's creation callbacks run, then the load-success notice is delivered at
/// once. Unloading is synchronous: the map's objects are destroyed inside the call.
/// </summary>
public sealed class SceneComponent : FrameworkComponent
{
    private readonly Dictionary<string, EngineScene> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ActionCompletion> _loading = new(StringComparer.Ordinal);
    private readonly List<string> _loadOrder = [];

    /// <summary>
    /// Starts loading a map file. A path that is loaded or loading already gets a failure notice
    /// on a later frame, like a missing or unreadable file.
    /// </summary>
    public void LoadScene(string sceneAssetName, int priority = 0, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(sceneAssetName);
        float requested = World.Time.RealTimeSinceStart;
        if (_loaded.ContainsKey(sceneAssetName) || _loading.ContainsKey(sceneAssetName))
        {
            var state = _loaded.ContainsKey(sceneAssetName) ? "already loaded" : "already being loaded";
            Root.Completions.Add(new ActionCompletion($"scene {sceneAssetName}", () => Fail(sceneAssetName, state, userData)));
            return;
        }
        ActionCompletion? load = null;
        load = new ActionCompletion($"scene {sceneAssetName}", () =>
        {
            _loading.Remove(sceneAssetName);
            Build(sceneAssetName, World.Time.RealTimeSinceStart - requested, userData);
        });
        _loading[sceneAssetName] = Root.Completions.Add(load);
    }

    private void Build(string sceneAssetName, float duration, object? userData)
    {
        // The build is the map's start check from here: one under way is waited for, and a fault
        // it found is reported as the build's own, unless it has stopped the game already.
        if (World.FindService<StartChecks>() is { } checks)
        {
            if (checks.Claim(sceneAssetName, out bool stopped) is { } problem)
            {
                Fail(sceneAssetName, problem, userData);
                return;
            }
            if (stopped) return;
        }
        EngineScene scene;
        try { scene = Root.Loader.LoadScene(sceneAssetName); }
        catch (Exception e)
        {
            Fail(sceneAssetName, e.Message, userData);
            return;
        }
        _loaded[sceneAssetName] = scene;
        _loadOrder.Add(sceneAssetName);
        Root.Notify(this, LoadSceneSuccessEventArgs.Create(sceneAssetName, duration, userData));
    }

    private void Fail(string sceneAssetName, string reason, object? userData)
    {
        Log.Error($"map {sceneAssetName} failed to load: {reason}");
        Root.Notify(this, LoadSceneFailureEventArgs.Create(sceneAssetName, reason, userData));
    }

    /// <summary>
    /// Destroys a loaded map's objects inside the call (disable then destroy callbacks); the
    /// unload notice follows on a later frame. A map still loading is cancelled instead.
    /// </summary>
    public bool UnloadScene(string sceneAssetName, object? userData = null)
    {
        if (_loading.Remove(sceneAssetName, out var pending))
        {
            pending.Cancelled = true;
            Root.Completions.Add(new ActionCompletion($"unload {sceneAssetName}", () => Root.Notify(this, UnloadSceneSuccessEventArgs.Create(sceneAssetName, userData))));
            return true;
        }
        if (!_loaded.Remove(sceneAssetName, out var scene))
        {
            Log.Error($"cannot unload map {sceneAssetName}: it is not loaded");
            Root.Completions.Add(new ActionCompletion($"unload {sceneAssetName}", () => Root.Notify(this, UnloadSceneFailureEventArgs.Create(sceneAssetName, userData))));
            return false;
        }
        _loadOrder.Remove(sceneAssetName);
        if (scene.IsLoaded) World.UnloadScene(scene);
        Root.Completions.Add(new ActionCompletion($"unload {sceneAssetName}", () => Root.Notify(this, UnloadSceneSuccessEventArgs.Create(sceneAssetName, userData))));
        return true;
    }

    public bool SceneIsLoaded(string sceneAssetName) => _loaded.ContainsKey(sceneAssetName);
    public bool SceneIsLoading(string sceneAssetName) => _loading.ContainsKey(sceneAssetName);

    /// <summary>Unloading is synchronous, so no map is ever unloading.</summary>
    public bool SceneIsUnloading(string sceneAssetName) => false;

    public bool HasScene(string sceneAssetName) => Root.Setup.Assets?.Exists(sceneAssetName) ?? false;

    /// <summary>The loaded maps in load order.</summary>
    public string[] GetLoadedSceneAssetNames() => _loadOrder.ToArray();

    public string[] GetLoadingSceneAssetNames() => _loading.Keys.ToArray();
}
