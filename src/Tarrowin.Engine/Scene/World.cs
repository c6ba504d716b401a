using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Tasks;
using Tarrowin.Engine.Time;

namespace Tarrowin.Engine.Scene;

/// <summary>
/// The running game world: the loaded scenes and their objects, the lifecycle of every
/// component, the clocks, the task scheduler and the frame loop. One world is current per
/// thread (<see cref="Current"/>); code that creates objects without naming a world uses it.
///
/// The class is split by concern: this file holds the world's state, services and frame systems;
/// <c>World.Frame.cs</c> the frame loop, <c>World.Application.cs</c> pause and quit,
/// <c>World.Lifecycle.cs</c> components, activation and re-parenting, <c>World.Instantiate.cs</c>
/// copies and destruction, <c>World.Scenes.cs</c> loading and unloading, <c>World.Finds.cs</c> the
/// scene-wide finds.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? _current;

    private readonly List<EngineScene> _scenes = [];
    private int _nextInstanceId;
    private int _nextCreationOrder;

    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _updaters = [];
    private readonly List<Behaviour> _lateUpdaters = [];
    private readonly List<Behaviour> _fixedUpdaters = [];
    private int _deadBehaviours;
    private Behaviour[] _snapshot = new Behaviour[64];

    private List<Behaviour> _startQueue = [];
    private List<Behaviour> _startBuffer = [];

    private readonly List<(int Order, IFrameSystem System)>[] _systems;
    private readonly Dictionary<Type, object> _services = [];

    public World()
    {
        Log.ForgetFailures();
        _systems = new List<(int, IFrameSystem)>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = [];
        Time = new EngineTime();
        Tasks = new TaskRunner(this);
        Input = new Input.InputState();
        var first = new EngineScene(this, "FirstScene", null);
        _scenes.Add(first);
        ActiveScene = first;
        _current ??= this;
    }

    /// <summary>The world of this thread; set by the host, or the first world made on it.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("no world is current on this thread");
        set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    /// <summary>Makes this world current for the calling thread.</summary>
    public World MakeCurrent() { _current = this; return this; }

    public EngineTime Time { get; }
    public TaskRunner Tasks { get; }
    public Input.InputState Input { get; }

    /// <summary>The scene new root objects go to: the first scene, which is never unloaded.</summary>
    public EngineScene ActiveScene { get; private set; }

    public IReadOnlyList<EngineScene> Scenes => _scenes;

    public int FrameCount => Time.FrameCount;

    internal int NextInstanceId() => ++_nextInstanceId;

    /// <summary>The UI's change check counts its walks here; a transform that changes notes the count (see <see cref="Transform"/>).</summary>
    internal int UiRound = 1;

    /// <summary>Per-world singletons of the facilities (physics, navigation, tweens, the camera brain...).</summary>
    public T GetService<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _services[typeof(T)] = created;
        if (created is IWorldService ws) ws.Attach(this);
        return created;
    }

    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is IWorldService ws) ws.Attach(this);
    }

    /// <summary>Registers a system for a phase; lower orders run first, equal orders by registration.</summary>
    public void AddSystem(FramePhase phase, int order, IFrameSystem system)
    {
        var list = _systems[(int)phase];
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order) at--;
        list.Insert(at, (order, system));
    }

    public void RemoveSystem(IFrameSystem system)
    {
        foreach (var list in _systems) list.RemoveAll(e => ReferenceEquals(e.System, system));
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        if (!FrameProfiler.Enabled)
        {
            for (int i = 0; i < list.Count; i++) list[i].System.Run(this);
            return;
        }
        string group = PhaseGroup(phase);
        for (int i = 0; i < list.Count; i++)
        {
            long t = FrameProfiler.Begin();
            list[i].System.Run(this);
            FrameProfiler.End(group, list[i].System.GetType(), t);
        }
    }

    private static string PhaseGroup(FramePhase phase) => phase switch
    {
        FramePhase.FixedStep => "fixed steps",
        FramePhase.Framework => "framework",
        FramePhase.AfterTasks => "after tasks",
        FramePhase.Late => "late",
        _ => "render",
    };
}

/// <summary>A per-world facility that wants to know its world when it is created.</summary>
public interface IWorldService
{
    void Attach(World world);
}
