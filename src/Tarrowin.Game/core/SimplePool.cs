using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The registry of object pools by name; one pool per name, the first request wins.</summary>
public sealed class SimplePool
{
    private static SimplePool? _instance;
    private readonly Dictionary<string, SPool> _pools = new(StringComparer.Ordinal);

    // Pools made with a template still to build, in the order they were made.
    private readonly List<SPool> _unbuilt = [];
    private int _nextUnbuilt;

    public static SimplePool Instance => _instance ??= new SimplePool();

    static SimplePool() => ResetRegistry.Register(typeof(SimplePool), ResetForTests);

    internal static void ResetForTests()
    {
        _instance = null;
        SPool.ResetRecycleCounts();
    }

    public IReadOnlyDictionary<string, SPool> Pools => _pools;

    /// <summary>
    /// Makes a pool whose template is built when it is first needed (the first spawn, or a look at
    /// <see cref="SPool.Template"/>) or by <see cref="BuildTemplates"/>, whichever comes first: the
    /// start builds only what its first map uses.
    /// </summary>
    public void CreatePool(string poolName, Func<SceneObject> template, int maxSize, Transform root)
    {
        if (_pools.ContainsKey(poolName)) return;
        var pool = new SPool(poolName, template, maxSize, root);
        _pools[poolName] = pool;
        _unbuilt.Add(pool);
    }

    /// <summary>
    /// Builds the templates of up to <paramref name="most"/> pools that have not needed theirs
    /// yet, in the order the pools were made, so that a first spawn in play builds nothing.
    /// Returns how many it built.
    /// </summary>
    public int BuildTemplates(int most)
    {
        int built = 0;
        while (built < most && _nextUnbuilt < _unbuilt.Count)
        {
            var pool = _unbuilt[_nextUnbuilt++];
            if (pool.TemplateBuilt) continue;
            _ = pool.Template;
            built++;
        }
        if (_nextUnbuilt >= _unbuilt.Count && _unbuilt.Count > 0)
        {
            _unbuilt.Clear();
            _nextUnbuilt = 0;
        }
        return built;
    }

    /// <summary>Pools whose template is still to build.</summary>
    public int UnbuiltTemplates
    {
        get
        {
            int n = 0;
            for (int i = _nextUnbuilt; i < _unbuilt.Count; i++) if (!_unbuilt[i].TemplateBuilt) n++;
            return n;
        }
    }

    public void CreatePool(string poolName, SceneObject template, int initialCount, int maxSize, Transform root)
    {
        if (_pools.ContainsKey(poolName)) return;
        _pools[poolName] = new SPool(poolName, template, initialCount, maxSize, root);
    }

    /// <summary>Makes the pool of that name anew from <paramref name="template"/>, dropping one whose template is gone.</summary>
    public void ReplacePool(string poolName, SceneObject template, int initialCount, int maxSize, Transform root) =>
        _pools[poolName] = new SPool(poolName, template, initialCount, maxSize, root);

    public SPool? GetPool(string poolName) => _pools.TryGetValue(poolName, out var p) ? p : null;
}

/// <summary>
/// One pool of copies of a template. Idle copies wait under the root (whose subtree is hidden),
/// keyed by their identity; recycling never deactivates and never resets the scale.
/// </summary>
public sealed class SPool
{
    private static readonly Dictionary<int, int> s_recycles = [];

    /// <summary>How often an object has gone back to a pool: a user that noted it can tell the object was taken from it since.</summary>
    public static int RecycleCount(SceneObject go) => s_recycles.TryGetValue(go.InstanceId, out var n) ? n : 0;

    internal static void ResetRecycleCounts() => s_recycles.Clear();

    // Idle objects in the order they became idle; the set makes the idle test constant-time.
    private readonly Dictionary<int, LinkedListNode<SceneObject>> _gameObjects = [];
    private readonly LinkedList<SceneObject> _idleOrder = new();
    private readonly int _maxSize;
    private readonly Transform _root;

    public SPool(string poolName, SceneObject template, int initialCount, int maxSize, Transform root)
    {
        PoolName = poolName;
        _template = template;
        _maxSize = maxSize;
        _root = root;
        for (int i = 0; i < initialCount; i++) AddIdle(MakeCopy());
    }

    /// <summary>A pool whose template is built by <paramref name="template"/> when it is first needed.</summary>
    public SPool(string poolName, Func<SceneObject> template, int maxSize, Transform root)
    {
        PoolName = poolName;
        _build = template;
        _maxSize = maxSize;
        _root = root;
    }

    private SceneObject? _template;
    private Func<SceneObject>? _build;

    public string PoolName { get; }

    /// <summary>The template the copies are made from (the day/night tint changes its shared material); built here when it is first needed.</summary>
    public SceneObject Template
    {
        get
        {
            if (_template == null)
            {
                var build = _build!;
                _build = null;
                _template = build();
            }
            return _template;
        }
    }

    /// <summary>Whether the template is built (a pool made with one, or one built since).</summary>
    public bool TemplateBuilt => _template != null;

    public int IdleCount => _gameObjects.Count;

    /// <summary>The most idle objects the pool keeps.</summary>
    public int MaxSize => _maxSize;

    public Transform Root => _root;

    private SceneObject MakeCopy()
    {
        var copy = _root.SceneObject.World.Instantiate(Template, _root);
        copy.Name = Template.Name;
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        return copy;
    }

    // Nodes of spawned objects, reused so a recycle allocates nothing once the pool has cycled.
    private readonly Stack<LinkedListNode<SceneObject>> _freeNodes = new();

    private void AddIdle(SceneObject go)
    {
        LinkedListNode<SceneObject> node;
        if (_freeNodes.TryPop(out var free)) { free.Value = go; node = free; _idleOrder.AddLast(node); }
        else node = _idleOrder.AddLast(go);
        _gameObjects[go.InstanceId] = node;
    }

    public SceneObject Spawn(bool active)
    {
        SceneObject go;
        while (true)
        {
            if (_idleOrder.First == null) { go = MakeCopy(); break; }
            var first = _idleOrder.First;
            go = first.Value;
            _idleOrder.RemoveFirst();
            first.Value = null!;
            _freeNodes.Push(first);
            _gameObjects.Remove(go.InstanceId);
            if (go.IsAlive()) break; // an idle copy destroyed with its parent scene is dropped
        }
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Makes idle copies until <paramref name="idle"/> of them wait (at most the pool's most idle),
    /// so the spawns of a use that is sure to come (a pile growing to its full size) make none then.
    /// </summary>
    public void WarmTo(int idle)
    {
        int want = Math.Min(idle, _maxSize);
        while (_gameObjects.Count < want) AddIdle(MakeCopy());
    }

    public void Recycle(SceneObject? go)
    {
        // An object destroyed, or recycled from its own disable or destroy callback while its
        // map goes away, would sit dead under the root and count as idle.
        if (go == null || !go.IsAlive() || go.IsBeingDestroyed || _gameObjects.ContainsKey(go.InstanceId)) return;
        // Whatever still used the object (a flight, say) sees it was handed back.
        s_recycles[go.InstanceId] = RecycleCount(go) + 1;
        if (_gameObjects.Count >= _maxSize)
        {
            go.World.Destroy(go);
            return;
        }
        go.Transform.SetParent(_root, true);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        AddIdle(go);
    }
}
