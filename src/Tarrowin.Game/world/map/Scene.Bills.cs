using System.Numerics;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

// The bills that fly to the player: they wait under one root until the player walks near them.
public sealed partial class Scene
{
    public void AddCash(SceneObject bill)
    {
        if (!_flyCashRoot.IsAlive())
        {
            _flyCashRoot = new SceneObject("FlyCashRoot");
            if (_world != null) _flyCashRoot.Transform.SetParent(_world, false);
        }
        bill.Transform.SetParent(_flyCashRoot!.Transform, true);
    }

    private void ClearCash()
    {
        if (!_flyCashRoot.IsAlive())
        {
            _flyCashRoot = null;
            return;
        }
        var root = _flyCashRoot!.Transform;
        var pool = SimplePool.Instance.GetPool(CashPool);
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var bill = root.GetChild(i).SceneObject;
            if (pool != null) pool.Recycle(bill);
            else bill.World.Destroy(bill);
        }
        _flyCashRoot!.World.Destroy(_flyCashRoot);
        _flyCashRoot = null;
    }

    /// <summary>
    /// Every 0.5 s: when a waiting bill lies within 1 m of the player (ground plane), all of them
    /// go to the player and the wallet gains their worth. The flight itself lands with the
    /// characters; until then the bills are returned to their pool at once.
    /// </summary>
    private void CheckCashUpdate(float elapseSeconds)
    {
        _cashCheckInterval += elapseSeconds;
        if (_cashCheckInterval < 0.5f) return;
        _cashCheckInterval = 0;
        if (!_flyCashRoot.IsAlive() || _flyCashRoot!.Transform.ChildCount == 0) return;
        var player = _player?.GetRoot();
        if (player == null) return;
        var root = _flyCashRoot.Transform;
        var p = player.Position;
        bool near = false;
        for (int i = 0; i < root.ChildCount && !near; i++)
        {
            var b = root.GetChild(i).Position;
            near = new Vector2(b.X - p.X, b.Z - p.Z).Length() < BillPickUpDistance;
        }
        if (!near) return;
        int k = root.ChildCount;
        var pool = SimplePool.Instance.GetPool(CashPool);
        for (int i = k - 1; i >= 0; i--)
        {
            var bill = root.GetChild(i).SceneObject;
            if (pool != null) pool.Recycle(bill);
            else bill.World.Destroy(bill);
        }
        int bigEater = _game?.CurrentLockingData?.GetLastUnlockBase()?.BigEaterValue ?? 0;
        int divisor = (Game.GetConstInt(ConstId.BigEaterPortions) ?? 0) * 2;
        if (divisor > 0)
        {
            CurrencyModule.Instance.AddCurrency(CurrencyType.Cash, k * (bigEater / divisor), CostType.GAD_BIGEAT);
            // The bills lay unstored: the wallet that took them is saved at this frame's end, not with the wallet's own save seconds later.
            Global.Instance.SaveTogether();
        }
        else Log.Error("constant 33 is missing or 0: picked-up bills pay nothing");
        SoundVolumeModule.Instance.PlaySound(43, SoundVolumeModule.SceneGroup, false, 0);
    }
}
