using System.Globalization;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The moods of the customers seated on the current map. Once a second of game time it may
/// roll an angry or bored mood for a waiting customer; the customers' own flow sets the good
/// moods. Every counting mood adds to the map's counters (customers, good comments, bored,
/// angry), read when the map starts and written when it is left.
/// </summary>
public sealed class EmotionModule : Singleton<EmotionModule>
{
    private readonly Dictionary<int, EmotionInfo> _emotionDict = [];
    private readonly List<EmotionInfo> _walk = [];
    private float _timer;
    public int GoodComments { get; private set; }
    public int BoringNum { get; private set; }
    public int AngryNum { get; private set; }
    public int TotalCustomers { get; private set; }
    private int _minTime;
    private int _maxTime;
    private int _angryRate;
    private int _boringRate;
    private int _waitRate;
    private int _sceneId;

    /// <summary>The game time of mood changes and rolls.</summary>
    public Func<float> Clock { get; set; } = () => World.HasCurrent ? World.Current.Time.TimeSinceStart : 0f;

    public int AngryRate => _angryRate;
    public int BoringRate => _boringRate;
    public int MinTime => _minTime;
    public int MaxTime => _maxTime;
    public int Count => _emotionDict.Count;

    public void Init()
    {
        _emotionDict.Clear();
        _sceneId = Global.Instance.CurrentSceneId;
        DeserilizeItem();
        var times = Game.GetConstPair(ConstId.MoodRollSeconds) ?? new IntPair(0, 0);
        _minTime = times.First;
        _maxTime = times.Second;
        var rates = Game.GetConstInts(ConstId.MoodOdds);
        _angryRate = rates.Length > 0 ? rates[0] : 0;
        _boringRate = rates.Length > 1 ? rates[1] : 0;
        _waitRate = rates.Length > 2 ? rates[2] : 0;
        _timer = 0;
    }

    /// <summary>Sets the roll constants directly (tests; the map's start reads them from the constant table).</summary>
    public void SetRates(int minTime, int maxTime, int angryRate, int boringRate)
    {
        _minTime = minTime;
        _maxTime = maxTime;
        _angryRate = angryRate;
        _boringRate = boringRate;
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        _timer += elapseSeconds;
        if (_timer < 1f) return;
        _timer = 0;
        int r = GameRandom.Range(_minTime, _maxTime);
        float now = Clock();
        // A mood change may seat or remove customers: walk a snapshot.
        _walk.Clear();
        foreach (var info in _emotionDict.Values) _walk.Add(info);
        foreach (var info in _walk)
        {
            if (info.InBigFishTable || info.FinishEat) continue;
            var seat = info.sitPoint;
            // A customer who has left its seat gets no more rolls: the seat, its order and
            // its mood may be the next customer's by now.
            if (seat == null || seat.TheCustomer?.Sid != info.Sid) continue;
            if (seat.IsItemFlying || seat.EatState == EatState.ES_EAT) continue;
            if (info.Emotion is EmotionState.ES_ANGRY or EmotionState.ES_DELICIOUS) continue;
            if (now - info.LastTime <= r) continue;
            int d = GameRandom.Range(0, 100);
            info.LastTime = now;
            if (d <= _angryRate && !seat.CheckCookingIsMine()) info.Emotion = EmotionState.ES_ANGRY;
            else info.Emotion = d <= _angryRate + _boringRate ? EmotionState.ES_BORING : EmotionState.ES_NONE;
            CheckEmotion(info.Sid, info);
        }
        _walk.Clear();
    }

    private void CheckEmotion(int sid, EmotionInfo info)
    {
        switch (info.Emotion)
        {
            case EmotionState.ES_BORING: BoringNum++; break;
            case EmotionState.ES_ANGRY: AngryNum++; break;
            case EmotionState.ES_HAPPY: GoodComments++; break;
        }
        if (SpawnerManager.Instance.GetNpc(sid) is not Customer customer) return;
        if (info.Emotion == EmotionState.ES_NONE) customer.HideEmotion();
        else customer.ShowEmotion(info);
    }

    public void AddEmotion(int sid, SitPointState seat)
    {
        if (_emotionDict.ContainsKey(sid)) return;
        _emotionDict[sid] = new EmotionInfo
        {
            Sid = sid, Emotion = EmotionState.ES_NONE, sitPoint = seat,
            InBigFishTable = seat.table?.GetKitchen()?.CookType == CookType.Cut, LastTime = Clock(),
        };
        TotalCustomers++;
    }

    public EmotionInfo? GetEmotion(int sid) => _emotionDict.TryGetValue(sid, out var info) ? info : null;

    public void ChangeEmotion(int sid, EmotionInfo info)
    {
        if (!_emotionDict.ContainsKey(sid)) return;
        _emotionDict[sid] = info;
        CheckEmotion(sid, info);
    }

    public void RemoveEmotion(int sid) => _emotionDict.Remove(sid);

    internal void Shut()
    {
        SerilizeItem();
        _emotionDict.Clear();
    }

    private string Key(string name) => name + _sceneId.ToString(CultureInfo.InvariantCulture);

    internal void SerilizeItem()
    {
        var g = Global.Instance;
        g.SetIntCache(Key("Tarrowin.GoodComments"), GoodComments);
        g.SetIntCache(Key("Tarrowin.BoringNum"), BoringNum);
        g.SetIntCache(Key("Tarrowin.AngryNum"), AngryNum);
        g.SetIntCache(Key("Tarrowin.TotalCustomers"), TotalCustomers);
    }

    public void DeserilizeItem()
    {
        var g = Global.Instance;
        GoodComments = g.GetIntCache(Key("Tarrowin.GoodComments"), 0);
        BoringNum = g.GetIntCache(Key("Tarrowin.BoringNum"), 0);
        AngryNum = g.GetIntCache(Key("Tarrowin.AngryNum"), 0);
        TotalCustomers = g.GetIntCache(Key("Tarrowin.TotalCustomers"), 0);
    }
}
