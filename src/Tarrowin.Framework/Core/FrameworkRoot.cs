using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Events;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Procedures;
using Tarrowin.Framework.Settings;
using Tarrowin.Framework.Sound;
using Tarrowin.Framework.UI;
using Tarrowin.Framework.WebRequests;

namespace Tarrowin.Framework.Core;

/// <summary>
/// The framework of one world: the registry of its components, the host's setup, the queue of
/// finished work, and the one frame system that runs the framework's part of every frame
/// (frame step 4): queued events, the procedure, the state machines, the open forms, the
/// sounds, then the completions of asynchronous work.
///
/// A host wires it up in this order: <see cref="Configure"/> with the data, save and log
/// folders (before any scene file is read, so that text-asset fields can be read); optionally
/// <see cref="Logging.FrameworkLogging.Install(FrameworkSetup, bool)"/>; then the first scene,
/// whose framework object carries the components. The quit (<see cref="World.Shutdown"/>)
/// runs <see cref="Shutdown"/> and a last flush of the settings.
/// </summary>
public sealed class FrameworkRoot : IWorldService, IFrameSystem
{
    /// <summary>Order of the framework's shutdown step among the world's shutdown steps.</summary>
    public const int ShutdownOrder = 0;

    /// <summary>Order of the last settings flush among the world's after-shutdown steps.</summary>
    public const int FinalFlushOrder = 1000;

    static FrameworkRoot()
    {
        // Before any scene file is read: fields of type TextAsset are written as asset keys.
        Resources.TextAsset.RegisterFileField();
    }

    private readonly List<FrameworkComponent> _components = [];
    private World? _world;
    private ObjectFileLoader? _loader;
    private bool _shutDown;

    // Cached for the frame step, which must not search every frame.
    private EventComponent? _event;
    private ProcedureComponent? _procedure;
    private FsmComponent? _fsm;
    private UIComponent? _ui;
    private SoundComponent? _sound;
    private SettingComponent? _setting;

    internal CompletionQueue Completions { get; private set; } = null!;

    public World World => _world ?? throw new InvalidOperationException("the framework root is not attached to a world");

    public FrameworkSetup Setup { get; private set; } = new();

    /// <summary>The game data; throws with a clear message when the host gave none.</summary>
    public AssetStore Assets => Setup.Assets ?? throw new InvalidOperationException("no asset store: the host must configure the framework with FrameworkSetup.Assets");

    /// <summary>The loader of scene, template and form files, shared so that templates are built once.</summary>
    public ObjectFileLoader Loader => _loader ??= new ObjectFileLoader(World, Assets);

    public bool IsShutDown => _shutDown;

    void IWorldService.Attach(World world)
    {
        _world = world;
        Completions = new CompletionQueue(() => world.Time.FrameCount);
        world.AddSystem(FramePhase.Framework, 0, this);
        world.OnShutdown(ShutdownOrder, Shutdown);
        world.OnAfterShutdown(FinalFlushOrder, FlushSettings);
        world.OnFocusLost(FlushSettings);
    }

    /// <summary>The root of a world, created (and its frame system registered) on first use.</summary>
    public static FrameworkRoot Of(World world) => world.GetService<FrameworkRoot>();

    /// <summary>Gives the framework of a world its setup; call before the framework object is loaded.</summary>
    public static FrameworkRoot Configure(World world, FrameworkSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var root = Of(world);
        if (root._loader != null && !ReferenceEquals(root.Setup.Assets, setup.Assets)) root._loader = null;
        root.Setup = setup;
        return root;
    }

    /// <summary>
    /// The framework component of a type in the current world, or null before it exists (or
    /// when no world is current). This is what the game's registry reads once at start.
    /// </summary>
    public static T? Get<T>() where T : FrameworkComponent
    {
        if (!World.HasCurrent) return null;
        return World.Current.FindService<FrameworkRoot>()?.GetComponent<T>();
    }

    /// <summary>The live component of a type (or a subclass of it), or null.</summary>
    public T? GetComponent<T>() where T : FrameworkComponent
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IReadOnlyList<FrameworkComponent> Components => _components;

    internal void Register(FrameworkComponent component)
    {
        foreach (var c in _components)
        {
            if (c.GetType() == component.GetType() && !c.IsDestroyed)
            {
                Log.Error($"a second {component.GetType().Name} on '{component.SceneObject.Name}' is ignored; the framework keeps the one on '{c.SceneObject.Name}'");
                return;
            }
        }
        _components.Add(component);
        switch (component)
        {
            case EventComponent e: _event = e; break;
            case ProcedureComponent p: _procedure = p; break;
            case FsmComponent f: _fsm = f; break;
            case UIComponent u: _ui = u; break;
            case SoundComponent s: _sound = s; break;
            case SettingComponent s: _setting = s; break;
        }
    }

    internal void Unregister(FrameworkComponent component)
    {
        _components.Remove(component);
        if (ReferenceEquals(_event, component)) _event = null;
        if (ReferenceEquals(_procedure, component)) _procedure = null;
        if (ReferenceEquals(_fsm, component)) _fsm = null;
        if (ReferenceEquals(_ui, component)) _ui = null;
        if (ReferenceEquals(_sound, component)) _sound = null;
        // The settings component stays known: the final flush after everything is destroyed writes through it.
    }

    /// <summary>The event component, or null (notices are then only logged).</summary>
    internal EventComponent? Events => _event;

    /// <summary>Delivers a framework notice at once (frame step 4.6); without an event component it is dropped.</summary>
    internal void Notify(object? sender, GameEventArgs notice)
    {
        if (_event != null && !_event.IsDestroyed) _event.FireNow(sender, notice);
        else ReferencePool.Release(notice);
    }

    /// <summary>Frame step 4, in the order the game relies on. Each step is guarded on its own.</summary>
    void IFrameSystem.Run(World world)
    {
        if (_shutDown) return;
        var time = world.Time;
        float elapse = time.DeltaTime, realElapse = time.UnscaledDeltaTime;
        // Written out rather than through lambdas: a closure per step would allocate every frame.
        long t = FrameProfiler.Begin();
        try { _event?.UpdateQueue(); }
        catch (Exception e) { Log.Failure("event delivery", e); }
        t = Lap("events", t);
        try { _procedure?.UpdateProcedure(elapse, realElapse); }
        catch (Exception e) { Log.Failure("procedure update", e); }
        t = Lap("procedure", t);
        try { _fsm?.UpdateMachines(elapse, realElapse); }
        catch (Exception e) { Log.Failure("state machine update", e); }
        t = Lap("state machines", t);
        try { _ui?.UpdateForms(elapse, realElapse); }
        catch (Exception e) { Log.Failure("form update", e); }
        t = Lap("forms", t);
        try { _sound?.UpdateSounds(realElapse); }
        catch (Exception e) { Log.Failure("sound update", e); }
        t = Lap("sounds", t);
        try { Completions.Deliver(); }
        catch (Exception e) { Log.Failure("completions", e); }
        Lap("completions", t);
    }

    private static long Lap(string part, long start)
    {
        if (!FrameProfiler.Enabled) return 0;
        FrameProfiler.End("framework parts", part, start);
        return FrameProfiler.Begin();
    }

    private static void Guard(string what, Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Failure(what, e); }
    }

    /// <summary>
    /// The framework's part of the orderly quit: every open form closes with isShutdown, the
    /// procedure machine leaves its procedure with isShutdown, the remaining state machines are
    /// destroyed, sounds stop and pending work is dropped.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        if (_ui != null) Guard("form shutdown", _ui.ShutdownForms);
        if (_procedure != null) Guard("procedure shutdown", _procedure.ShutdownProcedures);
        if (_fsm != null) Guard("state machine shutdown", _fsm.ShutdownMachines);
        if (_sound != null) Guard("sound shutdown", () => { _sound.StopAllLoadingSounds(); _sound.StopAllLoadedSounds(0f); });
        var web = GetComponent<WebRequestComponent>();
        if (web != null) Guard("web request shutdown", web.CancelAll);
        Completions.CancelAll();
        FlushSettings();
        _shutDown = true;
    }

    private void FlushSettings()
    {
        if (_setting != null) Guard("settings flush", () => _setting.Flush());
    }
}
