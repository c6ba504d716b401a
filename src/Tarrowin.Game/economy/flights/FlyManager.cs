using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The flights of goods, dishes and bills on the loaded map. Every flight is one pooled record
/// in one table; the scene ticks the manager first in its frame, which moves every flight along
/// its arc and lands those whose time is up, running their callbacks. Leaving the map lands
/// every flight at once.
/// </summary>
public sealed class FlyManager : Singleton<FlyManager>
{
    private readonly Dictionary<int, FlyParams> _flyContainers = [];
    private readonly List<int> _delFlyContainers = [];
    private readonly Stack<FlyParams> _pool = new();
    private readonly List<FlyParams> _walk = [];
    private int _ids;

    /// <summary>How many flights are in the table.</summary>
    public int FlyingCount => _flyContainers.Count;

    public void Init() { }

    public FlyParams GetFlyParams()
    {
        var p = _pool.Count > 0 ? _pool.Pop() : new FlyParams();
        p.Clear();
        return p;
    }

    // A record back in the pool lets go of what it moved and its callbacks: those hold the
    // map's objects, which would otherwise outlive the map for as long as the record idles.
    private void Recycle(FlyParams p)
    {
        p.Clear();
        _pool.Push(p);
    }

    /// <summary>Registers a flight; a flight of the same good still in the table is dropped without its callback.</summary>
    public int AddFlyParam(FlyParams param, Item? item)
    {
        param.id = ++_ids;
        param.item = item;
        param.recycles = param.trans.IsAlive() ? SPool.RecycleCount(param.trans!.SceneObject) : 0;
        if (item != null)
        {
            int older = 0;
            foreach (var (id, f) in _flyContainers)
                if (f.item == item && f != param) older = id;
            if (older != 0 && _flyContainers.Remove(older, out var dropped))
            {
                _delFlyContainers.Remove(older);
                Recycle(dropped);
            }
        }
        _flyContainers[param.id] = param;
        return param.id;
    }

    /// <summary>Whether a flight of that id is in the table.</summary>
    public bool HasFlight(int id) => _flyContainers.ContainsKey(id);

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (_flyContainers.Count == 0) return;
        // A landing callback may start a new flight: the walk goes over a snapshot.
        _walk.Clear();
        foreach (var f in _flyContainers.Values) _walk.Add(f);
        for (int i = 0; i < _walk.Count; i++)
        {
            var f = _walk[i];
            if (f.success || !_flyContainers.ContainsKey(f.id) || _flyContainers[f.id] != f) continue;
            if (f.trans.IsAlive() && SPool.RecycleCount(f.trans!.SceneObject) != f.recycles)
            {
                // The object went back to its pool in flight (and may already serve elsewhere):
                // the flight ends there, without landing.
                f.success = true;
                _delFlyContainers.Add(f.id);
                continue;
            }
            if (!f.trans.IsAlive())
            {
                // The object went away in flight (its building was destroyed, the pool cleared):
                // nothing can land, so the record goes; its callback is not run.
                Log.Error($"flight {f.id} lost its object before landing; dropped");
                f.success = true;
                _delFlyContainers.Add(f.id);
                continue;
            }
            if (f.delayDruation > 0)
            {
                f.delayTimer += elapseSeconds;
                if (f.delayTimer < f.delayDruation) continue;
            }
            if (f.timer == 0) f.startBack?.Invoke();
            f.timer += elapseSeconds;
            float t = f.druation <= 0 || f.timer >= f.druation ? 1f : f.timer / f.druation;
            f.trans!.Position = f.PointAt(t);
            if (t < 1f) continue;
            f.success = true;
            _delFlyContainers.Add(f.id);
            f.callBack?.Invoke();
        }
        _walk.Clear();
        foreach (var id in _delFlyContainers)
            if (_flyContainers.Remove(id, out var done)) Recycle(done);
        _delFlyContainers.Clear();
    }

    /// <summary>Lands every flight at its end and runs its callback (flights whose object is gone are skipped), then empties the table.</summary>
    public void Shut()
    {
        _walk.Clear();
        foreach (var f in _flyContainers.Values) _walk.Add(f);
        foreach (var f in _walk)
        {
            if (f.success || !f.trans.IsAlive() || SPool.RecycleCount(f.trans!.SceneObject) != f.recycles) continue;
            f.trans!.Position = f.PointAt(1f);
            f.success = true;
            f.callBack?.Invoke();
        }
        _walk.Clear();
        // Callbacks run above may have started flights of their own: they land with the rest.
        while (_flyContainers.Count > 0)
        {
            _walk.Clear();
            foreach (var f in _flyContainers.Values) _walk.Add(f);
            _flyContainers.Clear();
            foreach (var f in _walk)
            {
                if (!f.success && f.trans.IsAlive() && SPool.RecycleCount(f.trans!.SceneObject) == f.recycles)
                {
                    f.trans!.Position = f.PointAt(1f);
                    f.success = true;
                    f.callBack?.Invoke();
                }
                Recycle(f);
            }
        }
        _walk.Clear();
        _delFlyContainers.Clear();
    }
}
