using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>One cost row of an offered unlock point: how it is paid and how much is still owed.</summary>
public readonly record struct GuideCost(GetItemWay Way, int Count);

/// <summary>An offered unlock point as the task hints see it.</summary>
public readonly record struct GuideOfferedPoint(int Id, IReadOnlyList<GuideCost> Costs);

/// <summary>
/// What the guidance reads of the map: the offered points with their remaining costs, a pay
/// spot's position, the dining tables' dirty seats and the kitchens' stock. Kept in one place
/// so that the guide's rules do not depend on how the map's progression record stores them;
/// tests replace the readers.
/// </summary>
public static class GuideWorld
{
    private static readonly List<GuideOfferedPoint> Offered = [];
    private static readonly IReadOnlyList<GuideCost> NoCost = [];

    /// <summary>The offered points in the record's order, already-unlocked points included.</summary>
    public static Func<IReadOnlyList<GuideOfferedPoint>> OfferedPoints = ReadOfferedPoints;

    /// <summary>The ids the map has unlocked.</summary>
    public static Func<IReadOnlyList<int>> UnlockedPoints = ReadUnlockedPoints;

    /// <summary>The world position of an unlock point's pay spot.</summary>
    public static Func<int, Vector3> PointPosition = ReadPointPosition;

    /// <summary>The map's building of that id when it is unlocked (dining tables and kitchens are asked for).</summary>
    public static Func<int, Building?> UnlockedBuilding = ReadUnlockedBuilding;

    /// <summary>Whether a good can be fetched now: false while every shown farm that grows it is withered.</summary>
    public static Func<int, bool> GoodCanBeHad = ReadGoodCanBeHad;

    static GuideWorld() => ResetRegistry.Register(typeof(GuideWorld), ResetForTests);

    internal static void ResetForTests()
    {
        OfferedPoints = ReadOfferedPoints;
        UnlockedPoints = ReadUnlockedPoints;
        PointPosition = ReadPointPosition;
        UnlockedBuilding = ReadUnlockedBuilding;
        PointerIcon = ReadPointerIcon;
        GoodCanBeHad = ReadGoodCanBeHad;
    }

    // One reused cost list per offered point: the check runs on a timer and allocates nothing.
    private static readonly List<List<GuideCost>> CostLists = [];

    private static IReadOnlyList<GuideOfferedPoint> ReadOfferedPoints()
    {
        Offered.Clear();
        var data = ProcedureMain.Current?.GetGame()?.CurrentLockingData;
        if (data == null) return Offered;
        foreach (var (key, rows) in data.currentLockList)
        {
            if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) continue;
            if (CostLists.Count <= Offered.Count) CostLists.Add([]);
            var costs = CostLists[Offered.Count];
            costs.Clear();
            foreach (var row in rows) costs.Add(new GuideCost(row.Way, row.Count));
            Offered.Add(new GuideOfferedPoint(id, costs));
        }
        return Offered;
    }

    private static readonly List<int> NoIds = [];

    private static IReadOnlyList<int> ReadUnlockedPoints() =>
        (IReadOnlyList<int>?)ProcedureMain.Current?.GetGame()?.CurrentLockingData?.UnlockedList ?? NoIds;

    /// <summary>Runs the readers' set-up at a map's start rather than inside the first check.</summary>
    public static void Warm() => _ = Offered.Count;

    private static Building? ReadUnlockedBuilding(int id)
    {
        var scene = ProcedureMain.Current?.GetGame()?.GetScene();
        return scene != null && scene.IsUnlockBuilding(id) && scene.GetBuildingById(id) is { } b && b.IsAlive() ? b : null;
    }

    // A good no shown farm grows comes from elsewhere (a factory, the pier, a delivery): it counts as at hand.
    private static bool ReadGoodCanBeHad(int itemId)
    {
        var scene = ProcedureMain.Current?.GetGame()?.GetScene();
        if (scene == null) return true;
        bool grown = false;
        foreach (var building in scene.GetAllBuilding().Values)
        {
            if (building is not Farm farm || farm.ProductItemId != itemId || !farm.IsAlive() || !farm.SceneObject.ActiveInHierarchy) continue;
            if (farm.healthState == HealthState.healthy) return true;
            grown = true;
        }
        return !grown;
    }

    private static Vector3 ReadPointPosition(int id) => UnLockManager.Instance.GetPointV3ById(id);

    /// <summary>
    /// Whether a hired cashier mans one of the map's registers, or is on the way to it or taking
    /// it: the checkout then starts without the player behind the register.
    /// </summary>
    public static bool CashierAtRegister()
    {
        var scene = ProcedureMain.Current?.GetGame()?.GetScene();
        if (scene == null || !scene.BuildsByType.TryGetValue(SpawnerManager.CASH_TYPE, out var registers)) return false;
        foreach (var register in registers)
        {
            if (!register.IsAlive() || !register.SceneObject.ActiveInHierarchy) continue;
            var post = register.ChargedManager;
            if (post.Worker is Cashier || post.StayCharged is Cashier || post.WorkerIsOnTheWay) return true;
        }
        return false;
    }

    /// <summary>Whether the seat is dirty and nobody cleans it yet.</summary>
    public static bool IsDirty(SitPointState seat) => seat.State == CleanState.CS_DIRTY;

    /// <summary>
    /// True when the table has unlocked seats and every one of them is dirty. A table without
    /// unlocked seats has nothing to clean, so it is not "all dirty".
    /// </summary>
    public static bool IsAllDirty(DiningTable table)
    {
        int unlocked = 0;
        foreach (var seat in table.SitStates)
        {
            if (!seat.Unlock) continue;
            unlocked++;
            if (!IsDirty(seat)) return false;
        }
        return unlocked > 0;
    }

    /// <summary>The first unlocked seat that is dirty and not being cleaned, or null.</summary>
    public static SitPointState? GetDirtySit(DiningTable table)
    {
        foreach (var seat in table.SitStates)
            if (seat.Unlock && seat.State == CleanState.CS_DIRTY && !seat.IsBusy) return seat;
        return null;
    }

    /// <summary>Where a customer of the seat eats (the seat's own position without an eating point).</summary>
    public static Vector3 EatPosition(SitPointState seat)
    {
        if (seat.Point?.EatTransform is { } eat && eat.IsAlive()) return eat.Position;
        if (seat.Point?.SitTransform is { } sit && sit.IsAlive()) return sit.Position;
        return seat.table.IsAlive() ? seat.table!.Transform.Position : Vector3.Zero;
    }

    // ---- what the guide's pointer shows ----

    /// <summary>The pointer's picture for a place that is locked (and for nothing else).</summary>
    public const string LockedIcon = "Icon/main_unlock_icon";
    public const string CookIcon = "Icon/cook";
    public const string CleanIcon = "Icon/cleanner";
    public const string RegisterIcon = "Icon/main_cashier_icon";

    /// <summary>How near a station's point the guided place must be to stand for it, in metres.</summary>
    public const float PointReach = 1.6f;

    /// <summary>
    /// The picture of what waits at a guided place, for the guide's pointer: a pay spot shows
    /// what it buys (its own icon, the padlock only when it has none), a kitchen's food slot the
    /// good that goes in, its counter the cooking pan, a farm the good it grows, a register the
    /// till, a dining table the broom. None when nothing of the map stands there.
    /// </summary>
    public static Func<Vector3, string?> PointerIcon = ReadPointerIcon;

    private static string? ReadPointerIcon(Vector3 point)
    {
        if (TradeArea.NearestLive(point, PointReach) is { } spot) return spot.IconName.Length > 0 ? spot.IconName : LockedIcon;
        var scene = ProcedureMain.Current?.GetGame()?.GetScene();
        if (scene == null) return null;
        string? best = null;
        float bestDistance = float.MaxValue;
        void Consider(Vector3 at, float reach, string? icon)
        {
            float d = Flat(at - point);
            if (icon != null && d <= reach && d < bestDistance) { best = icon; bestDistance = d; }
        }
        foreach (var building in scene.GetAllBuilding().Values)
        {
            // A building just unlocked is still rising into view: what it offers is already there.
            if (!building.IsAlive() || (!building.SceneObject.ActiveInHierarchy && !scene.IsUnlockBuilding(building.BuildingId))) continue;
            switch (building)
            {
                case Kitchen kitchen:
                    foreach (var slot in kitchen.FoodPoints)
                        if (slot.Point is { } at && at.IsAlive()) Consider(at.Position, PointReach, ItemIcon(slot.FoodId));
                    if (kitchen.WorkPosition is { } work && work.IsAlive()) Consider(work.Position, PointReach, CookIcon);
                    break;
                case Farm farm: Consider(farm.Transform.Position, 3f, ItemIcon(farm.ProductItemId)); break;
                case CashRigster register:
                    Consider(register.Transform.Position, 2.5f, RegisterIcon);
                    if (register.WorkPonit is { } till && till.IsAlive()) Consider(till.Position, PointReach, RegisterIcon);
                    break;
                case DiningTable table: Consider(table.Transform.Position, 2.5f, CleanIcon); break;
            }
        }
        return best;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    private static string? ItemIcon(int itemId) =>
        GameEntry.DataTable?.GetDataTable<TBItemBase>()?.GetDataRow(itemId) is { Icon.Length: > 0 } row ? "Icon/" + row.Icon : null;
}
