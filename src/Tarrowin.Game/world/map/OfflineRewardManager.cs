using System.Globalization;
using Tarrowin.Engine.Diagnostics;

namespace BrenvoGames;

/// <summary>
/// The cash the restaurant earned while the game was closed: the time since the map's last
/// stamp, counted only above the minimum (constant 40) and up to the maximum (constant 41), in
/// whole minutes at the OfflineGain of the map's last unlocked point. When there is something to
/// collect on entering the map, the offline reward screen opens.
/// </summary>
public sealed class OfflineRewardManager
{
    private static OfflineRewardManager? _instance;
    public int OfflineRewardTime;
    public int RewardCount;
    private int _maxTime = 14400;
    private int _minTime = 300;
    private LockingData? _lockingData;
    private int _stampTimer;
    private int _map;

    public const int MinConst = ConstId.OfflineMinSeconds;
    public const int MaxConst = ConstId.OfflineMaxSeconds;

    public static OfflineRewardManager Instance => _instance ??= new OfflineRewardManager();

    static OfflineRewardManager() => ResetRegistry.Register(typeof(OfflineRewardManager), () => _instance = null);

    public static string StampKey(int sceneId) => sceneId.ToString(CultureInfo.InvariantCulture) + "OfflineTime";

    /// <summary>The id of the one stamp timer of the run (0 before the first map entry).</summary>
    public int StampTimerId => _stampTimer;

    internal void Init()
    {
        if (Game.GetConstInt(MaxConst) is { } max) _maxTime = max;
        else Log.Warning($"constant {MaxConst} (the longest absence that counts) is missing; {_maxTime} s is used");
        if (Game.GetConstInt(MinConst) is { } min) _minTime = min;
        else Log.Warning($"constant {MinConst} (the shortest absence that counts) is missing; {_minTime} s is used");
        _map = Global.Instance.CurrentSceneId;
        DeserilizeOffline();
        if (RewardCount > 0) OpenOfflineTimeUI();
        // One stamp timer for the whole run: it stamps whichever map is current when it fires.
        var timers = TimerManager.Instance;
        if (_stampTimer == 0 || !timers.HasTimer(_stampTimer)) _stampTimer = timers.AddDeltaTimer(60, 0, 0, SerilizeOffline);
    }

    /// <summary>
    /// The map is left: the absence from it starts now (its stamp is written, unless a reward is
    /// still due and not taken), and its record and reward are forgotten until the next entry.
    /// </summary>
    internal void Shut()
    {
        if (RewardCount == 0 && _map != 0) Stamp(_map);
        _map = 0;
        _lockingData = null;
        RewardCount = 0;
        OfflineRewardTime = 0;
    }

    /// <summary>
    /// The player takes the reward of <paramref name="seconds"/> away from map <paramref name="map"/>,
    /// <paramref name="factor"/> times (twice after a rewarded video): the cash goes to the main
    /// screen's burst, which credits it in one save with the map's new stamp, so a kill right after
    /// leaves both (nothing more to take on the next start) or neither (the reward is offered again).
    /// No reward is due any more. Returns the cash paid.
    /// </summary>
    public long TakeReward(int map, int seconds, int factor)
    {
        long amount = (long)factor * OffTimeToReward(seconds);
        var stamp = StoredValue.Text(StampKey(map), TimeUtils.GetCurTime().ToString(CultureInfo.InvariantCulture));
        if (GameEntry.Event != null && amount > 0)
            GameEvents.GotTax.Raise(this, (int)Math.Min(int.MaxValue, amount), CostType.GAD_OUTLINE, CurrencyType.Cash, stamp);
        else Global.Instance.SaveTogether(stamp);
        RewardCount = 0;
        return amount;
    }

    private void DeserilizeOffline()
    {
        int map = Global.Instance.CurrentSceneId;
        var text = Global.Instance.GetStringCache(StampKey(map), "");
        RewardCount = 0;
        OfflineRewardTime = 0;
        var record = LockingData.Stored(map);
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stamp))
        {
            // No stamp yet (a save of an older build, or a kill before the first stamp): no
            // absence is known, so nothing is paid; the stamp is written now.
            if (record != null) SerilizeOffline();
            return;
        }
        long away = TimeUtils.GetCurTime() - stamp;
        OfflineRewardTime = (int)Math.Clamp(away, int.MinValue, int.MaxValue);
        if (record == null) return;
        _lockingData = record;
        RewardCount = OffTimeToReward(OfflineRewardTime);
    }

    /// <summary>
    /// Writes the current Unix time as the current map's stamp. While a reward is due and not
    /// taken the old stamp stays: the screen stores the new one in the save that pays the reward,
    /// so a kill before it is taken offers it again on the next start.
    /// </summary>
    internal void SerilizeOffline()
    {
        if (RewardCount > 0) return;
        Stamp(Global.Instance.CurrentSceneId);
    }

    private static void Stamp(int map) =>
        Global.Instance.SetStringCache(StampKey(map), TimeUtils.GetCurTime().ToString(CultureInfo.InvariantCulture));

    /// <summary>The cash of an absence of <paramref name="offTime"/> seconds on the map of the last read record.</summary>
    public int OffTimeToReward(int offTime)
    {
        var row = _lockingData?.GetLastUnlockBase();
        if (row == null) return 0;
        float t = offTime > _minTime ? offTime : 0;
        if (t > _maxTime) t = _maxTime;
        if (t == 0) return 0;
        return (int)(row.OfflineGain * MathF.Floor(t / 60f));
    }

    public void OpenOfflineTimeUI()
    {
        if (RewardCount > 0) Game.OpenForm(ScreenNames.OfflineRewardUI, Constant.UIGroupNames.DialogGroup);
    }
}
