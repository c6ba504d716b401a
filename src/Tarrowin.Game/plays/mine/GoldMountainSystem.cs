/*
 * Owns the list of dropped chunks and gems and drives them through their states. Ore arrives by
 * CreateGold, which just queues it; Update turns queued entries into pooled models, advances the
 * list, then removes and shuts whatever has reached its destroy state. Gems skip the queue and
 * join the list at once. Shut empties everything when the play ends.
 */
using System.Numerics;
using Tarrowin.Engine.Mathematics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// What broken mine stones leave on the ground: the ore chunks (queued and spawned at most 20 a
/// frame) and the gems, all under one "GoldRoot" object. Nothing of it is saved: leaving the map
/// drops it all.
/// </summary>
public sealed class GoldMountainSystem : Singleton<GoldMountainSystem>
{
    public const string ChunkPool = "Stone_Gold";
    public int goldFrameCount = 20;

    private readonly List<GoldMountain> _goldMountainList = new(200);
    private readonly List<GoldMountain> _delGold = [];
    private readonly Queue<GoldInfo> _cacheGold = new();
    private SceneObject? _goldRoot;

    /// <summary>The chunks and gems on the ground.</summary>
    public IReadOnlyList<GoldMountain> OnGround => _goldMountainList;

    /// <summary>Chunks still waiting to appear.</summary>
    public int QueuedCount => _cacheGold.Count;

    public void Init() { }

    public void CreateGold(Vector3 pos, int price) => _cacheGold.Enqueue(new GoldInfo(pos, price));

    /// <summary>
    /// Returns the gem without starting it: the caller must call Init, or it stays in its first
    /// state and cannot be picked, and must set StoneType, or HasGemOnGround will not match its
    /// kind. A missing row or pool still gives a listed gem, but one with no model.
    /// </summary>
    public Gem CreateGem(Vector3 pos, int id)
    {
        var row = GameEntry.DataTable?.GetDataTable<TBAddition>()?.GetDataRow(id);
        var gem = new Gem { ID = id, Row = row };
        if (row != null && SimplePool.Instance.GetPool(row.Prefab) is { } pool)
        {
            var go = pool.Spawn(true);
            go.Transform.SetParent(GetGoldRoot().Transform, false);
            go.Transform.Position = pos;
            go.Transform.Rotation = Quaternion.Identity;
            gem.GO = go;
        }
        _goldMountainList.Add(gem);
        return gem;
    }

    public List<Gem> GetGems()
    {
        var gems = new List<Gem>();
        foreach (var g in _goldMountainList)
            if (g is Gem gem) gems.Add(gem);
        return gems;
    }

    /// <summary>A gem of <paramref name="kind"/> lies on the ground, not yet picked.</summary>
    public bool HasGemOnGround(StoneType kind)
    {
        foreach (var g in _goldMountainList)
            if (g is Gem gem && gem.StoneType == kind && !gem.IsDestory()) return true;
        return false;
    }

    public SceneObject GetGoldRoot()
    {
        // The cached root may have been destroyed along with its world, so it is checked on each
        // call, then looked up by name, and created if neither finds it.
        if (!_goldRoot.IsAlive()) _goldRoot = World.Current.Find("GoldRoot") ?? new SceneObject("GoldRoot");
        return _goldRoot!;
    }

    internal void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Spreads the cost of a large drop over frames: 45 queued chunks appear as 20, 20 and 5.
        // New chunks also get their first update in the same frame.
        for (int i = 0; i < goldFrameCount && _cacheGold.Count > 0; i++) SpawanGold(_cacheGold.Dequeue());
        // The index loop lets a callback run from an update add to the list, which would break a
        // foreach. Finished entries are gathered first and removed afterwards, so no entry is
        // skipped. One that finishes during its own update is shut on the next frame.
        for (int i = 0; i < _goldMountainList.Count; i++)
        {
            var g = _goldMountainList[i];
            if (g.IsDestory()) _delGold.Add(g);
            else g.Update(elapseSeconds, realElapseSeconds);
        }
        if (_delGold.Count == 0) return;
        foreach (var g in _delGold)
        {
            _goldMountainList.Remove(g);
            g.Shut();
        }
        _delGold.Clear();
    }

    private void SpawanGold(GoldInfo info)
    {
        var chunk = new GoldMountain { Price = info.price };
        if (SimplePool.Instance.GetPool(ChunkPool) is { } pool)
        {
            var go = pool.Spawn(true);
            go.Transform.SetParent(GetGoldRoot().Transform, false);
            go.Transform.Position = info.pos;
            go.Transform.Rotation = RandomRotation();
            chunk.GO = go;
        }
        // Runs after the model is attached and placed, since Init puts the collider, body and
        // impulse on it.
        chunk.Init();
        _goldMountainList.Add(chunk);
    }

    private static Quaternion RandomRotation()
    {
        var r = GameRandom.Source;
        return Rotations.FromEuler(r.NextSingle() * 360f, r.NextSingle() * 360f, r.NextSingle() * 360f);
    }

    public void Shut()
    {
        // Each entry is shut before the list is cleared, so that its model goes back to its pool.
        // Chunks still in the queue have no model and are dropped unpaid.
        foreach (var g in _goldMountainList) g.Shut();
        _goldMountainList.Clear();
        _delGold.Clear();
        _cacheGold.Clear();
    }
}
