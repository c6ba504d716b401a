using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// What an autoplayed run shows in the report ("autoplay"): the game minutes at which the
/// milestones of a player's progress came (the first unlock, the first staff, the end of map 1's
/// chain, the arrival on map 2, the end of map 2's chain), the cash earned per game minute in each
/// stage between them, and, every quarter hour of game time, the live objects (also without the
/// pools' idle copies and the bills shown on piles, which are bounded and come and go with play)
/// and the managed heap after a full collection, so a long run shows whether anything piles up. Exceptions thrown
/// anywhere in the process (caught or not) are counted too. For the whole game it lists the game
/// minute at which each station kind first made something and each play first ran
/// (<c>firstRan</c>), what of that has not come yet (<c>missing</c>), the screen buttons pressed
/// (<c>taps</c>) and the longest wait between two purchases in the first quarter hour
/// (<c>longestPurchaseWait</c>, seconds, with <c>purchasesIn15</c>), and the longest stretch of
/// it in which nothing on offer was within the player's means (<c>longestAffordableWait</c>).
/// </summary>
public static class AutoplayFigures
{
    public const float SampleSeconds = 900f;

    // Half a minute before each quarter hour ends, so a map switch on the quarter hour (the soak's)
    // leaves each sample inside one map's stretch.
    private const float FirstSample = SampleSeconds - 30f;

    private static readonly string[] StageNames = ["firstUnlock", "firstStaff", "map1Chain", "map2Arrival", "map2Chain"];
    private static readonly float[] _at = [-1, -1, -1, -1, -1];
    private static readonly long[] _earnedAt = new long[5];
    private static long _earned;
    private static int _lastCash = -1;
    private static float _lastNow;
    private static float _nextSample = FirstSample;
    private static readonly List<Dictionary<string, object>> _samples = [];
    private static long _exceptions;
    private static string _task = "";
    private static int _map;
    private static int _switches;

    // Each point unlocked this run and the game minute it came.
    private static readonly List<KeyValuePair<string, float>> _unlocks = [];

    public static int GaveUp;
    public static int BoostsTaken;

    // The station kinds and events of a whole game, each with the game minute it first came.
    public const string Kitchens = "kitchens", Farms = "farms", FishingFarm = "fishingFarm", Factory = "factory", Generator = "generator",
        WineVat = "wineVat", Smelter = "smelter", BeefStall = "beefStall", ChickenStall = "chickenStall", CloneMachine = "cloneMachine",
        FallingCash = "fallingCash", CashMachine = "cashMachine", Thief = "thief", ThiefCaught = "thiefCaught", ThiefEscaped = "thiefEscaped",
        Detective = "detective", Mine = "mine", MineUpgrade = "mineUpgrade", FurnaceUpgrade = "furnaceUpgrade";

    /// <summary>
    /// What a whole game meets: every station kind, every play (as "play N"), a thief, a thief
    /// caught and one that got away, and the detective.
    /// </summary>
    public static readonly string[] Expected = [Kitchens, Farms, FishingFarm, Factory, Generator, WineVat, Smelter, BeefStall, ChickenStall,
        CloneMachine, FallingCash, CashMachine, Thief, ThiefCaught, ThiefEscaped, Detective, .. Enumerable.Range(1, 15).Select(PlayKey)];

    /// <summary>
    /// What of <see cref="Expected"/> comes only through a rewarded video: the cash machine pays
    /// nothing else. The clone machine, the boosts and the detective come once for free, and the
    /// pads and plays without a video, so a game whose videos fail meets all the rest.
    /// </summary>
    public static readonly string[] OnlyThroughVideos = [CashMachine];

    /// <summary>What a whole game meets when rewarded videos pay (<paramref name="videosPay"/>) or fail.</summary>
    public static string[] ExpectedWhen(bool videosPay) => videosPay ? Expected : [.. Expected.Except(OnlyThroughVideos)];

    // The list of the autoplayer's mode (told with every frame it tracks).
    private static string[] _expected = ExpectedWhen(false);
    private static bool _videosPay;

    public static string PlayKey(int id) => "play " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public const float PaceWindowSeconds = 900f;

    private static readonly Dictionary<string, float> _firstRan = new(StringComparer.Ordinal);
    private static readonly SortedDictionary<string, int> _taps = new(StringComparer.Ordinal);
    private static float _nextPoll;

    static AutoplayFigures()
    {
        ResetRegistry.Register(typeof(AutoplayFigures), ResetForTests);
        AppDomain.CurrentDomain.FirstChanceException += (_, _) => Interlocked.Increment(ref _exceptions);
        RunReport.AddFigure("autoplay", Figure);
    }

    public static bool Map2ChainDone => _at[4] >= 0;

    /// <summary>Game seconds since map 2's chain was done (negative while it is not).</summary>
    public static float SinceMap2Chain => _at[4] >= 0 ? _lastNow - _at[4] : -1;

    /// <summary>Every station kind, play and event a whole game of the autoplayer's mode meets has come.</summary>
    public static bool AllMet => _expected.All(_firstRan.ContainsKey);

    /// <summary>Once a frame, from the autoplayer.</summary>
    internal static void Track(Game? game, Scene? scene, float now, bool videosPay = false)
    {
        if (videosPay != _videosPay)
        {
            _videosPay = videosPay;
            _expected = ExpectedWhen(videosPay);
        }
        _lastNow = now;
        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        if (_lastCash >= 0 && cash > _lastCash) _earned += cash - _lastCash;
        _lastCash = cash;
        if (now >= _nextSample)
        {
            _nextSample += SampleSeconds;
            Sample(now);
        }
        if (scene is not { IsCompelted: true } || game?.CurrentLockingData is not { } record) return;
        if (scene.SceneId != _map)
        {
            if (_map != 0) _switches++;
            _map = scene.SceneId;
        }
        var unlocked = UnLockManager.UnlockedThisRun;
        for (int i = _unlocks.Count; i < unlocked.Count; i++)
        {
            _unlocks.Add(new(unlocked[i].ToString(System.Globalization.CultureInfo.InvariantCulture), MathF.Round(now / 60f, 2)));
            _purchases.Add(now);
        }
        // The clone machine's start is an event of the game: heard from the game's event pool of this run.
        if (GameEntry.Event is { } events && !ReferenceEquals(events, _events))
        {
            _events = events;
            GameEvents.SuperStaffStartWork.Subscribe(events, () =>
            {
                ClonesStartedAt = _lastNow;
                Ran(CloneMachine);
                Ran(PlayKey(GamePlayManager.PlayCloneMachine));
            });
        }
        if (now >= _nextPoll)
        {
            _nextPoll = now + 1f;
            Poll(now);
        }
        if (now >= _nextReachLook && now <= PaceWindowSeconds)
        {
            _nextReachLook = now + ReachLookSeconds;
            LookForReach(scene, cash, videosPay, now);
        }
        if (unlocked.Count > 0) Mark(0, now);
        if (CustomerFigures.HiredTotal > 0) Mark(1, now);
        bool chainDone = record.currentLockList.Count == 0 && record.UnlockedList.Count > 0;
        if (scene.SceneId == 1 && chainDone) Mark(2, now);
        if (scene.SceneId == 2) Mark(3, now);
        if (scene.SceneId == 2 && chainDone) Mark(4, now);
    }

    // Game seconds of each purchase (a point paid, an upgrade or meat bought), in order.
    private static readonly List<float> _purchases = [];

    // The stretches of the first quarter hour in which a spot on offer was within the player's
    // means, each as the game seconds of its first and its last look, in order.
    private static readonly List<float> _inReach = [];
    private static bool _wasInReach;
    private static float _nextReachLook;
    private const float ReachLookSeconds = 0.25f;

    // The player's means are the wallet and the bills lying on the registers, theirs for a walk.
    private static void LookForReach(Scene scene, int cash, bool videosPay, float now)
    {
        var (spot, owed) = Autoplayer.CheapestOffered(CurrencyModule.Instance.GetCurrency(CurrencyType.Ore), videosPay);
        bool inReach = false;
        if (spot != null)
        {
            long means = cash;
            foreach (var register in Autoplayer.Registers(scene)) means += Math.Max(0, register.GetTotalCash());
            inReach = owed <= means;
        }
        // A stretch goes on only from the look just before: a map loading between them is no time in reach.
        if (inReach && _wasInReach && now - _inReach[^1] <= 2 * ReachLookSeconds) _inReach[^1] = now;
        else if (inReach) _inReach.AddRange([now, now]);
        _wasInReach = inReach;
    }

    /// <summary>
    /// The longest stretch from the start to <paramref name="windowEnd"/> (or now, for a run that
    /// has not reached it) in which nothing was affordable: the gaps between the stretches in
    /// reach (<paramref name="inReach"/>, each as its first and last look) and the purchases,
    /// each of which was in reach at its moment.
    /// </summary>
    internal static float AffordableWait(IReadOnlyList<float> inReach, IReadOnlyList<float> purchases, float windowEnd, float now)
    {
        var stretches = new List<(float From, float To)>(inReach.Count / 2 + purchases.Count);
        for (int i = 0; i + 1 < inReach.Count; i += 2) stretches.Add((inReach[i], inReach[i + 1]));
        foreach (var at in purchases) stretches.Add((at, at));
        stretches.Sort();
        float end = MathF.Min(windowEnd, now), longest = 0, last = 0;
        foreach (var (from, to) in stretches)
        {
            if (from > end) break;
            longest = MathF.Max(longest, from - last);
            last = MathF.Max(last, to);
        }
        return MathF.Max(longest, end - last);
    }

    /// <summary>Something of a whole game came for the first time (a kind of <see cref="Expected"/> or another event).</summary>
    internal static void Ran(string kind)
    {
        if (!_firstRan.ContainsKey(kind)) _firstRan[kind] = MathF.Round(_lastNow / 60f, 2);
    }

    internal static void Tapped(string button, float now) => _taps[button] = _taps.GetValueOrDefault(button) + 1;

    internal static int Taps(string button) => _taps.GetValueOrDefault(button);

    // What else is bought besides the pay spots: mine and furnace levels, meat at the stalls.
    private static int _mineLevel = -1, _furnaceLevel = -1, _meatPaid = -1;

    private static void Poll(float now)
    {
        Bought(ref _mineLevel, MountainSystem.Instance.MountainLevel, now, MineUpgrade);
        Bought(ref _furnaceLevel, MeltingFurnaceManager.Instance.Level, now, FurnaceUpgrade);
        Bought(ref _meatPaid, MeatShop.CashPaid, now, null);
        void When(bool came, string kind) { if (came) Ran(kind); }
        static bool Made(string kind) => ProducerFigures.Get(kind) is { Produced: > 0 };
        When(EconomyFigures.CookedTotal > 0, Kitchens);
        When(Made(ProducerFigures.Farm), Farms);
        When(Made(ProducerFigures.Fishing), FishingFarm);
        When(Made(ProducerFigures.Factory), Factory);
        When(Made(ProducerFigures.Generator), Generator);
        bool brewed = GamePlayManager.Instance.TheBucket is { } vat && vat.IsAlive() && vat.state is not (WineState.WS_NEED_RES or WineState.WS_NONE);
        When(Made(ProducerFigures.WineVat), WineVat);
        When(brewed, PlayKey(GamePlayManager.PlayWine));
        When(Made(ProducerFigures.Smelter), Smelter);
        When(Runs(GamePlayManager.PlayBeef), BeefStall);
        When(Runs(GamePlayManager.PlayChicken), ChickenStall);
        When(Runs(GamePlayManager.PlayCloneMachine), CloneMachine);
        When(Runs(GamePlayManager.PlayFallCash), FallingCash);
        When(Made(ProducerFigures.CashMachine), CashMachine);
        When(CustomerFigures.ThievesSpawned > 0, Thief);
        When(CustomerFigures.CaughtThieves > 0, ThiefCaught);
        When(CustomerFigures.EscapedThieves > 0, ThiefEscaped);
        When(GamePlayManager.Instance.InvestState is InvestagationState.IS_ANIM_PLAY or InvestagationState.IS_INVEST_ING, Detective);
        When(GetPlayerPostionManager.Instance.PlayerInMine(), Mine);
        for (int id = 1; id <= 15; id++) When(Runs(id), PlayKey(id));
    }

    private static void Bought(ref int last, int value, float now, string? kind)
    {
        if (last >= 0 && value > last)
        {
            _purchases.Add(now);
            if (kind != null) Ran(kind);
        }
        last = value;
    }

    /// <summary>Whether something of a whole game has come (a kind of <see cref="Expected"/> or another event).</summary>
    public static bool Has(string kind) => _firstRan.ContainsKey(kind);

    /// <summary>Game seconds of the clone machine's last start (negative infinity before any).</summary>
    public static float ClonesStartedAt { get; private set; } = float.NegativeInfinity;

    private static Tarrowin.Framework.Events.EventComponent? _events;

    private static bool Runs(int playId) => PlayFigures.RunCount(1, playId) + PlayFigures.RunCount(2, playId) > 0;

    /// <summary>
    /// The longest stretch from the start to <paramref name="windowEnd"/> without a purchase, in
    /// seconds, and the purchases in that window. A wait still running at the window's end (or
    /// now, for a run that has not reached it) counts up to there.
    /// </summary>
    internal static (float Longest, int Count) PurchaseWaits(IReadOnlyList<float> purchases, float windowEnd, float now)
    {
        float longest = 0, last = 0;
        int count = 0;
        foreach (var at in purchases)
        {
            if (at > windowEnd) break;
            longest = MathF.Max(longest, at - last);
            last = at;
            count++;
        }
        longest = MathF.Max(longest, MathF.Min(windowEnd, now) - last);
        return (longest, count);
    }

    private static void Mark(int stage, float now)
    {
        if (_at[stage] >= 0) return;
        _at[stage] = now;
        _earnedAt[stage] = _earned;
    }

    private static void Sample(float now)
    {
        var world = World.HasCurrent ? World.Current : null;
        int live = world?.CountLiveObjects() ?? 0;
        int pooled = SpawnerManager.PoolObjects();
        int bills = SpawnerManager.Instance.BillObjects();
        _samples.Add(new Dictionary<string, object>
        {
            ["minute"] = MathF.Round(now / 60f, 1),
            ["map"] = _map,
            ["liveObjects"] = live,
            // The pools keep idle copies up to the most ever in use at once: bounded, not a leak.
            ["pooledIdle"] = pooled,
            // The bills shown on the piles: up to 240 a register, as much as play leaves there.
            ["pileBills"] = bills,
            ["rest"] = live - pooled - bills,
            // What comes and goes with play: the NPCs on the map and the cash piles lying on it.
            ["npcs"] = SpawnerManager.Instance.AllNpc.Count,
            ["piles"] = Lying(GamePlayManager.Instance.TheFallCash?.Points) + Lying(GamePlayManager.Instance.TheFallMeteorite?.Points),
            ["heapKb"] = GC.GetTotalMemory(true) / 1024,
        });
    }

    private static int Lying(IReadOnlyList<DropCashItem>? points)
    {
        int n = 0;
        if (points != null) foreach (var p in points) if (p.Entity.IsAlive()) n++;
        return n;
    }

    internal static void SetTask(string task) => _task = task;

    private static Dictionary<string, object> Figure()
    {
        var minutes = new Dictionary<string, object>();
        var perMinute = new Dictionary<string, object>();
        float from = 0;
        long earnedFrom = 0;
        for (int i = 0; i < StageNames.Length; i++)
        {
            if (_at[i] < 0) continue;
            minutes[StageNames[i]] = MathF.Round(_at[i] / 60f, 2);
            float span = (_at[i] - from) / 60f;
            perMinute[StageNames[i]] = span > 0.01f ? MathF.Round((_earnedAt[i] - earnedFrom) / span, 1) : 0f;
            from = _at[i];
            earnedFrom = _earnedAt[i];
        }
        float rest = (_lastNow - from) / 60f;
        if (rest > 0.01f) perMinute["after"] = MathF.Round((_earned - earnedFrom) / rest, 1);
        // Each map against itself: its first quarter-hour sample and its last.
        var flat = new Dictionary<string, object>();
        foreach (var map in _samples.Select(s => (int)s["map"]).Distinct())
        {
            var ofMap = _samples.Where(s => (int)s["map"] == map).ToList();
            if (ofMap.Count < 2) continue;
            flat[map.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new Dictionary<string, object>
            {
                ["liveObjectsChange"] = Change((int)ofMap[0]["liveObjects"], (int)ofMap[^1]["liveObjects"]),
                ["restChange"] = Change((int)ofMap[0]["rest"], (int)ofMap[^1]["rest"]),
                ["heapChange"] = Change((long)ofMap[0]["heapKb"], (long)ofMap[^1]["heapKb"]),
            };
        }
        var waits = PurchaseWaits(_purchases, PaceWindowSeconds, _lastNow);
        return new Dictionary<string, object>
        {
            ["task"] = _task,
            ["minutes"] = minutes,
            ["cashPerMinute"] = perMinute,
            ["unlockMinutes"] = _unlocks.ToArray(),
            ["earned"] = _earned,
            ["mapSwitches"] = _switches,
            ["gaveUp"] = GaveUp,
            ["boosts"] = BoostsTaken,
            ["firstRan"] = new SortedDictionary<string, float>(_firstRan, StringComparer.Ordinal),
            ["missing"] = _expected.Where(k => !_firstRan.ContainsKey(k)).ToArray(),
            ["taps"] = new SortedDictionary<string, int>(_taps, StringComparer.Ordinal),
            ["longestPurchaseWait"] = MathF.Round(waits.Longest, 1),
            ["purchasesIn15"] = waits.Count,
            ["longestAffordableWait"] = MathF.Round(AffordableWait(_inReach, _purchases, PaceWindowSeconds, _lastNow), 1),
            ["exceptions"] = Interlocked.Read(ref _exceptions),
            ["samples"] = _samples.ToArray(),
            ["flat"] = flat,
        };
    }

    /// <summary>The change from the first to the last sample, as a fraction of the first (0.03 is 3 %).</summary>
    private static float Change(long first, long last) => first == 0 ? 0f : MathF.Round((last - first) / (float)first, 4);

    internal static void ResetForTests()
    {
        _videosPay = false;
        _expected = ExpectedWhen(false);
        Array.Fill(_at, -1);
        Array.Clear(_earnedAt);
        _earned = 0;
        _lastCash = -1;
        _lastNow = 0;
        _nextSample = FirstSample;
        _samples.Clear();
        _unlocks.Clear();
        _task = "";
        _map = 0;
        _switches = 0;
        GaveUp = 0;
        BoostsTaken = 0;
        _firstRan.Clear();
        _taps.Clear();
        _purchases.Clear();
        _inReach.Clear();
        _wasInReach = false;
        _nextReachLook = 0;
        _nextPoll = 0;
        _mineLevel = _furnaceLevel = _meatPaid = -1;
        ClonesStartedAt = float.NegativeInfinity;
        _events = null;
    }
}
