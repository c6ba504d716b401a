using System.Numerics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Input;
using Tarrowin.Engine.Navigation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A player that plays (a test tool, <c>--autoplay</c>): four times a second it picks the most
/// pressing thing a player would do and walks there with the on-screen stick, along a path over
/// the map's walkable grid, and it presses the screens' buttons as the mouse would
/// (<c>Autoplayer.Hands.cs</c>). In order: answer a screen that covers the stick, chase a thief
/// that has the money (not the first; <c>Autoplayer.Stations.cs</c>), wait for a thief on its way
/// (out of the mine, the plays and the spots) while the game has yet to show it, net the grasshoppers, pick
/// up what lies free (meteor chests, fallen cash, the UFO's fish), stand on a video pad that pays,
/// pay the offered spot it can afford (the cheapest), go to the mine when its guide or a trip is
/// due (<c>Autoplayer.Mine.cs</c>), collect the bills when they pay for that spot, try a stall not
/// bought at yet, carry goods to a kitchen whose order waits for them, man a stove or a till
/// nobody works, clean a dirty seat, step onto a play's pad, and at the end of a map's chain walk
/// into the switch point. In the stay mode (<c>--autoplay stay</c>, the soak) it never leaves the
/// map by itself. It ends the run once map 2's chain is done and everything a game holds has come
/// (<see cref="AutoplayFigures.AllMet"/>: with videos failing, all that comes without one), or
/// <see cref="AfterChainSeconds"/> after that chain, or after <see cref="GiveUpMinutes"/>.
/// </summary>
public sealed partial class Autoplayer : IRunPilot
{
    public const float ThinkInterval = 0.25f;
    public const float ArriveDistance = 0.15f;
    public const float GiveUpMinutes = 240f;
    // After map 2's chain the game goes on this long at most for the stations and plays not met yet.
    public const float AfterChainSeconds = 1800f;

    // A walk that gains less than this in StuckSeconds is given up and its place avoided a while.
    private const float StuckSeconds = 4f;
    private const float StuckGain = 0.3f;
    private const float AvoidSeconds = 20f;
    private const float FruitlessAvoidSeconds = 120f;
    private const float SweepSeconds = 3f;
    private const float SweepReach = 2f;
    private const float SweepGiveUpSeconds = 30f;
    private const float SweepRestSeconds = 120f;
    private float _sweepSince, _insectsIgnoredUntil;
    private int _insectsLeft;
    // A pad is stepped on at most once in this long.
    private const float PadRestSeconds = 600f;

    private readonly bool _stay;
    private readonly NavigationPath _path = new();
    // The map's own walkable area is built once with every building standing; the player's is
    // built again from the colliders shown whenever the map or its unlocked buildings change.
    private readonly NavigationService _nav = new();
    private Scene? _navScene;
    private int _navBuildings = -1;
    private readonly Vector3[] _corners = new Vector3[64];
    private int _cornerCount, _corner;
    private float _nextThink;
    private Vector3? _target;
    // The place chosen; the walk's goal (_target) is the nearest reachable point to it.
    private Vector3 _asked;
    private string _task = "idle";
    private Vector3 _lastProgressPos;
    private float _lastProgressAt;
    private readonly Dictionary<(int, int), float> _avoid = [];
    // The tasks of working at a post: standing still there is the work, never a fruitless wait.
    private readonly HashSet<string> _postTasks = new(StringComparer.Ordinal);
    private readonly Dictionary<TrrigerType, float> _padUsed = [];
    private bool _quitAsked;
    private float _standUntil;
    private Vector3 _arrivedAt = new(float.NaN);
    private float _arrivedTime;
    private const float ArriveStand = 1.5f;
    // Standing this long at a place where nothing happens (goods not taken, a spot that does not
    // fill) gives it up for a while; the posts (a till, a stove, a seat) keep the player as long as they have work.
    private const float FruitlessSeconds = 8f;
    private const float NearEnough = 1.2f;
    // A stone that has not broken after this long of striking is out of the weapon's reach.
    private const float StoneSeconds = 25f;

    // Rewarded videos pay (--ad-mode success): pads, bubbles and offers that ask for one are taken.
    private readonly bool _videosPay;
    // The cash the cheapest offered spot still asks (0 when none): what the autoplayer keeps for it.
    private int _nextSpotCash;
    private bool _screenHolds;
    private float _nextScreenLook;

    public Autoplayer(bool stay, bool videosPay = false)
    {
        _stay = stay;
        _videosPay = videosPay;
    }

    /// <summary>The mode of the command line's "--autoplay [stay]" (null: no autoplayer).</summary>
    public static Autoplayer? FromOptions(RunOptions options)
    {
        if (!options.Extra.TryGetValue(OptionName, out var mode)) return null;
        if (mode is not (null or "play" or "stay")) throw new FormatException($"--autoplay takes play or stay, not '{mode}'");
        // Unless told how videos end, they fail at once, so an offer walked over never stops the
        // run; told "dialog", the autoplayer takes the offers and watches each video through to
        // its reward on the host's overlay (see ShownVideo).
        if (options.AdMode == "dialog" && !options.AdModeGiven) options.AdMode = "fail";
        return new Autoplayer(mode == "stay", options.AdMode is "success" or "dialog");
    }

    /// <summary>
    /// The claim button of the rewarded video the host shows now, or null: set by a host whose
    /// videos play on the screen. The game stands still while one plays; once the button takes
    /// presses (the video has run) the autoplayer presses it, and does nothing else meanwhile.
    /// </summary>
    public Func<Tarrowin.Engine.UI.Button?>? ShownVideo { get; set; }

    public const string OptionName = "autoplay";

    /// <summary>
    /// The script word "autoplay off|on": a scripted stretch (a tap on a screen button, a walk
    /// with the keys) plays without the autoplayer, which takes the stick back after "on".
    /// </summary>
    public static void Register() => ScriptPlayer.RegisterCommand("autoplay", (world, args) =>
    {
        Paused = args is ["off"] ? true : args is ["on"] ? false : throw new FormatException($"autoplay takes on or off, not '{string.Join(' ', args)}'");
        if (Paused) world.Input.Stick?.LetGo();
    });

    /// <summary>Set by the script word "autoplay off": the autoplayer keeps its figures but leaves the stick alone.</summary>
    public static bool Paused { get; private set; }

    /// <summary>What the autoplayer does now (the report's "autoplay.task").</summary>
    public string Task => _task;

    public void BeforeFrame(World world)
    {
        var game = ProcedureMain.Current?.GetGame();
        var scene = game?.GetScene();
        var stick = world.Input.Stick;
        float now = world.Time.TimeSinceStart;
        AutoplayFigures.Track(game, scene, now, _videosPay);
        // The game is played out once map 2's chain is done and everything a game holds has come
        // (or a while after the chain, for what never comes).
        bool playedOut = AutoplayFigures.Map2ChainDone && (AutoplayFigures.AllMet || AutoplayFigures.SinceMap2Chain > AfterChainSeconds);
        if (!_quitAsked && (playedOut || now >= GiveUpMinutes * 60f) && !_stay)
        {
            _quitAsked = true;
            world.RequestQuit(0);
        }
        if (Paused) return;
        // A press made last frame is let go this one; the hands are on the screen meanwhile.
        if (ReleaseTap(world))
        {
            stick?.LetGo();
            return;
        }
        if (ShownVideo?.Invoke() is { } claim)
        {
            stick?.LetGo();
            WatchVideo(world, claim, now);
            return;
        }
        if (scene is { IsCompelted: true } && stick.IsAlive() && stick!.SceneObject.ActiveInHierarchy && now >= _nextScreenLook)
        {
            _nextScreenLook = now + ThinkInterval;
            _screenHolds = Screens(world, stick, now);
        }
        if (_screenHolds && stick.IsAlive())
        {
            stick!.LetGo();
            if (_task != "screen") Tarrowin.Engine.Diagnostics.Log.Info("autoplay: screen");
            _task = "screen";
            AutoplayFigures.SetTask(_task);
            return;
        }
        if (scene is not { IsCompelted: true } || scene.GetPlayer() is not { } player || player.GetRoot() is not { } root
            || stick == null || !stick.IsAlive() || !player.CanSteer || !stick.SceneObject.ActiveInHierarchy)
        {
            stick?.LetGo();
            string held = scene is not { IsCompelted: true } ? "loading" : stick == null || !stick.IsAlive() || !stick.SceneObject.ActiveInHierarchy ? "no stick" : "held";
            if (_task != held) Tarrowin.Engine.Diagnostics.Log.Info($"autoplay: {held}");
            _task = held;
            AutoplayFigures.SetTask(held);
            return;
        }
        if (now >= _nextThink)
        {
            RebuildArea(scene);
            _nextThink = now + ThinkInterval;
            Think(world, scene, player, root.Position, now);
        }
        Steer(stick, player, root, now);
    }

    // ---- choosing ----

    private void Think(World world, Scene scene, Player player, Vector3 at, float now)
    {
        // Just arrived: a post, a seat or a pay spot takes a moment of standing still.
        if (now < _standUntil) return;
        var (task, target) = Choose(world, scene, player, at, now);
        bool replanned = false;
        if (target is { } t && (_target == null || Vector3.DistanceSquared(_asked, t) > 0.04f || task != _task))
        {
            replanned = _target != null && task == _task;
            _target = t;
            _asked = t;
            _arrivedAt = new Vector3(float.NaN);
            Plan(world, at, t);
            _lastProgressPos = at;
            _lastProgressAt = now;
        }
        else if (target == null) _target = null;
        if (task != _task || replanned)
            Tarrowin.Engine.Diagnostics.Log.Info($"autoplay: {task} at {F(target)} from {F(at)}");
        _task = task;
        AutoplayFigures.SetTask(task);
        if (_target is { } here && here == _arrivedAt && now - _arrivedTime > (task == "mine" ? StoneSeconds : FruitlessSeconds) && !_postTasks.Contains(task) && task is not ("clean" or "idle" or "grasshoppers" or "wait thief"))
        {
            _avoid[Key(here)] = now + FruitlessAvoidSeconds;
            if (task == "mine") _avoid[Key(_stone)] = now + FruitlessAvoidSeconds;
            AutoplayFigures.GaveUp++;
            Tarrowin.Engine.Diagnostics.Log.Info($"autoplay: gave up {task} at {F(here)}: nothing happened there");
            _target = null;
            _arrivedAt = new Vector3(float.NaN);
        }
        // Walking without getting nearer: the place is out of reach for now.
        if (_target is { } goal && Flat(goal - at) > ArriveDistance)
        {
            if (Flat(at - _lastProgressPos) >= StuckGain) { _lastProgressPos = at; _lastProgressAt = now; }
            // Pressed against what stands on the very spot (a chair, a counter): close enough; a
            // post or a seat only takes a player who stands still, so stand a moment.
            else if (Flat(goal - at) < NearEnough && now - _lastProgressAt > 1f && _arrivedAt != goal)
            {
                _arrivedAt = goal;
                _arrivedTime = now;
                _standUntil = now + ArriveStand;
                _lastProgressAt = now;
            }
            // Striking a stone: the stone stands where the player aims, so standing at it is no sign of being stuck.
            else if (now - _lastProgressAt > StuckSeconds && _task != "grasshoppers" && !(_task == "mine" && Flat(goal - at) < NearEnough + 0.5f))
            {
                _avoid[Key(goal)] = now + AvoidSeconds;
                Tarrowin.Engine.Diagnostics.Log.Info($"autoplay: gave up {_task} at {F(goal)}, stuck at {F(at)}");
                AutoplayFigures.GaveUp++;
                _target = null;
                _lastProgressAt = now;
            }
        }
        else _lastProgressAt = now;
    }

    private (string, Vector3?) Choose(World world, Scene scene, Player player, Vector3 at, float now)
    {
        LookAround(scene, now);
        bool forThief = WaitingForThief(scene, now);
        if (InMine) return (forThief ? null : MineChoose(world, scene, player, at, now)) ?? LeaveMine(world, player, now);
        _inMineSince = -1;
        // The thief with the money in its arms: the net catches it on contact.
        if (ThiefToChase(scene, now) is { } thief) return ("thief", thief);
        if (OutOfTheThiefsWay(scene, at) is { } aside) return ("aside", aside);

        // An insect sits in a tree or a field, off the paths: sweep past it, two metres either
        // way, so it comes into the net's reach in front of the player.
        // A sweep that nets nothing for a while is left off for a while (the orchard stays
        // withered meanwhile, as it would for a player who gives up).
        if (now >= _insectsIgnoredUntil && NearestInsect(scene, at, now) is { } insect)
        {
            int left = scene.CurrentGrasshopperWave!.Insects.Count;
            if (_task != "grasshoppers" || left < _insectsLeft) { _sweepSince = now; _insectsLeft = left; }
            if (now - _sweepSince > SweepGiveUpSeconds)
            {
                _insectsIgnoredUntil = now + SweepRestSeconds;
                AutoplayFigures.GaveUp++;
                Tarrowin.Engine.Diagnostics.Log.Info($"autoplay: gave up the grasshoppers for a while, {left} left");
            }
            else return ("grasshoppers", insect + new Vector3(0, 0, (int)(now / SweepSeconds) % 2 == 0 ? SweepReach : -SweepReach));
        }
        if (forThief) return WaitForThief(scene, player, at, now);
        if (NearestGift(at, now) is { } gift) return ("gift", gift);
        if (VideoPad(at, now) is { } video) return ("video", video);

        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        int ore = CurrencyModule.Instance.GetCurrency(CurrencyType.Ore);
        var (spot, spotCash) = CheapestSpot(ore, now);
        _nextSpotCash = spot != null ? spotCash : 0;
        if (spot != null && spotCash <= cash) return ("pay", spot.Transform.Position);
        if (MineTripDue(now) && MineTransfer(world, player, now)) return ("to mine", null);

        // Bills: when the next spot needs them, or once the pile is worth a walk.
        int onPiles = 0;
        Vector3? pile = null;
        foreach (var register in Registers(scene))
        {
            int total = register.GetTotalCash();
            if (total <= 0 || register.Transform.Find("CashPoint") is not { } point || Avoided(point.Position, now)) continue;
            onPiles += total;
            pile ??= point.Position;
        }
        // A busy player collects when the bills pay for the next spot, so the pile grows meanwhile
        // (and tempts a thief once the spots cost more than the thief's threshold).
        bool leave = LeavingBills(scene, spot == null, now);
        if (pile != null && !leave && (spot == null || cash + onPiles >= spotCash)) return ("bills", pile);

        // An errand once set out on (a stall, a play's pad) is walked to the end before the posts call again.
        if (Errand(at, now) is { } errand) return errand;
        // A station not tried yet (a stall, the clone machine, the wine vat) is worth leaving the post for once.
        if (TryStall(player, now) is { } stall) return SetErrand(stall, now);
        if (!ClonesTried && Clones(now) is { } clones) return SetErrand(clones, now);
        if (!WineTried && Wine(scene, player, now) is { } wine) return wine;
        if (Working(scene, player) is { } working) return working;
        if (Supply(scene, player, now) is { } supply) return supply;
        if (Post(scene, player, now) is { } post) return post;
        if (DirtySeat(scene, now) is { } seat) return ("clean", seat);
        if (Pad(at, now) is { } pad) return SetErrand(("play", pad), now);
        if (Clones(now) is { } again) return SetErrand(again, now);
        if (Wine(scene, player, now) is { } more) return more;
        // The map is left once its stalls and clone machine have been tried too.
        if (!_stay && spot == null && !UntriedHere() && scene.SceneSwitch is { } sw && sw.IsAlive() && sw.ActiveInHierarchy
            && sw.GetComponent<SceneSwitch>() is { IsOffered: true })
            return SetErrand(("switch", sw.Transform.Position), now);
        if (pile != null && !leave) return ("bills", pile);
        return ("idle", null);
    }

    private static string F(Vector3? p) => p is { } v ? FormattableString.Invariant($"({v.X:0.0}, {v.Z:0.0})") : "-";

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static (int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 2), (int)MathF.Round(p.Z * 2));

    private bool Avoided(Vector3 p, float now) => _avoid.TryGetValue(Key(p), out var until) && until > now;

    internal static IEnumerable<CashRigster> Registers(Scene scene)
    {
        if (!scene.BuildsByType.TryGetValue(SpawnerManager.CASH_TYPE, out var list)) yield break;
        foreach (var b in list)
            if (b is CashRigster r && r.IsAlive() && r.SceneObject.ActiveInHierarchy && scene.IsUnlockBuilding(r.BuildingId)) yield return r;
    }

    private Vector3? NearestInsect(Scene scene, Vector3 at, float now)
    {
        if (scene.CurrentGrasshopperWave is not { } wave) return null;
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var g in wave.Insects)
        {
            if (!g.IsAlive() || !g.SceneObject.ActiveInHierarchy || g.IsFlying || Avoided(g.Transform.Position, now)) continue;
            float d = Flat(g.Transform.Position - at);
            if (d < bestD) { bestD = d; best = g.Transform.Position; }
        }
        return best;
    }

    private Vector3? NearestGift(Vector3 at, float now)
    {
        var plays = GamePlayManager.Instance;
        Vector3? best = null;
        float bestD = float.MaxValue;
        void Consider(Vector3 p)
        {
            float d = Flat(p - at);
            if (d < bestD && !Avoided(p, now)) { bestD = d; best = p; }
        }
        if (plays.TheFallMeteorite is { } meteors && meteors.IsAlive())
            foreach (var p in meteors.Points)
                if (p.IsCanTake && p.Entity.IsAlive() && p.Entity!.ActiveInHierarchy) Consider(p.Entity.Transform.Position);
        if (plays.TheFallCash is { } fallen && fallen.IsAlive())
            foreach (var p in fallen.Points)
                if (p.IsCanTake && p.Entity.IsAlive() && p.Entity!.ActiveInHierarchy) Consider(p.Entity.Transform.Position);
        if (plays.UfoPad is { } ufo && ufo.IsAlive() && ufo.SceneObject.ActiveInHierarchy && ufo.IsInit) Consider(ufo.Transform.Position);
        return best;
    }

    /// <summary>The offered spot with the least cash still owed that the wallet's ore can pay, and that cash.</summary>
    private (TradeArea?, int) CheapestSpot(int ore, float now) => CheapestOffered(ore, _videosPay, spot => Avoided(spot.Transform.Position, now));

    /// <summary>
    /// The offered spot (a point of the chain or the wonder) with the least cash still owed among
    /// those whose other rows the wallet's ore (and a paying video) can settle, and that cash;
    /// <paramref name="skip"/> leaves spots out.
    /// </summary>
    internal static (TradeArea?, int) CheapestOffered(int ore, bool videosPay, Func<TradeArea, bool>? skip = null)
    {
        TradeArea? best = null;
        int bestCash = int.MaxValue;
        void Consider(TradeArea? spot)
        {
            if (spot == null || !spot.IsAlive() || !spot.IsInit || !spot.SceneObject.ActiveInHierarchy || skip?.Invoke(spot) == true) return;
            int owedCash = 0;
            foreach (var row in spot.Rows)
            {
                var data = row.TradeAreaDatas;
                if (data.Count <= 0) continue;
                switch (data.Way)
                {
                    case GetItemWay.Cash: owedCash += data.Count; break;
                    case GetItemWay.Ore: if (data.Count > ore) return; break;
                    case GetItemWay.Free: break;
                    case GetItemWay.Video when videosPay: break;
                    default: return; // a video that would not pay, or anything else
                }
            }
            if (owedCash < bestCash) { bestCash = owedCash; best = spot; }
        }
        foreach (var (_, t) in UnLockManager.Instance.CurrentUnlockPoints)
            if (t.IsAlive()) Consider(t.SceneObject.GetComponent<TradeArea>());
        if (GamePlayManager.Instance.TheWonder is { Unlock: false } wonder) Consider(wonder.PaySpot);
        return (best, bestCash);
    }

    /// <summary>
    /// A kitchen with an order waiting on goods that no carrier is bringing: take the goods from
    /// their producer until the hands hold what the kitchen lacks (or the producer is bare), then
    /// put them into the kitchen's food area.
    /// </summary>
    private (string, Vector3?)? Supply(Scene scene, Player player, float now)
    {
        foreach (var (id, b) in scene.GetAllBuilding())
        {
            if (b is not Kitchen kitchen || !kitchen.IsAlive() || !kitchen.SceneObject.ActiveInHierarchy || !scene.IsUnlockBuilding(id)) continue;
            if (kitchen.Orders.Count == 0 || FoodArea(kitchen) is not { } food || Avoided(food.Position, now)) continue;
            var lacks = kitchen.GetLackItem();
            if (lacks == null) continue;
            foreach (var lack in lacks)
            {
                if (!lack.IsLack || lack.LackNum <= 0 || lack.Container is { IsCarryTarget: true }) continue;
                int held = Carried(player, lack.ItemId);
                var take = Producer(scene, lack.ItemId, now);
                if (held > 0 && (held >= lack.LackNum || player.IsMax() || take == null)) return ("deliver", food.Position);
                if (take != null && !player.IsMax())
                {
                    _meatWanted = lack.LackNum - held;
                    _stallVisiting = lack.ItemId;
                    return ("fetch", take);
                }
            }
        }
        // Goods in hand that no kitchen waits for now still go where they belong: to a kitchen that
        // takes one of them now (a full pile of that good takes none, whatever room the others have).
        if (player.Items.Count > 0)
            foreach (var (id, b) in scene.GetAllBuilding())
                if (b is Kitchen k && k.IsAlive() && scene.IsUnlockBuilding(id) && FoodArea(k) is { } fp && !Avoided(fp.Position, now) && TakesAny(k, player))
                    return ("deliver", fp.Position);
        return null;
    }

    private static bool TakesAny(Kitchen kitchen, Player player)
    {
        foreach (var item in player.Items) if (kitchen.Takes(item.ItemId)) return true;
        return false;
    }

    private static int Carried(Player player, int itemId)
    {
        int n = 0;
        foreach (var item in player.Items) if (item.ItemId == itemId) n++;
        return n;
    }

    private Vector3? Producer(Scene scene, int itemId, float now)
    {
        var row = GameEntry.DataTable?.GetDataTable<TBItemBase>()?.GetDataRow(itemId);
        if (row?.ProductFromBuildingValue is not { } type) return null;
        // Meat comes from a stall, bought at its dialog.
        if (!scene.BuildsByType.TryGetValue(type, out var producers)) return StallFor(itemId, now);
        foreach (var p in producers)
        {
            if (!p.IsAlive() || !p.SceneObject.ActiveInHierarchy || !scene.IsUnlockBuilding(p.BuildingId) || p.IsEmpty()) continue;
            var take = p.GetTakePoint().Transform.Position;
            if (!Avoided(take, now)) return take;
        }
        return null;
    }

    /// <summary>The post the player works now, while it still has work (a till with a line, a stove with orders and goods), or a seat it cleans.</summary>
    private (string, Vector3?)? Working(Scene scene, Player player)
    {
        foreach (var (_, b) in scene.GetAllBuilding())
            if (b is IMannedPost post && b.ChargedManager.Worker == player && post.KeepsWorker && post.GetWorkTrans() is { } work)
                return (PostTask(post), work.Position);
        if (scene.BuildsByType.TryGetValue(SpawnerManager.DESK_TYPE, out var tables))
            foreach (var b in tables)
                if (b is DiningTable table)
                    foreach (var seat in table.SitStates)
                        if (seat.TheCleanner == player && seat.IsBusy && seat.State == CleanState.CS_DIRTY && seat.Point is { } point
                            && (point.TrrigerArea ?? point.SitTransform) is { } at)
                            return ("clean", at.Position);
        return null;
    }

    /// <summary>
    /// The post with the most work waiting (a till with a guest asking to pay before any stove, then
    /// the stove with the most orders it has goods for, a dish left half cooked among them: where
    /// the guests wait longest) that no worker mans or walks to.
    /// </summary>
    private (string, Vector3?)? Post(Scene scene, Player player, float now)
    {
        IMannedPost? best = null;
        Vector3 bestAt = default;
        int most = 0;
        foreach (var (id, b) in scene.GetAllBuilding())
        {
            if (b is not IMannedPost post || !b.IsAlive() || !b.SceneObject.ActiveInHierarchy || !scene.IsUnlockBuilding(id)) continue;
            if (!Unmanned(b, player) || post.GetWorkTrans() is not { } work || Avoided(work.Position, now)) continue;
            int waiting = post.WorkWaiting;
            if (waiting > most) { most = waiting; best = post; bestAt = work.Position; }
        }
        return best != null ? (PostTask(best), bestAt) : null;
    }

    /// <summary>The task of working at a post, remembered as one where standing still is the work.</summary>
    private string PostTask(IMannedPost post)
    {
        _postTasks.Add(post.PostName);
        return post.PostName;
    }

    private static bool Unmanned(Building b, Player player) =>
        b.ChargedManager.Worker == player || (b.ChargedManager.Worker == null && !b.ChargedManager.WorkerIsOnTheWay);

    /// <summary>The kitchen's trigger where goods are put in (tagged <see cref="Kitchen.FoodAreaTag"/>).</summary>
    private static Transform? FoodArea(Kitchen kitchen) => Tagged(kitchen.Transform, Kitchen.FoodAreaTag) ?? kitchen.FoodPosition;

    private static Transform? Tagged(Transform t, string tag)
    {
        if (t.SceneObject.Tag == tag && t.SceneObject.ActiveInHierarchy) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Tagged(t.GetChild(i), tag) is { } found) return found;
        return null;
    }

    private Vector3? DirtySeat(Scene scene, float now)
    {
        if (!scene.BuildsByType.TryGetValue(SpawnerManager.DESK_TYPE, out var tables)) return null;
        foreach (var b in tables)
        {
            if (b is not DiningTable table || !table.IsAlive() || !table.SceneObject.ActiveInHierarchy || !scene.IsUnlockBuilding(b.BuildingId)) continue;
            if (table.GetDirtySit() is { } seat && (seat.TrrigerArea ?? seat.SitTransform) is { } sit && !Avoided(sit.Position, now)) return sit.Position;
        }
        return null;
    }

    private Vector3? Pad(Vector3 at, float now)
    {
        var plays = GamePlayManager.Instance;
        bool day = DayAndNightController.Instance.IsDay;
        Vector3? Use(TrrigerBehaiver? pad, bool when)
        {
            if (!when || pad == null || !pad.IsAlive() || !pad.SceneObject.ActiveInHierarchy || !pad.RootShown || pad.CountdownLeft > 0) return null;
            if (_padUsed.TryGetValue(pad.TrrigerType, out var usedAt) && now - usedAt < PadRestSeconds) return null;
            // Stepped on: the pad rests for a while (its play runs, then its cooldown).
            if (Flat(pad.Transform.Position - at) < 0.6f)
                _padUsed[pad.TrrigerType] = now;
            return Avoided(pad.Transform.Position, now) ? null : pad.Transform.Position;
        }
        return Use(plays.TheSunBath?.Pad, day) ?? Use(plays.TheFireworks?.Pad, !day) ?? Use(plays.TheStage?.Pad, true);
    }

    // ---- walking ----

    private void RebuildArea(Scene scene)
    {
        int buildings = scene.GetAllUnlockBuildings().Count;
        if (scene == _navScene && buildings == _navBuildings) return;
        _navScene = scene;
        _navBuildings = buildings;
        _nav.Grid = null;
        if (scene.Root is not { } root) return;
        var surface = root.SceneObject.GetComponent<NavigationSurface>() ?? root.SceneObject.GetComponentInChildren<NavigationSurface>();
        if (surface == null) return;
        _nav.Grid = NavigationGrid.Build(surface.Transform, new NavigationBuildSettings
        {
            CellSize = surface.CellSize,
            AgentRadius = surface.AgentRadius,
            AgentHeight = surface.AgentHeight,
            MaxClimb = surface.MaxClimb,
            GroundLayerMask = Tarrowin.Engine.Scene.Layers.GetMask(surface.GroundLayer),
        });
        _target = null;
    }

    private void Plan(World world, Vector3 from, Vector3 to)
    {
        _cornerCount = 0;
        _corner = 0;
        var nav = _nav.Grid != null ? _nav : world.GetService<NavigationService>();
        var status = nav.Grid != null ? nav.CalculatePath(from, to, _path) : NavigationPathStatus.Invalid;
        if (status != NavigationPathStatus.Invalid)
            _cornerCount = _path.GetCorners(_corners);
        // Out of reach (another part of the walkable area): as near as the area goes.
        if (status == NavigationPathStatus.Partial && _cornerCount > 0)
        {
            _target = _corners[_cornerCount - 1];
            return;
        }
        // The grid keeps clear of obstacles; the last leg goes to the very place (a post behind a counter).
        if (_cornerCount == 0 || Flat(_corners[_cornerCount - 1] - to) > 0.05f)
        {
            if (_cornerCount == _corners.Length) _cornerCount--;
            _corners[_cornerCount++] = to;
        }
    }

    private void Steer(VirtualJoystick stick, Player player, Transform root, float now)
    {
        if (_target is not { } goal)
        {
            stick.LetGo();
            return;
        }
        if (now < _standUntil)
        {
            stick.LetGo();
            return;
        }
        var at = root.Position;
        // One frame's walk: at a high game speed it can be half a metre, so a corner counts as
        // passed within a step, and the last step is shortened to land on the spot.
        float step = player.Speed * root.SceneObject.World.Time.DeltaTime;
        float pass = MathF.Max(0.3f, step * 1.2f);
        while (_corner < _cornerCount - 1 && Flat(_corners[_corner] - at) < pass) _corner++;
        var aim = _cornerCount > 0 ? _corners[_corner] : goal;
        var to = aim - at;
        to.Y = 0;
        float left = Flat(goal - at);
        if (left < ArriveDistance || to.LengthSquared() < 1e-6f)
        {
            stick.LetGo();
            if (_arrivedAt != goal)
            {
                _standUntil = now + ArriveStand;
                _arrivedTime = now;
            }
            _arrivedAt = goal;
            return;
        }
        bool lastLeg = _corner >= _cornerCount - 1;
        float push = lastLeg && step > 1e-4f ? Math.Clamp(left / step, 0.1f, 1f) : 1f;
        var local = root.InverseTransformDirection(Vector3.Normalize(to));
        stick.Steer(new Vector2(local.X, local.Z) * push);
    }
}
