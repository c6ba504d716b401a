using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The autoplayer's trips to the mine, through the main screen's transfer button: when the mine
/// guide asks for it, and later now and then on a map with a mine. In the mine it takes the player
/// boost, mines stones for ore (what the guide asks, or a mine upgrade's price), buys the upgrade
/// at its sign, feeds the furnace the rest, collects the ingots, raises the furnace when the cash
/// allows, and goes back with the transfer button once that is done or the trip has lasted long
/// enough.
/// </summary>
public sealed partial class Autoplayer
{
    // A trip to the mine after the guide's first one, every this long on a map with a mine.
    private const float MineTripEverySeconds = 1200f;
    private const float MineTripAtMostSeconds = 180f;
    private const int GuideOre = 20;

    private float _nextMineTrip = float.NegativeInfinity, _inMineSince = -1;
    private bool _guideTrip;
    private readonly List<MineTip> _signs = [];

    private static bool InMine => GetPlayerPostionManager.Instance.PlayerInMine();

    /// <summary>
    /// Whether the player should go to the mine now: the guide points at the transfer, or a trip
    /// is due. The press itself is made by <see cref="MineTransfer"/>.
    /// </summary>
    private bool MineTripDue(float now)
    {
        int step = Global.Instance.GuideStape;
        if (step == GuideStapes.ClickTransfer) return true;
        if (step < GuideStapes.MineDone) return false;
        // A mine already known (the guide's trip was made before) is visited a while from now.
        if (float.IsNegativeInfinity(_nextMineTrip)) _nextMineTrip = now + MineTripEverySeconds;
        return now >= _nextMineTrip;
    }

    /// <summary>Makes the next trip to the mine due at once, as if the time between trips had passed.</summary>
    internal void MakeMineTripDue() => _nextMineTrip = 0f;

    /// <summary>Presses the transfer button (there or back) when the hands are free of posts and goods.</summary>
    private bool MineTransfer(World world, Player player, float now)
    {
        if (MainScreenDebugCommands.CurrentMainForm() is not { } main || player.ChargedManager != null) return false;
        return Tap(world, main.Transfer, "MainUI.Transfer", now);
    }

    /// <summary>What to do in the mine; null once the trip is over (the transfer back is pressed).</summary>
    private (string, Vector3?)? MineChoose(World world, Scene scene, Player player, Vector3 at, float now)
    {
        if (_inMineSince < 0)
        {
            _inMineSince = now;
            // The guide's trip is kept short: its ore and back to the restaurant (the furnace waits for the next trip).
            _guideTrip = Global.Instance.GuideStape < GuideStapes.TransferBack;
            _signs.Clear();
            scene.Root?.SceneObject.GetComponentsInChildren(_signs);
        }
        int step = Global.Instance.GuideStape;
        var wallet = CurrencyModule.Instance;
        int ore = wallet.GetCurrency(CurrencyType.Ore);
        var furnace = MeltingFurnaceManager.Instance;
        bool long_ = now - _inMineSince > MineTripAtMostSeconds;

        if (MainScreenDebugCommands.CurrentMainForm() is { StrengthPlayerBtn: { } boost } && (Global.Instance.FirstStrengthPlayer || _videosPay)
            && Tap(world, boost, "MainUI.StrengthPlayerBtn", now))
            return ("boost", null);

        // The guide's ore first; then a mine upgrade's price when the player's level allows one.
        var next = GameEntry.DataTable?.GetDataTable<TBMineLevel>()?.GetDataRow(MountainSystem.Instance.MountainLevel + 1);
        bool upgradable = !_guideTrip && next != null && player.Level >= next.PlayerLvel && (GetItemWay)next.CostType == GetItemWay.Ore;
        int wantOre = step < GuideStapes.TransferBack ? GuideOre : upgradable ? next!.Cost : 0;
        if (step < GuideStapes.TransferBack || !long_ && ore < wantOre)
            if (NearestStone(at, now) is { } stone) return ("mine", stone);
        if (upgradable && ore >= next!.Cost && Sign(TipType.MineUp, now) is { } mineSign) return ("mine sign", mineSign);
        if (ore > 0 && !_guideTrip && Feed(scene, now) is { } feed) return ("furnace", feed);
        if (furnace.Store is { Shown: > 0 } store && !Avoided(store.Transform.Position, now)) return ("ingots", store.Transform.Position);
        var up = GameEntry.DataTable?.GetDataTable<TBSmelter>()?.GetDataRow(furnace.Level + 1);
        if (up != null && wallet.GetCurrency(CurrencyType.Cash) >= up.Spent + _nextSpotCash && Sign(TipType.StoveUp, now) is { } stoveSign)
            return ("furnace sign", stoveSign);
        // The furnace still smelts: a few more stones meanwhile.
        if (!long_ && !_guideTrip && furnace.Ore > 0 && furnace.OreIngot < furnace.OreIngotLimit && NearestStone(at, now) is { } more) return ("mine", more);
        return null;
    }

    /// <summary>The trip is over: back with the transfer button, and the next trip is planned.</summary>
    private (string, Vector3?) LeaveMine(World world, Player player, float now)
    {
        if (MineTransfer(world, player, now))
        {
            _nextMineTrip = now + MineTripEverySeconds;
            _inMineSince = -1;
        }
        return ("leave mine", null);
    }

    /// <summary>
    /// Where to stand to strike the nearest standing stone: a step short of it on the player's side,
    /// so the walk ends facing it (the weapon strikes only what is in front).
    /// </summary>
    private Vector3? NearestStone(Vector3 at, float now)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var m in MountainSystem.Instance.Mountains)
        {
            if (!m.IsBuild() || Avoided(m.Position, now)) continue;
            float d = Flat(m.Position - at);
            if (d < bestD) { bestD = d; best = m.Position; }
        }
        if (best is not { } stone) return null;
        _stone = stone;
        var back = at - stone;
        back.Y = 0;
        return back.LengthSquared() < 1e-6f ? stone : stone + Vector3.Normalize(back) * StrikeDistance;
    }

    // The stone struck now; a stone that does not break is avoided for a while, not only where the player stood.
    private Vector3 _stone;

    private const float StrikeDistance = 1f;

    private Vector3? Sign(TipType type, float now)
    {
        foreach (var sign in _signs)
            if (sign.IsAlive() && sign.Type == type && sign.AddTriggerPoint is { } point && point.IsAlive() && !Avoided(point.Transform.Position, now))
                return point.Transform.Position;
        return null;
    }

    private Vector3? Feed(Scene scene, float now)
    {
        var furnace = MeltingFurnaceManager.Instance;
        if (furnace.IsEnoughOre() || scene.Root?.Find("Minebuild/GoldMachine/trriger") is not { } pad || Avoided(pad.Position, now)) return null;
        return pad.Position;
    }
}
