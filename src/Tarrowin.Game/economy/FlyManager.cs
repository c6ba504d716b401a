using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the flights of goods and bills on the loaded map: a table of flights moved once
/// a frame along their arcs, landed with their callbacks, and all landed at once when the map
/// is left. It keeps the real manager's operations as the characters call them.
/// </summary>
public sealed class FlyManager : Singleton<FlyManager>
{
    private readonly Dictionary<int, FlyParams> _flyContainers = [];
    private readonly List<int> _delFlyContainers = [];
    private readonly Stack<FlyParams> _pool = new();
    private readonly List<FlyParams> _walk = [];
    private int _ids;

    /// <summary>How many flights are in the air.</summary>
    public int FlyingCount => _flyContainers.Count;

    public void Init() { }

    public FlyParams GetFlyParams()
    {
        var p = _pool.Count > 0 ? _pool.Pop() : new FlyParams();
        p.Clear();
        return p;
    }

    public int AddFlyParam(FlyParams param, Item? item)
    {
        param.id = ++_ids;
        param.item = item;
        if (item != null)
        {
            int older = 0;
            foreach (var (id, f) in _flyContainers)
                if (f.item == item) older = id;
            if (older != 0 && _flyContainers.Remove(older, out var dropped)) _pool.Push(dropped);
        }
        _flyContainers[param.id] = param;
        return param.id;
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (_flyContainers.Count == 0) return;
        // A landing callback may start a new flight: walk a snapshot.
        _walk.Clear();
        foreach (var f in _flyContainers.Values) _walk.Add(f);
        foreach (var f in _walk)
        {
            if (f.success) continue;
            if (f.delayDruation > 0)
            {
                f.delayTimer += elapseSeconds;
                if (f.delayTimer < f.delayDruation) continue;
            }
            if (f.timer == 0) f.startBack?.Invoke();
            f.timer += elapseSeconds;
            float t = f.druation <= 0 || f.timer >= f.druation ? 1f : f.timer / f.druation;
            if (!f.trans.IsAlive()) continue;
            f.trans!.Position = f.PointAt(t);
            if (t < 1f) continue;
            f.success = true;
            _delFlyContainers.Add(f.id);
            f.callBack?.Invoke();
        }
        _walk.Clear();
        foreach (var id in _delFlyContainers)
            if (_flyContainers.Remove(id, out var done)) _pool.Push(done);
        _delFlyContainers.Clear();
    }

    public void Shut()
    {
        _walk.Clear();
        foreach (var f in _flyContainers.Values) _walk.Add(f);
        foreach (var f in _walk)
        {
            if (!f.trans.IsAlive()) continue;
            f.trans!.Position = f.PointAt(1f);
            f.success = true;
            f.callBack?.Invoke();
        }
        _walk.Clear();
        foreach (var f in _flyContainers.Values) _pool.Push(f);
        _flyContainers.Clear();
        _delFlyContainers.Clear();
    }
}
