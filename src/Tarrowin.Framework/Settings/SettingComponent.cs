using System.Collections;
using Tarrowin.Engine.Tasks;
using Tarrowin.Framework.Core;

namespace Tarrowin.Framework.Settings;

/// <summary>
/// The game's settings store (see <see cref="SettingStore"/>), in the host's save folder or the
/// user's data folder. <see cref="Save"/> during a frame is written once at the end of that
/// frame however often it was asked; while the application is paused or quitting it is written
/// at once. The store is also written when the application pauses, when the window loses
/// focus, and last of all after the quit has destroyed everything.
/// </summary>
public sealed class SettingComponent : FrameworkComponent
{
    private SettingStore? _store;
    private bool _flushScheduled;

    /// <summary>The store, read from its file on first use.</summary>
    public SettingStore Store => _store ??= OpenStore();

    private SettingStore OpenStore()
    {
        var store = new SettingStore(Root.Setup.ResolveSaveDirectory());
        if (Root.Setup.StartFresh) store.StartFresh();
        else store.Load();
        return store;
    }

    protected override void Awake()
    {
        base.Awake();
        _ = Store;
    }

    public int Count => Store.Count;
    public bool HasSetting(string key) => Store.HasSetting(key);
    public string[] GetAllSettingNames() => Store.GetAllSettingNames();
    public bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public void SetBool(string key, bool value) => Store.SetBool(key, value);
    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public void SetString(string key, string value) => Store.SetString(key, value);
    public bool RemoveSetting(string key) => Store.RemoveSetting(key);
    public void RemoveAllSettings() => Store.RemoveAllSettings();

    /// <summary>
    /// Runs right before every write of the store. The game sets here the values it keeps in
    /// memory between writes (the wallet), so that each write holds one moment of the game and
    /// a value never reaches the disk without its counterpart. An exception is logged and the
    /// write goes on.
    /// </summary>
    public Action? BeforeWrite { get; set; }

    /// <summary>
    /// Runs right after every write of the store (whether it succeeded or not: a failure is
    /// logged by the store first), and whenever a save or flush finds nothing to write, since
    /// the file then holds what the store holds. The game reports here what it must never
    /// report before it is on the disk (the money lines). An exception is logged.
    /// </summary>
    public Action? AfterWrite { get; set; }

    /// <summary>Asks for the whole store to be written: at the end of this frame, or at once while paused or quitting.</summary>
    public void Save()
    {
        if (!Store.IsDirty) RunBeforeWrite();
        if (!Store.IsDirty)
        {
            RunAfterWrite();
            return;
        }
        if (World.ApplicationPaused || World.IsShuttingDown || !IsActiveAndEnabled)
        {
            Flush();
            return;
        }
        if (_flushScheduled) return;
        _flushScheduled = true;
        StartTask(FlushAtEndOfFrame());
    }

    /// <summary>Writes now when something changed since the last write.</summary>
    public bool Flush()
    {
        if (_store == null) return true;
        RunBeforeWrite();
        bool written = !_store.IsDirty || _store.Save();
        RunAfterWrite();
        return written;
    }

    private void RunBeforeWrite()
    {
        if (BeforeWrite is not { } before) return;
        try { before(); }
        catch (Exception e) { Tarrowin.Engine.Diagnostics.Log.Error($"settings: the values written with every save failed: {e}"); }
    }

    private void RunAfterWrite()
    {
        if (AfterWrite is not { } after) return;
        try { after(); }
        catch (Exception e) { Tarrowin.Engine.Diagnostics.Log.Error($"settings: what follows a save failed: {e}"); }
    }

    /// <summary>Keeps the current file aside and empties the store (a new game started during the run).</summary>
    public void StartFresh() => Store.StartFresh();

    private IEnumerator FlushAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        _flushScheduled = false;
        Flush();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Flush();
    }

    protected override void OnDisable()
    {
        // A deactivated host stops its tasks, so a scheduled end-of-frame write would be lost.
        _flushScheduled = false;
        Flush();
    }
}
