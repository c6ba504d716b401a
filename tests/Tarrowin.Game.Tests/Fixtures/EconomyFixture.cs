using BrenvoGames;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Game.Tests;

/// <summary>
/// Map 1 of the real data with its first point unlocked (orchard, juice bar, table A, register,
/// bin), no customers coming on their own, and small builders for buildings and seats made in
/// code, so each rule is shown on a fixture of its own size.
/// </summary>
public sealed class EconomyRun : IDisposable
{
    public WorldRun Run { get; } = new();
    private static int _ids = 39000;

    public EconomyRun(bool unlockFirstPoint = true)
    {
        SpawnerManager.Instance.SpawnCustomers = false;
        if (unlockFirstPoint) Run.Scene.GMUnlockById(10001);
        Run.Seconds(0.1f);
    }

    public Scene Scene => Run.Scene;
    public Player Player => Run.Scene.GetPlayer()!;

    public void Seconds(float s) => Run.Seconds(s);

    public void Frames(int n, Action? each = null)
    {
        for (int i = 0; i < n; i++)
        {
            each?.Invoke();
            Run.World.RunFrame(GameRun.Frame);
        }
    }

    /// <summary>A kitchen of that kind with one unlocked food point per item, made inactive and woken once its fields are set.</summary>
    public static Kitchen Kitchen(CookType type, params int[] foods) => Kitchen(++_ids, type, foods);

    public static Kitchen Kitchen(int id, CookType type, params int[] foods)
    {
        var go = new SceneObject("Kitchen" + id);
        go.SetActive(false);
        var spot = Child(go, "FoodPosition");
        spot.Transform.LocalPosition = new System.Numerics.Vector3(0, 1.2f, 0);
        var k = go.AddComponent<Kitchen>();
        k.BuildingId = id;
        k.BuildingType = 30000;
        k.CookType = type;
        k.FoodPosition = spot.Transform;
        k.WorkPosition = Child(go, "WorkPosition").Transform;
        foreach (var food in foods)
        {
            var point = Child(go, "Point");
            k.FoodPoints.Add(new FoodPoint { Point = point.Transform, Foods = Child(point, "Pile").Transform, FoodId = food });
        }
        go.SetActive(true);
        foreach (var p in k.FoodPoints) p.IsUnlock = true;
        return k;
    }

    /// <summary>A seat with an eating point, on no table.</summary>
    public static SitPointState Seat()
    {
        var eat = new SceneObject("Eat");
        var seat = new SitPointState { Point = new SitPoint { EatTransform = eat.Transform, SitTransform = eat.Transform }, Unlock = true };
        seat.init();
        return seat;
    }

    public static Item Good(int itemId) => Item.Spawn(itemId) ?? throw new InvalidOperationException($"no pool for item {itemId}");

    public static SceneObject Child(SceneObject parent, string name)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(parent.Transform, false);
        return c;
    }

    public void Dispose()
    {
        SpawnerManager.Instance.SpawnCustomers = true;
        Run.Dispose();
    }
}
