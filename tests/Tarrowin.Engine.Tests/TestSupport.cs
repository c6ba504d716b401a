/*
 * Lets a test read the order of a component's callbacks as "label.callback" entries, and run its
 * own code inside Awake, Update and OnDisable through the hooks.
 */
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.Tests;

/// <summary>A component that writes each callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Used when Journal is null. Each thread has its own, so tests on other threads do not write
    /// into it.
    /// </summary>
    [ThreadStatic] public static List<string>? CurrentJournal;

    public List<string>? Journal;
    public string Label = "";
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnUpdateAction;
    public Action<Recorder>? OnDisableAction;

    /// <summary>
    /// With neither journal set, nothing is written.
    /// </summary>
    private void Add(string what) => (Journal ?? CurrentJournal)?.Add($"{(Label.Length > 0 ? Label : SceneObject.Name)}.{what}");
    protected internal override void Awake() { Add("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() { Add("Update"); OnUpdateAction?.Invoke(this); }
    protected internal override void OnDisable() { Add("OnDisable"); OnDisableAction?.Invoke(this); }
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Add($"Pause({paused})");
}
