using System.Globalization;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The progression figures of the run report, kept for every map when it is left (the report
/// is written after the game has stopped and the records are emptied): the unlocked points of
/// each map in unlock order, the points offered on the last map played, what has been paid
/// into those offered spots so far, and the buildings that were shown.
/// </summary>
public static class ProgressFigures
{
    private static readonly SortedDictionary<int, int[]> Unlocked = [];
    private static readonly SortedDictionary<int, int[]> Shown = [];
    private static int[] _offered = [];
    private static int _paid;

    static ProgressFigures() => ResetRegistry.Register(typeof(ProgressFigures), ResetForTests);

    /// <summary>Takes the figures of the map being left, or of the map still played when the report is read.</summary>
    internal static void Keep(Scene scene, LockingData? record)
    {
        if (record == null) return;
        Unlocked[scene.SceneId] = [.. record.UnlockedList];
        var offered = new List<int>();
        foreach (var key in record.currentLockList.Keys)
            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) offered.Add(id);
        _offered = [.. offered];
        _paid = PaidInto(record);
        if (!scene.IsCompelted) return;
        var shown = new List<int>();
        foreach (var (id, building) in scene.GetAllBuilding())
            if (building.IsAlive() && building.SceneObject.ActiveInHierarchy) shown.Add(id);
        shown.Sort();
        Shown[scene.SceneId] = [.. shown];
    }

    /// <summary>Cash and ore already paid into the offered points of a record: each row's table cost less what it still owes.</summary>
    public static int PaidInto(LockingData record)
    {
        var (cash, ore) = record.PaidIn();
        return cash + ore;
    }

    private static void Refresh()
    {
        var game = ProcedureMain.Current?.GetGame();
        if (game is { IsStop: false } && game.GetScene() is { } scene) Keep(scene, game.CurrentLockingData);
    }

    /// <summary>Every map's unlocked points, map by map, each in unlock order.</summary>
    public static int[] UnlockedPoints()
    {
        Refresh();
        return [.. Unlocked.Values.SelectMany(v => v)];
    }

    public static int[] OfferedPoints()
    {
        Refresh();
        return _offered;
    }

    public static int PaidIntoOpenSpots()
    {
        Refresh();
        return _paid;
    }

    /// <summary>For each map played, the ids of its buildings shown when it was last left.</summary>
    public static Dictionary<string, int[]> ShownBuildings()
    {
        Refresh();
        return Shown.ToDictionary(p => p.Key.ToString(CultureInfo.InvariantCulture), p => p.Value);
    }

    internal static void ResetForTests()
    {
        Unlocked.Clear();
        Shown.Clear();
        _offered = [];
        _paid = 0;
    }
}
