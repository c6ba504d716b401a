using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.DataTables;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the root of play: it keeps the timer service ticking on game time, gives the
/// constant table, and hosts the waiting-task object; maps, screens and the rest of the
/// start come with the world subsystem.
/// </summary>
public sealed class Game
{
    public int SceneId;
    public float SceneTime;
    public bool IsStop;
    private Scene? _curScene;
    private static DataTable<TBConst>? _constTable;

    public void Start()
    {
        IsStop = false;
        if (IEnumeratorTool.Instance == null || !IEnumeratorTool.Instance.IsAlive())
            new SceneObject("IEnumeratorTool").AddComponent<IEnumeratorTool>();
        Log.Info($"game started on map {Global.Instance.CurrentSceneId} (maps are not built yet)");
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (IsStop) return;
        TimerManager.Instance.Update(elapseSeconds, realElapseSeconds);
    }

    public void Stop()
    {
        IsStop = true;
        TimerManager.Instance.CancelAllTimer();
        _curScene = null;
    }

    public Scene? GetScene() => _curScene;

    /// <summary>The Value text of a constant row, or "" when the table has no such row.</summary>
    public static string GetConstValue(int id)
    {
        _constTable ??= GameEntry.DataTable?.GetDataTable<TBConst>();
        return _constTable?.GetDataRow(id)?.Value ?? "";
    }

    internal static void ResetForTests() => _constTable = null;
}
