using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// What the autoplayer looks for on the map besides the restaurant's round: the video pads that
/// pay (a falling-cash pile, the cash machine's bonus) when videos pay, the meat stalls (for a
/// kitchen's meat, or once to see what they sell), and the thief, which a busy player meets now
/// and then: the bills wait on the pile until they pay for the next spot, and once nothing is left
/// to buy they are left there a while for a thief; a thief on its way to the pile finds them there
/// (a busy player does not see it coming); of the thieves that reach the money the first gets
/// away (the detective follows), the next is run down, and after that every other one. Until a
/// game has shown both ends, the player waits for a thief on its way or due soon where it can
/// be robbed: out of the mine, the plays and the spots, the bills left on the pile.
/// </summary>
public sealed partial class Autoplayer
{
    private const float LookAroundSeconds = 2f;
    // After a thief came, the pile is collected as usual for this long before it is left again.
    private const float LeaveBillsEverySeconds = 1200f;
    // The pile is left at most this long waiting for a thief.
    private const float LeaveBillsAtMostSeconds = 480f;

    private float _nextLookAround;
    private Scene? _lookedAt;
    private readonly List<SimpleTradeArea> _videoPads = [];
    private readonly List<MeatShop> _stalls = [];
    private readonly HashSet<int> _stallsTried = [];

    private float _leaveBillsSince = -1, _thiefCameAt = float.NegativeInfinity;
    private Thielf? _thiefSeen;
    private bool _chaseThief;
    private bool _thiefDecided, _thiefLeftSeen;
    private int _thievesAtThePile;

    private void LookAround(Scene scene, float now)
    {
        if (scene == _lookedAt && now < _nextLookAround) return;
        _lookedAt = scene;
        _nextLookAround = now + LookAroundSeconds;
        _videoPads.Clear();
        _stalls.Clear();
        _cloneMachines.Clear();
        if (scene.Root is not { } root) return;
        root.SceneObject.GetComponentsInChildren(_videoPads);
        root.SceneObject.GetComponentsInChildren(_stalls);
        root.SceneObject.GetComponentsInChildren(_cloneMachines);
    }

    private readonly List<CloneMachine> _cloneMachines = [];
    // The clone machine is started again at most this often.
    private const float CloneRestSeconds = 300f;

    private static bool ClonesTried => AutoplayFigures.Has(AutoplayFigures.CloneMachine);
    private static bool WineTried => AutoplayFigures.Has(AutoplayFigures.WineVat);

    /// <summary>The clone machine's pay spot while it offers the clones (free the first time, then for a video that pays).</summary>
    private (string, Vector3?)? Clones(float now)
    {
        if (now - AutoplayFigures.ClonesStartedAt < CloneRestSeconds) return null;
        foreach (var machine in _cloneMachines)
        {
            if (!machine.IsAlive() || !machine.SceneObject.ActiveInHierarchy || machine.Spot is not { IsInit: true } spot || !spot.SceneObject.ActiveInHierarchy) continue;
            if (!Global.Instance.FirstUseCloneMachine && !_videosPay || Avoided(spot.Transform.Position, now)) continue;
            return ("clones", spot.Transform.Position);
        }
        return null;
    }

    /// <summary>
    /// The wine vat asks for its recipe: the ingredients are fetched from their producers until the
    /// hands hold what it lacks (or the producers are bare), then the player walks into the vat;
    /// the finished wine is sold at the spot beside it.
    /// </summary>
    private (string, Vector3?)? Wine(Scene scene, Player player, float now)
    {
        if (GamePlayManager.Instance.TheBucket is not { } vat || !vat.IsAlive() || !vat.SceneObject.ActiveInHierarchy) return null;
        // The finished wine is sold at the spot beside the vat.
        if (vat.state == WineState.WS_GOT_WINE && vat.Spot is { } sell && sell.SceneObject.ActiveInHierarchy && !Avoided(sell.Transform.Position, now))
            return ("sell wine", sell.Transform.Position);
        if (vat.state != WineState.WS_NEED_RES || vat.NeedList.Count == 0 || Avoided(vat.Transform.Position, now)) return null;
        bool holdsSome = false, lacks = false;
        foreach (var r in vat.NeedList)
        {
            int lack = r.NeedNum - r.Num;
            if (lack <= 0) continue;
            int held = Carried(player, r.ItemId);
            holdsSome |= held > 0;
            if (held >= lack) continue;
            lacks = true;
            if (!player.IsMax() && Producer(scene, r.ItemId, now) is { } take) return ("wine goods", take);
        }
        return !lacks || holdsSome ? ("wine", vat.Transform.Position) : null;
    }

    // The errand under way: its task, its place and until when it is kept.
    private (string Task, Vector3 At, float Until)? _errand;
    private const float ErrandSeconds = 40f;
    private const float ErrandStandSeconds = 2.5f;
    private float _errandNearSince = -1;

    private (string, Vector3?) SetErrand((string Task, Vector3? At) choice, float now)
    {
        if (choice.At is { } at) _errand = (choice.Task, at, now + ErrandSeconds);
        return choice;
    }

    /// <summary>The errand under way until the player has reached it (or it has taken too long).</summary>
    private (string, Vector3?)? Errand(Vector3 at, float now)
    {
        if (_errand is not { } e) return null;
        // Done once the player has stood on the place a while (a stand-on point acts after a moment).
        if (Flat(e.At - at) > NearEnough) _errandNearSince = -1;
        else if (_errandNearSince < 0) _errandNearSince = now;
        if (now > e.Until || _errandNearSince >= 0 && now - _errandNearSince > ErrandStandSeconds || Avoided(e.At, now))
        {
            _errand = null;
            _errandNearSince = -1;
            return null;
        }
        return (e.Task, e.At);
    }

    /// <summary>A video pad that offers its amount now (only when videos pay).</summary>
    private Vector3? VideoPad(Vector3 at, float now)
    {
        if (!_videosPay) return null;
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var pad in _videoPads)
        {
            if (!pad.IsAlive() || !pad.SceneObject.ActiveInHierarchy || !pad.IsCanTakeAward) continue;
            var p = pad.Transform.Position;
            float d = Flat(p - at);
            if (d < bestD && !Avoided(p, now)) { bestD = d; best = p; }
        }
        return best;
    }

    /// <summary>The stand-on point of a shown stall selling the item (any item: -1), not avoided.</summary>
    private Vector3? StallFor(int itemId, float now, bool untriedOnly = false)
    {
        foreach (var stall in _stalls)
        {
            if (!stall.IsAlive() || !stall.SceneObject.ActiveInHierarchy || stall.TradeTrigger is not { } point || !point.IsAlive() || !point.SceneObject.ActiveInHierarchy) continue;
            if (itemId >= 0 && stall.ItemId != itemId || untriedOnly && _stallsTried.Contains(stall.ItemId)) continue;
            // A piece the wallet cannot pay is not worth the walk.
            if (CurrencyModule.Instance.GetCurrency(CurrencyType.Cash) < stall.Price) continue;
            if (Avoided(point.Transform.Position, now)) continue;
            return point.Transform.Position;
        }
        return null;
    }

    /// <summary>A stall not bought at yet this run, when the hands and the wallet have room: a player tries it once.</summary>
    private (string, Vector3?)? TryStall(Player player, float now)
    {
        if (player.IsMax()) return null;
        foreach (var stall in _stalls)
        {
            if (_stallsTried.Contains(stall.ItemId) || !stall.IsAlive() || CurrencyModule.Instance.GetCurrency(CurrencyType.Cash) < stall.Price) continue;
            if (StallFor(stall.ItemId, now, true) is { } point)
            {
                _meatWanted = 1;
                _stallVisiting = stall.ItemId;
                return ("stall", point);
            }
        }
        return null;
    }

    /// <summary>A shown stall of this map not bought at yet, or a clone machine never started.</summary>
    private bool UntriedHere()
    {
        foreach (var stall in _stalls)
            if (stall.IsAlive() && !_stallsTried.Contains(stall.ItemId) && stall.TradeTrigger is { } point && point.IsAlive() && point.SceneObject.ActiveInHierarchy)
                return true;
        if (!ClonesTried)
            foreach (var machine in _cloneMachines)
                if (machine.IsAlive() && machine.Spot is { IsInit: true }) return true;
        return false;
    }

    private void RestStall(int itemId, float now)
    {
        foreach (var stall in _stalls)
            if (stall.IsAlive() && stall.ItemId == itemId && stall.TradeTrigger is { } point && point.IsAlive())
                _avoid[Key(point.Transform.Position)] = now + FruitlessAvoidSeconds;
    }

    // The meat of the stall walked to last, and how many pieces to buy there.
    private int _stallVisiting = -1;
    private int _meatWanted;

    /// <summary>
    /// The thief the player runs after, if any: of the thieves that reach the money the first is
    /// let go (the player is busy elsewhere), the next chased while it carries the money, and so on
    /// (<see cref="NextThiefChased"/>).
    /// </summary>
    private Vector3? ThiefToChase(Scene scene, float now)
    {
        if (scene.GetThielf() is not { } thief)
        {
            _thiefSeen = null;
            return null;
        }
        if (thief != _thiefSeen)
        {
            _thiefSeen = thief;
            _thiefCameAt = now;
            _leaveBillsSince = -1;
            _thiefDecided = false;
            _thiefLeftSeen = false;
        }
        if (!_thiefLeftSeen && !thief.IsStealing && thief.GetAI()?.Fsm?.CurrentState is DisapperState)
        {
            _thiefLeftSeen = true;
            var player = scene.GetPlayer();
            Tarrowin.Engine.Diagnostics.Log.Info("autoplay: a thief left with nothing (" + (thief.TargetBuilding is { } r && r.GetTotalCash() <= 0 ? "a bare pile"
                : GamePlayManager.Instance.IsPlaying ? "a play held the player" : player is { InMountaArea: true } ? "the player in the mine"
                : player is { InTrade: true } ? "the player on a spot" : "its reason already gone") + ")");
        }
        if (thief.IsBeCatched || !(thief.IsGotMoney || thief.IsStealing) || thief.GetRoot() is not { } root) return null;
        // Decided when it takes the money: the first gets away, then one is run down, then every other one.
        if (!_thiefDecided)
        {
            _thiefDecided = true;
            _chaseThief = NextThiefChased;
            _thievesAtThePile++;
            Tarrowin.Engine.Diagnostics.Log.Info(_chaseThief ? "autoplay: a thief at the pile, run after it" : "autoplay: a thief at the pile, too busy to run after it");
        }
        return _chaseThief ? root.Position : null;
    }

    /// <summary>
    /// Whether the next thief that takes the money is run down: not before one has got away (the
    /// detective follows that one), then the next, and after a catch every other one.
    /// </summary>
    private bool NextThiefChased =>
        AutoplayFigures.Has(AutoplayFigures.ThiefEscaped) && (!AutoplayFigures.Has(AutoplayFigures.ThiefCaught) || _thievesAtThePile % 2 == 1);

    // A thief is due this soon (its timer, with the pile above the theft threshold at the last checkout).
    private const float ThiefDueSeconds = 60f;
    // A wait for a thief that does not come is given up after this long, and not taken up again for a while.
    private const float ThiefWaitAtMostSeconds = 150f;
    private const float ThiefWaitRestSeconds = 300f;
    private float _thiefWaitSince = -1, _thiefWaitRestUntil = float.NegativeInfinity;

    /// <summary>
    /// Whether the player waits for a thief now: the end the next thief at the pile would have (it
    /// gets away, or it is run down) has not come yet this game, and a thief walks to the pile or is
    /// due soon. A thief leaves with nothing when it finds the pile bare, a play holding the player,
    /// or the player in the mine or on a pay spot, a reward spot or a stand-on point: meanwhile the
    /// player goes to none of those, leaves the mine, and leaves the bills on the pile.
    /// </summary>
    private bool WaitingForThief(Scene scene, float now)
    {
        bool wanted = !AutoplayFigures.Has(NextThiefChased ? AutoplayFigures.ThiefCaught : AutoplayFigures.ThiefEscaped);
        // The mine guide's trip is the guide's: it is made whole.
        bool guide = Global.Instance.GuideStape is >= GuideStapes.ClickTransfer and < GuideStapes.MineDone;
        var plays = GamePlayManager.Instance;
        var spawner = SpawnerManager.Instance;
        bool due = plays.IsThielfBuildingUnlock && spawner.IsCashIsEnough && scene.GetThielf() == null && plays.InvestState == InvestagationState.IS_END
            && spawner.ThiefDueIn <= ThiefDueSeconds;
        if (!wanted || guide || now < _thiefWaitRestUntil || !(due || ThiefComing(scene)))
        {
            if (_thiefWaitSince >= 0) Tarrowin.Engine.Diagnostics.Log.Info("autoplay: done waiting for a thief");
            _thiefWaitSince = -1;
            return false;
        }
        if (_thiefWaitSince < 0)
        {
            _thiefWaitSince = now;
            Tarrowin.Engine.Diagnostics.Log.Info(due ? "autoplay: a thief is due, waiting for it" : "autoplay: a thief on its way, waiting for it");
        }
        if (now - _thiefWaitSince <= ThiefWaitAtMostSeconds) return true;
        Tarrowin.Engine.Diagnostics.Log.Info("autoplay: no thief came, playing on");
        _thiefWaitSince = -1;
        _thiefWaitRestUntil = now + ThiefWaitRestSeconds;
        return false;
    }

    /// <summary>
    /// What the player does while it waits for a thief: the work at a post or a seat to clean, else
    /// it stands where it is (off a spot it stands on). It does not go to wait by the pile: the way
    /// there may cross it and take its bills up; a thief to be run down is chased from where it is.
    /// </summary>
    private (string, Vector3?) WaitForThief(Scene scene, Player player, Vector3 at, float now)
    {
        if (player.InTrade) return ("wait thief", ClearOfSpots(at));
        if (Working(scene, player) is { } working) return working;
        if (Post(scene, player, now) is { } post) return post;
        if (DirtySeat(scene, now) is { } seat) return ("clean", seat);
        return ("wait thief", null);
    }

    // How far from an offered spot's middle its fill does not reach.
    private const float SpotClearance = 3f;

    /// <summary>
    /// The place moved out of the reach of the offered spots (pay spots and the wonder's), away from
    /// the nearest spot's middle.
    /// </summary>
    private static Vector3 ClearOfSpots(Vector3 place)
    {
        Vector3? nearest = null;
        float best = SpotClearance;
        void Consider(TradeArea? spot)
        {
            if (spot == null || !spot.IsAlive() || !spot.SceneObject.ActiveInHierarchy) return;
            float d = Flat(spot.Transform.Position - place);
            if (d < best) { best = d; nearest = spot.Transform.Position; }
        }
        foreach (var (_, t) in UnLockManager.Instance.CurrentUnlockPoints)
            if (t.IsAlive()) Consider(t.SceneObject.GetComponent<TradeArea>());
        if (GamePlayManager.Instance.TheWonder is { Unlock: false } wonder) Consider(wonder.PaySpot);
        if (nearest is not { } spotAt) return place;
        var away = place - spotAt;
        away.Y = 0;
        if (away.LengthSquared() < 0.01f) away = Vector3.UnitX;
        return spotAt + Vector3.Normalize(away) * SpotClearance;
    }

    /// <summary>
    /// A thief let go runs off with the money past whoever stands in its way, and the net catches
    /// what it touches: the busy player steps out of its way.
    /// </summary>
    private Vector3? OutOfTheThiefsWay(Scene scene, Vector3 at)
    {
        if (!_thiefDecided || _chaseThief || scene.GetThielf() is not { IsBeCatched: false } thief || !(thief.IsGotMoney || thief.IsStealing)
            || thief.GetRoot() is not { } root) return null;
        var away = at - root.Position;
        away.Y = 0;
        float d = away.Length();
        if (d > ThiefBerth) return null;
        return at + (d > 1e-3f ? away / d : Vector3.UnitX) * ThiefBerth;
    }

    private const float ThiefBerth = 4f;

    /// <summary>A thief on its way to the pile, not at it yet.</summary>
    private static bool ThiefComing(Scene scene) =>
        scene.GetThielf() is { IsBeCatched: false, IsStealing: false, IsGotMoney: false } thief && thief.GetAI()?.Fsm?.CurrentState is WalkState;

    /// <summary>
    /// Whether the bills stay on the pile now: a thief in its disguise walks to it (a busy player
    /// does not see it coming, so the thief finds the money), or nothing is left to buy on the map,
    /// its thief point is open, no thief came to it for a while and the pile has not waited too
    /// long already.
    /// </summary>
    private bool LeavingBills(Scene scene, bool nothingToBuy, float now)
    {
        if (ThiefComing(scene)) return true;
        var plays = GamePlayManager.Instance;
        if (!nothingToBuy || !plays.IsThielfBuildingUnlock || plays.InvestState != InvestagationState.IS_END || scene.GetThielf() != null
            || now - _thiefCameAt < LeaveBillsEverySeconds)
        {
            _leaveBillsSince = -1;
            return false;
        }
        if (_leaveBillsSince < 0)
        {
            _leaveBillsSince = now;
            Tarrowin.Engine.Diagnostics.Log.Info("autoplay: leaving the bills on the pile a while");
        }
        if (now - _leaveBillsSince <= LeaveBillsAtMostSeconds) return true;
        // Nothing came: collect again, and try later.
        _thiefCameAt = now;
        _leaveBillsSince = -1;
        return false;
    }
}
