using System.Numerics;

namespace BrenvoGames;

/// <summary>
/// Where the player stands when a map is entered and where the transfer between the restaurant
/// and the mine puts it, from the map's stage row; and the saved flag of the player being in the mine.
/// </summary>
public sealed class GetPlayerPostionManager : Singleton<GetPlayerPostionManager>
{
    public enum PostionType
    {
        Starting = 0,
        Restaurant = 1,
        Mine = 2,
    }

    public const string MineKey = "OrrilanePlayerIsRestaurant";

    private Dictionary<PostionType, Vector3> _playerPostion = [];
    private bool _isMine;
    private bool _hasMine;

    internal void Init()
    {
        _playerPostion = [];
        int map = ProcedureMain.Current?.GetGame()?.GetScene()?.SceneId ?? Global.Instance.CurrentSceneId;
        var row = GameEntry.DataTable?.GetDataTable<TBStageBase>()?.GetDataRow(map);
        _playerPostion[PostionType.Starting] = row?.BirthPointValue ?? Vector3.Zero;
        _playerPostion[PostionType.Restaurant] = row?.TransferPointResValue ?? Vector3.Zero;
        _playerPostion[PostionType.Mine] = row?.TransferPointMineValue ?? Vector3.Zero;
        _hasMine = row?.TransferPointMineValue != null;
        DeserilizeItem();
        // A map without a mine point has no mine: the player enters at its birth point.
        if (_isMine && !_hasMine) SetPlayerPostionType(false);
    }

    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void Shut() { }

    public Vector3 GetPlayerEnterGamePos() => _isMine ? GetPlayerPostion(PostionType.Mine) : GetPlayerPostion(PostionType.Starting);

    public Vector3 GetPlayerPostion() => _isMine ? GetPlayerPostion(PostionType.Mine) : GetPlayerPostion(PostionType.Restaurant);

    public Vector3 GetPlayerPostion(PostionType type) => _playerPostion.TryGetValue(type, out var p) ? p : Vector3.Zero;

    public bool PlayerInMine() => _isMine;

    internal void SetPlayerPostionType(bool isMine)
    {
        if (isMine == _isMine) return;
        _isMine = isMine;
        SerilizeItem();
    }

    /// <summary>
    /// The transfer between the restaurant and the mine: the player stops and the camera holds
    /// still; a second later the player is carried to the other end (<paramref name="arrived"/>
    /// runs there), and 0.6 s after that the camera follows again, once <paramref name="settled"/> has run.
    /// </summary>
    public void Transfer(Player player, Action? arrived, Action? settled)
    {
        player.BreakOffWork();
        player.StopMove();
        var cameras = CameraManager.Instance;
        cameras.AutoFollow = true;
        var timers = TimerManager.Instance;
        timers.AddDeltaTimer(1f, 1, 1f, () =>
        {
            if (PlayerInMine()) player.LeaveMountainArea();
            else player.EnterMountainArea();
            player.PlayAction("Idle", true, 1f);
            player.SetPosition(GetPlayerPostion());
            arrived?.Invoke();
            timers.AddDeltaTimer(0.6f, 1, 0.6f, () =>
            {
                settled?.Invoke();
                cameras.AutoFollow = false;
            });
        });
    }

    internal void SerilizeItem() => Global.Instance.SetBoolCache(MineKey, _isMine);

    public void DeserilizeItem() => _isMine = Global.Instance.GetBoolCache(MineKey, false);
}
