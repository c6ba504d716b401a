using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Tasks;
using Tarrowin.Engine.Time;

namespace Tarrowin.Engine.Scene;

/// <summary>Where in the frame a registered system runs (see <see cref="World.RunFrame"/>).</summary>
public enum FramePhase
{
    /// <summary>Once per fixed step, after the behaviours' fixed updates (physics, triggers).</summary>
    FixedStep,
    /// <summary>After the fixed steps and before the behaviours' updates (the application framework).</summary>
    Framework,
    /// <summary>After tasks have resumed (tweens).</summary>
    AfterTasks,
    /// <summary>After the behaviours' late updates (the camera brain).</summary>
    Late,
    /// <summary>Drawing; the headless host registers nothing here.</summary>
    Render,
}

/// <summary>A piece of the engine or framework that runs at a fixed point of every frame.</summary>
public interface IFrameSystem
{
    void Run(World world);
}

/// <summary>
/// The running game world: the loaded scenes and their objects, the lifecycle of every
/// component, the clocks, the task scheduler and the frame loop. One world is current per
/// thread (<see cref="Current"/>); code that creates objects without naming a world uses it.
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

    // ---- services and systems ----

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
        for (int i = 0; i < list.Count; i++) list[i].System.Run(this);
    }

    // ---- application events ----

    private readonly List<(int Order, Action Action)> _shutdownSteps = [];
    private readonly List<(int Order, Action Action)> _afterShutdownSteps = [];
    private readonly List<Action> _focusLostHandlers = [];

    /// <summary>True between <see cref="SetApplicationPaused"/>(true) and (false).</summary>
    public bool ApplicationPaused { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>: the host ends the run after the current frame.</summary>
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Asks the host to end the run; a non-zero code marks a failed run (the first one wins).</summary>
    public void RequestQuit(int exitCode = 0)
    {
        if (!QuitRequested || (ExitCode == 0 && exitCode != 0)) ExitCode = exitCode;
        QuitRequested = true;
    }

    /// <summary>True once <see cref="Shutdown"/> has begun.</summary>
    public bool IsShuttingDown { get; private set; }

    /// <summary>A step of the orderly quit, run after the pause and before everything is destroyed.</summary>
    public void OnShutdown(int order, Action step) => Insert(_shutdownSteps, order, step);

    /// <summary>A step run after everything is destroyed (the last flush of the saves).</summary>
    public void OnAfterShutdown(int order, Action step) => Insert(_afterShutdownSteps, order, step);

    /// <summary>Called when the window loses focus: flush the saves, do not pause.</summary>
    public void OnFocusLost(Action handler) => _focusLostHandlers.Add(handler);

    private static void Insert(List<(int, Action)> list, int order, Action step)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].Item1 > order) at--;
        list.Insert(at, (order, step));
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        SendApplicationPause(paused);
    }

    public void NotifyFocusLost()
    {
        foreach (var h in _focusLostHandlers.ToArray()) RunGuarded("focus-lost handler", h);
    }

    /// <summary>
    /// The orderly quit: the pause to every active behaviour, the quit callbacks, the
    /// registered shutdown steps (the framework closes forms and leaves its procedure), then
    /// every scene is destroyed, the first scene last, then the after-shutdown steps.
    /// </summary>
    public void Shutdown()
    {
        if (IsShuttingDown) return;
        IsShuttingDown = true;
        MakeCurrent();
        if (!ApplicationPaused) { ApplicationPaused = true; SendApplicationPause(true); }
        SendApplicationQuit();
        foreach (var (_, step) in _shutdownSteps.ToArray()) RunGuarded("shutdown step", step);
        DestroyAll();
        foreach (var (_, step) in _afterShutdownSteps.ToArray()) RunGuarded("shutdown step", step);
    }

    private static void RunGuarded(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"{what} failed: {e}"); }
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame: clocks, start pass, fixed steps, the framework, behaviour updates,
    /// tasks, tweens, late updates and the camera brain, drawing, then end-of-frame tasks.
    /// </summary>
    public void RunFrame(float realDeltaSeconds)
    {
        MakeCurrent();
        Time.BeginFrame(realDeltaSeconds);
        Log.CurrentFrame = Time.FrameCount;

        RunStartPass();

        Time.AccumulateFixed();
        int steps = 0;
        while (Time.TakeFixedStep())
        {
            RunFixedUpdates();
            RunSystems(FramePhase.FixedStep);
            if (++steps >= EngineTime.MaxFixedStepsPerFrame) { Time.DropFixedRemainder(); break; }
        }

        RunSystems(FramePhase.Framework);

        RunStartPass();
        RunUpdates();

        Tasks.ResumeFrame();
        RunSystems(FramePhase.AfterTasks);

        RunLateUpdates();
        RunSystems(FramePhase.Late);

        RunSystems(FramePhase.Render);
        Tasks.ResumeEndOfFrame();
        CompactIfNeeded();
    }

    internal void RunStartPass()
    {
        if (_startQueue.Count == 0) return;
        (_startQueue, _startBuffer) = (_startBuffer, _startQueue);
        var list = _startBuffer;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b.StartQueued = false;
            if (b.Started || b.Destroyed || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            try { b.Start(); }
            catch (Exception e) { ReportCallbackError(b, "Start", e); }
        }
        list.Clear();
    }

    private int Snapshot(List<Behaviour> source)
    {
        int n = source.Count;
        if (_snapshot.Length < n) _snapshot = new Behaviour[Math.Max(n, _snapshot.Length * 2)];
        source.CopyTo(_snapshot);
        return n;
    }

    private enum Callback { Update, LateUpdate, FixedUpdate }

    private void RunUpdates() => RunCallbacks(_updaters, Callback.Update);
    private void RunLateUpdates() => RunCallbacks(_lateUpdaters, Callback.LateUpdate);

    private void RunFixedUpdates()
    {
        if (_fixedUpdaters.Count > 0) RunCallbacks(_fixedUpdaters, Callback.FixedUpdate);
    }

    /// <summary>Calls one per-frame callback on a snapshot of the started, enabled, active behaviours.</summary>
    private void RunCallbacks(List<Behaviour> list, Callback callback)
    {
        int n = Snapshot(list);
        var snap = _snapshot;
        for (int i = 0; i < n; i++)
        {
            var b = snap[i];
            if (!b.Started || b.Destroyed || !b.EnabledFlag || !b.SceneObject.ActiveInHierarchy) continue;
            try
            {
                switch (callback)
                {
                    case Callback.Update: b.Update(); break;
                    case Callback.LateUpdate: b.LateUpdate(); break;
                    default: b.FixedUpdate(); break;
                }
            }
            catch (Exception e) { ReportCallbackError(b, callback.ToString(), e); }
        }
        Array.Clear(snap, 0, n);
    }

    /// <summary>
    /// A callback that throws is logged with its component and the frame goes on, as a
    /// player would expect from a game that must not stop on one faulty object.
    /// </summary>
    internal static void ReportCallbackError(Component c, string callback, Exception e)
    {
        Log.Error($"{callback} of {c.GetType().Name} on '{c.SceneObject.Transform.GetPath()}' failed: {e}");
    }

    /// <summary>Sends the application pause (true) or resume (false) to every active behaviour.</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (b.Destroyed || !b.Awoken || !b.SceneObject.ActiveInHierarchy) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { ReportCallbackError(b, "OnApplicationPause", e); }
        }
    }

    public void SendApplicationQuit()
    {
        var snap = _behaviours.ToArray();
        foreach (var b in snap)
        {
            if (b.Destroyed || !b.Awoken || !b.SceneObject.ActiveInHierarchy) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { ReportCallbackError(b, "OnApplicationQuit", e); }
        }
    }

    // ---- components and lifecycle ----

    private static readonly Dictionary<Type, (bool Update, bool Late, bool Fixed)> OverrideCache = [];

    private static (bool Update, bool Late, bool Fixed) Overrides(Type t)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue(t, out var o)) return o;
            static bool Has(Type type, string name)
            {
                var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
                return m != null && m.DeclaringType != typeof(Behaviour);
            }
            o = (Has(t, "Update"), Has(t, "LateUpdate"), Has(t, "FixedUpdate"));
            OverrideCache[t] = o;
            return o;
        }
    }

    private void Register(Component c)
    {
        if (c is not Behaviour b) return;
        b.CreationOrder = ++_nextCreationOrder;
        _behaviours.Add(b);
        var o = Overrides(b.GetType());
        if (o.Update) _updaters.Add(b);
        if (o.Late) _lateUpdaters.Add(b);
        if (o.Fixed) _fixedUpdaters.Add(b);
    }

    private void QueueStart(Component c)
    {
        if (c is Behaviour { Started: false, StartQueued: false } b)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    internal Component AddComponent(SceneObject obj, Component c)
    {
        if (obj.Destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{obj.Name}'");
        if (c.SceneObject != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to '{c.SceneObject.Name}'");
        c.SceneObject = obj;
        obj.ComponentList.Add(c);
        if (!obj.InWorld) return c;
        Register(c);
        if (obj.ActiveInHierarchy) AwakeAndEnable(c);
        return c;
    }

    private void AwakeAndEnable(Component c)
    {
        var obj = c.SceneObject;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { ReportCallbackError(c, "Awake", e); }
        }
        if (c.Destroyed || !obj.ActiveInHierarchy || !c.EnabledFlag || c.EnableCalled) return;
        c.EnableCalled = true;
        try { c.OnEnable(); }
        catch (Exception e) { ReportCallbackError(c, "OnEnable", e); }
        QueueStart(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.EnableCalled) return;
        c.EnableCalled = true;
        try { c.OnEnable(); }
        catch (Exception e) { ReportCallbackError(c, "OnEnable", e); }
        QueueStart(c);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) { ReportCallbackError(c, "OnDisable", e); }
    }

    /// <summary>Activation of an object whose own flag is set and whose parent is active.</summary>
    internal void Activate(SceneObject obj) => ActivateRecursive(obj);

    private void ActivateRecursive(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.Destroyed || obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = true;
        var comps = obj.ComponentList.Count == 0 ? [] : obj.ComponentList.ToArray();
        foreach (var c in comps)
        {
            if (!obj.ActiveInHierarchy) return; // the object hid itself
            if (c.Destroyed) continue;
            AwakeAndEnable(c);
        }
        if (!obj.ActiveInHierarchy || obj.Transform.ChildList.Count == 0) return;
        var children = obj.Transform.ChildList.ToArray();
        foreach (var child in children)
        {
            if (!obj.ActiveInHierarchy) return;
            if (child.Parent != obj.Transform) continue;
            ActivateRecursive(child.SceneObject);
        }
    }

    internal void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var affected = new List<SceneObject>();
        CollectActive(obj, affected);
        foreach (var o in affected) o.ActiveInHierarchy = false;
        // Children before parents: walk the pre-order list backwards.
        for (int i = affected.Count - 1; i >= 0; i--)
        {
            var o = affected[i];
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.Destroyed) continue;
                DisableComponent(c);
                if (c is Behaviour b) Tasks.StopAll(b);
            }
        }
    }

    private static void CollectActive(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchy) return;
        into.Add(obj);
        foreach (var child in obj.Transform.ChildList) CollectActive(child.SceneObject, into);
    }

    internal void Reparent(SceneObject obj, Transform? parent, bool worldPositionStays)
    {
        bool wasActive = obj.ActiveInHierarchy;
        var oldScene = obj.SceneOf;
        if (obj.Transform.Parent == null) oldScene?.RemoveRoot(obj);
        obj.Transform.AttachRaw(parent, worldPositionStays);
        if (parent == null) (oldScene ?? ActiveScene).AddRoot(obj);
        else if (parent.SceneObject.SceneOf != oldScene) EngineScene.SetSceneRecursive(obj, parent.SceneObject.SceneOf);
        bool nowActive = obj.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (wasActive == nowActive) return;
        if (nowActive) Activate(obj);
        else Deactivate(obj);
    }

    /// <summary>
    /// Destroys an object and its subtree at once: disable callbacks (children first), then
    /// destroy callbacks (children first); it leaves the hierarchy inside the call.
    /// </summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.Destroyed || obj.BeingDestroyed) return;
        if (!obj.InWorld)
        {
            obj.Transform.AttachRaw(null, false);
            MarkDestroyed(obj);
            return;
        }
        var subtree = new List<SceneObject>();
        CollectAll(obj, subtree);
        foreach (var o in subtree) o.BeingDestroyed = true;
        Deactivate(obj);
        for (int i = subtree.Count - 1; i >= 0; i--)
        {
            var o = subtree[i];
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.Destroyed) continue;
                if (c is Behaviour b) Tasks.StopAll(b);
                if (c.Awoken)
                {
                    try { c.OnDestroy(); }
                    catch (Exception e) { ReportCallbackError(c, "OnDestroy", e); }
                }
            }
        }
        if (obj.Transform.Parent == null) obj.SceneOf?.RemoveRoot(obj);
        else obj.Transform.AttachRaw(null, false);
        foreach (var o in subtree) MarkDestroyed(o);
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.Destroyed = true;
        o.SceneOf = null;
        foreach (var c in o.ComponentList)
        {
            if (!c.Destroyed && c is Behaviour) _deadBehaviours++;
            c.Destroyed = true;
        }
        foreach (var child in o.Transform.ChildList) if (!child.SceneObject.Destroyed) MarkDestroyed(child.SceneObject);
    }

    /// <summary>Removes a component at once; the next lookup no longer finds it.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.Destroyed) return;
        var obj = c.SceneObject;
        if (c is Behaviour b) Tasks.StopAll(b);
        if (obj.InWorld)
        {
            DisableComponent(c);
            if (c.Awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { ReportCallbackError(c, "OnDestroy", e); }
            }
        }
        if (c is Behaviour) _deadBehaviours++;
        c.Destroyed = true;
        obj.ComponentList.Remove(c);
    }

    private static void CollectAll(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.ChildList) CollectAll(child.SceneObject, into);
    }

    private void CompactIfNeeded()
    {
        if (_deadBehaviours < 64 || _deadBehaviours * 4 < _behaviours.Count) return;
        _behaviours.RemoveAll(static b => b.Destroyed);
        _updaters.RemoveAll(static b => b.Destroyed);
        _lateUpdaters.RemoveAll(static b => b.Destroyed);
        _fixedUpdaters.RemoveAll(static b => b.Destroyed);
        _deadBehaviours = 0;
    }

    /// <summary>Live behaviours (for tests and the run report).</summary>
    public int LiveBehaviourCount
    {
        get { int n = 0; foreach (var b in _behaviours) if (!b.Destroyed) n++; return n; }
    }

    /// <summary>Every live object of every loaded scene.</summary>
    public int CountLiveObjects()
    {
        int n = 0;
        foreach (var s in _scenes)
            foreach (var r in s.Roots) n += CountSubtree(r);
        return n;
    }

    private static int CountSubtree(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Transform.ChildList) n += CountSubtree(c.SceneObject);
        return n;
    }

    // ---- scenes ----

    /// <summary>Adds an empty scene after the loaded ones (map files are built into one).</summary>
    public EngineScene CreateScene(string name, string? assetPath = null)
    {
        var scene = new EngineScene(this, name, assetPath);
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>
    /// Moves objects built outside every scene (the asset loader's output) into a scene as
    /// roots, then activates them in order: all their creation callbacks run in this call.
    /// </summary>
    public void AddToScene(EngineScene scene, IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.InWorld) throw new InvalidOperationException($"'{root.Name}' is already in a scene");
            if (root.Transform.Parent != null) throw new InvalidOperationException($"'{root.Name}' is not a root");
            scene.AddRoot(root);
            EnterWorld(root);
        }
        foreach (var root in roots)
            if (root.ActiveSelf && !root.Destroyed) Activate(root);
    }

    private void EnterWorld(SceneObject obj)
    {
        obj.InWorld = true;
        foreach (var c in obj.ComponentList) Register(c);
        foreach (var child in obj.Transform.ChildList) EnterWorld(child.SceneObject);
    }

    /// <summary>Destroys every object of a scene inside the call and forgets the scene.</summary>
    public void UnloadScene(EngineScene scene)
    {
        if (scene == _scenes[0]) throw new InvalidOperationException("the first scene is never unloaded");
        foreach (var root in scene.Roots.ToArray()) Destroy(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
    }

    /// <summary>Destroys everything, the first scene last (an orderly quit).</summary>
    public void DestroyAll()
    {
        for (int i = _scenes.Count - 1; i >= 1; i--) UnloadScene(_scenes[i]);
        foreach (var root in _scenes[0].Roots.ToArray()) Destroy(root);
        Tasks.Clear();
    }

    // ---- instantiate ----

    /// <summary>
    /// Copies a template or a scene object with its subtree. The copy is named exactly like
    /// the original, keeps its active flags and local pose, and gets its creation callbacks
    /// only when it ends up active in the hierarchy.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        if (original.Destroyed) throw new InvalidOperationException($"cannot instantiate destroyed object '{original.Name}'");
        var copy = Cloner.CloneDetached(this, original);
        if (parent != null)
        {
            if (!parent.SceneObject.InWorld) throw new InvalidOperationException($"cannot instantiate under template '{parent.Name}'");
            copy.Transform.AttachRaw(parent, false);
            EngineScene.SetSceneRecursive(copy, parent.SceneObject.SceneOf);
        }
        else ActiveScene.AddRoot(copy);
        EnterWorld(copy);
        if (copy.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy)) Activate(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.CloneDetached(this, original);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        if (parent != null)
        {
            copy.Transform.AttachRaw(parent, true);
            EngineScene.SetSceneRecursive(copy, parent.SceneObject.SceneOf);
        }
        else ActiveScene.AddRoot(copy);
        EnterWorld(copy);
        if (copy.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy)) Activate(copy);
        return copy;
    }

    /// <summary>Copies an object into a new template outside every scene (no callbacks).</summary>
    public SceneObject CloneAsTemplate(SceneObject original) => Cloner.CloneDetached(this, original);

    // ---- finds ----

    /// <summary>The first active object with the name, over all scenes in load order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in _scenes)
            foreach (var root in scene.Roots)
            {
                var f = FindActive(root, name);
                if (f != null) return f;
            }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || obj.BeingDestroyed) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.ChildList)
        {
            var f = FindActive(child.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The object at a slash path from a root ("Root/Child"); inactive objects included.</summary>
    public SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in _scenes)
            foreach (var root in scene.Roots)
            {
                if (root.Name != rootName || root.BeingDestroyed) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t != null) return t.SceneObject;
            }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in EnumerateActive())
            if (obj.Tag == tag) return obj;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var obj in EnumerateActive())
            if (obj.Tag == tag) list.Add(obj);
        return list;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var obj in EnumerateActive())
        {
            var c = obj.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var obj in EnumerateActive()) obj.GetComponents(list);
        return list;
    }

    /// <summary>Active objects in hierarchy order: scenes in load order, roots, depth-first.</summary>
    public IEnumerable<SceneObject> EnumerateActive()
    {
        var stack = new Stack<SceneObject>();
        foreach (var scene in _scenes.ToArray())
        {
            for (int r = 0; r < scene.Roots.Count; r++)
            {
                stack.Push(scene.Roots[r]);
                while (stack.Count > 0)
                {
                    var o = stack.Pop();
                    if (!o.ActiveInHierarchy || o.BeingDestroyed) continue;
                    yield return o;
                    var children = o.Transform.ChildList;
                    for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
                }
            }
        }
    }
}

/// <summary>A per-world facility that wants to know its world when it is created.</summary>
public interface IWorldService
{
    void Attach(World world);
}
