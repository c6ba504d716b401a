using System.Globalization;
using System.Text;
using System.Text.Json;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;

namespace BrenvoGames;

/// <summary>The handbook's tabs.</summary>
public enum IllustratedHandbookType
{
    Point = 1,
    Crop = 2,
    Dishes = 3,
    Image = 4,
}

/// <summary>What unlocks a handbook entry.</summary>
public enum IllustratedHandbookUnlockType
{
    UnlockPoint = 1,
    Get = 2,
    UnlockImage = 3,
}

/// <summary>One handbook entry as the screens show it.</summary>
public sealed class IllustratedHandbookData
{
    public int ID;
    public TBarchives Row = null!;
    public bool IsUnlock;

    /// <summary>The entry's "new" mark as it was loaded at start.</summary>
    public bool IsShow = true;
}

/// <summary>
/// The player's album of discoveries: map points, crops, dishes and character images. An entry
/// unlocks when a map point that lists it is unlocked, when the player takes a good with its item
/// id, or when a customer is given its character. A new entry is recorded with a "new" mark
/// (cleared once viewed) and reported; entries whose row asks for it are announced by tip
/// windows that show one after another. The record is kept for all maps together.
/// </summary>
public sealed class IllustratedHandbookManager : Singleton<IllustratedHandbookManager>, ISerilizeItem
{
    public const string RecordKey = "Player.IllustratedHandbook";
    public const string ButtonKey = "Player.UnlockIllustratedHandbook";

    /// <summary>Entry id to its "new" mark (true until the entry has been viewed), in the order recorded.</summary>
    private readonly Dictionary<int, bool> _unlockedIllustratedHandbook = [];
    private readonly Dictionary<IllustratedHandbookType, List<IllustratedHandbookData>> _getDataFromType = [];
    private readonly Dictionary<IllustratedHandbookUnlockType, List<IllustratedHandbookData>> _IllustratedHandbookData = [];
    private readonly List<int> _needShow = [];
    private readonly List<(IllustratedHandbookData Entry, bool Announce)> _adding = [];

    /// <summary>A tip window opened from the queue is on screen.</summary>
    public bool IsFormManager;
    private float _showTime;
    private bool _isUnlock;
    private bool _isUnlockIllustratedHandbook;
    private float _dalayTime;
    private bool _isInit;
    private bool _replacing;

    /// <summary>Tip windows opened on this run (the run report's "handbook.windows").</summary>
    public int WindowsOpened;

    public IReadOnlyDictionary<int, bool> Record => _unlockedIllustratedHandbook;
    public IReadOnlyList<int> NeedShow => _needShow;
    public float ShowTime => _showTime;
    public float DelaySeconds => _dalayTime;

    /// <summary>The handbook button is available; stored at once for all maps.</summary>
    public bool IsUnlockIllustratedHandbook
    {
        get => _isInit ? _isUnlockIllustratedHandbook : Global.Instance.GetBoolCache(ButtonKey, false);
        internal set
        {
            _isUnlockIllustratedHandbook = value;
            Global.Instance.SetBoolCache(ButtonKey, value);
        }
    }

    internal void Init()
    {
        _dalayTime = Game.GetConstInt(ConstId.HandbookTipDelay) ?? 0;
        _unlockedIllustratedHandbook.Clear();
        _getDataFromType.Clear();
        _IllustratedHandbookData.Clear();
        _needShow.Clear();
        IsFormManager = false;
        _showTime = 0;
        _isUnlock = false;
        DeserilizeItem();
        if (Global.Instance.IsOldPlayer) OldToNew();
        if (GameEntry.DataTable?.GetDataTable<TBarchives>() is { } table)
            foreach (var row in table.Rows)
            {
                var data = new IllustratedHandbookData { ID = row.Id, Row = row };
                if (_unlockedIllustratedHandbook.TryGetValue(row.Id, out var mark))
                {
                    data.IsUnlock = true;
                    data.IsShow = mark;
                }
                ListOf(_getDataFromType, (IllustratedHandbookType)row.ItemType).Add(data);
                ListOf(_IllustratedHandbookData, (IllustratedHandbookUnlockType)row.Trigger).Add(data);
            }
        _isInit = true;
    }

    private static List<IllustratedHandbookData> ListOf<TKey>(Dictionary<TKey, List<IllustratedHandbookData>> lists, TKey key) where TKey : notnull
    {
        if (!lists.TryGetValue(key, out var list)) lists[key] = list = [];
        return list;
    }

    /// <summary>The tabs, each in table order.</summary>
    public Dictionary<IllustratedHandbookType, List<IllustratedHandbookData>> GetDataFromType() => _getDataFromType;

    // ---- unlocking ----

    internal void UnlockIllustratedHandbookByUnlockType(int type, int id) => UnlockIllustratedHandbookByUnlockType((IllustratedHandbookUnlockType)type, id);

#pragma warning disable IDE1006 // fixed name: the handbook's UnlockIllustratedHandbookByUnlockType(type, Id)
    internal void UnlockIllustratedHandbookByUnlockType(IllustratedHandbookUnlockType type, int Id)
#pragma warning restore IDE1006
    {
        if (!_isInit || !_IllustratedHandbookData.TryGetValue(type, out var list)) return;
        _adding.Clear();
        if (type == IllustratedHandbookUnlockType.UnlockPoint)
        {
            var row = LockingData.Row(Id);
            if (row == null || row.ArchivesValues.Length == 0) return;
            foreach (var entryId in row.ArchivesValues)
            {
                var entry = list.Find(e => e.ID == entryId);
                if (entry == null) continue;
                entry.IsUnlock = true;
                bool announce = entry.Row.Windows == 1;
                if (announce) _isUnlock = true;
                _adding.Add((entry, announce));
            }
            AddIllustratedHandbook(_adding, false);
            return;
        }
        foreach (var entry in list)
        {
            if (entry.Row.ItemId != Id) continue;
            entry.IsUnlock = true;
            _adding.Add((entry, entry.Row.Windows == 1));
            AddIllustratedHandbook(_adding, true);
            return;
        }
    }

    internal void AddIllustratedHandbook(List<(IllustratedHandbookData Entry, bool Announce)> ids, bool isImmediately)
    {
        bool wasEmpty = _needShow.Count == 0;
        bool any = false;
        foreach (var (entry, announce) in ids)
        {
            if (_unlockedIllustratedHandbook.ContainsKey(entry.ID)) continue;
            any = true;
            if (announce) _needShow.Add(entry.ID);
        }
        if (!any) return;
        foreach (var (entry, _) in ids)
        {
            if (_unlockedIllustratedHandbook.ContainsKey(entry.ID)) continue;
            AddUnlockedIllustratedHandbook(entry.ID, true);
            Report(entry.ID);
        }
        SerilizeItem();
        if (!isImmediately || !wasEmpty) return;
        GameEvents.IllustratedHandbookSign.Raise(this, true);
        ShowIllustratedHandbook();
    }

    public void AddUnlockedIllustratedHandbook(int key, bool value) => _unlockedIllustratedHandbook[key] = value;

    private static void Report(int entryId)
    {
        var game = ProcedureMain.Current?.GetGame();
        AdManager.Instance?.SendUnlockArchives(CurrencyModule.Instance.GetCurrency(CurrencyType.Cash), Global.Instance.CurrentSceneId, entryId, (int)(game?.SceneTime ?? 0));
    }

    // ---- the tip windows ----

    /// <summary>At the end of an unlock's handling: the queued windows follow after the delay (and the first camera tour's time).</summary>
    public void DalayShow()
    {
        if (!_isInit || _needShow.Count == 0) return;
        if (IsFormManager)
        {
            if (_isUnlock) _showTime = 0;
            return;
        }
        GameEvents.IllustratedHandbookSign.Raise(this, true);
        float delay = _showTime + _dalayTime;
        TimerManager.Instance.AddDeltaTimer(delay, 1, delay, ShowIllustratedHandbook);
        if (_isUnlock) _showTime = 0;
        _isUnlock = false;
    }

    /// <summary>A camera tour started by the unlock being handled: the first one decides the extra delay, unless forced.</summary>
    public void RefreshShowTime(float time, bool isForceUpdate)
    {
        if (!_isUnlock) return;
        if (isForceUpdate || _showTime == 0) _showTime = time;
    }

    public void ShowIllustratedHandbook()
    {
        if (_needShow.Count == 0) return;
        IsFormManager = true;
        var row = GameEntry.DataTable?.GetDataTable<TBarchives>()?.GetDataRow(_needShow[0]);
        _showTime = 0;
        // A card on screen closes to make room for the next; that is not a card the player closed.
        _replacing = true;
        try { GameEvents.IllustratedHandbookTipClose.RaiseNow(this); }
        finally { _replacing = false; }
        WindowsOpened++;
        Game.OpenForm(ScreenNames.IllustratedHandbookTipUI, Constant.UIGroupNames.DefaultGroup, row);
    }

    /// <summary>
    /// The tip card closed: the handbook's button is available from now on (announced the first
    /// time), and the next queued card opens at once.
    /// </summary>
    public void TipClosed()
    {
        if (!IsUnlockIllustratedHandbook)
        {
            IsUnlockIllustratedHandbook = true;
            GameEvents.UnlockIllustratedHandbook.Raise(this, true);
        }
        GetShowIllustratedHandbook();
    }

    /// <summary>The handbook's button is made available or taken away (the debug command), stored at once.</summary>
    [DebugWords]
    public void SetButtonAvailable(bool available) => IsUnlockIllustratedHandbook = available;

    /// <summary>The entry was opened in the browser: its "new" mark is cleared and stored.</summary>
    public void EntryViewed(IllustratedHandbookData entry)
    {
        entry.IsShow = false;
        SaveUnlockList(entry.ID);
    }

    /// <summary>The tip window closed: the next queued one opens at once.</summary>
    public void GetShowIllustratedHandbook()
    {
        if (_replacing) return;
        IsFormManager = false;
        if (_needShow.Count == 0) return;
        RemoveIllustratedHandbook(_needShow[0]);
        if (_needShow.Count > 0) ShowIllustratedHandbook();
    }

    public void RemoveIllustratedHandbook(int id) => _needShow.Remove(id);

    /// <summary>The entry has been viewed: its "new" mark is cleared and stored.</summary>
    internal void SaveUnlockList(int id)
    {
        if (!_unlockedIllustratedHandbook.TryGetValue(id, out var mark) || !mark) return;
        _unlockedIllustratedHandbook[id] = false;
        SerilizeItem();
    }

    internal void RefreshUnlockList(IllustratedHandbookData data) => SaveUnlockList(data.ID);

    /// <summary>The largest of the texts read as whole numbers, 0 when none is larger.</summary>
    public static int GetMaxID(IEnumerable<string> strs)
    {
        int max = 0;
        foreach (var s in strs)
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > max) max = v;
        return max;
    }

    // ---- the stored record ----

    public void SerilizeItem()
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (id, mark) in _unlockedIllustratedHandbook)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(id.ToString(CultureInfo.InvariantCulture)).Append("\":").Append(mark ? "true" : "false");
        }
        sb.Append('}');
        Global.Instance.SetStringCache(RecordKey, sb.ToString());
    }

    public void DeserilizeItem()
    {
        _isUnlockIllustratedHandbook = Global.Instance.GetBoolCache(ButtonKey, false);
        _unlockedIllustratedHandbook.Clear();
        var text = Global.Instance.GetStringCache(RecordKey, "");
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var member in doc.RootElement.EnumerateObject())
                if (int.TryParse(member.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && member.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    _unlockedIllustratedHandbook[id] = member.Value.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            _unlockedIllustratedHandbook.Clear();
            Global.KeepCorrupt(RecordKey, text, "a JSON object of handbook entries");
        }
    }

    /// <summary>After an update of the game: the entries of the points unlocked on the last unlocked map are listed again.</summary>
    internal void OldToNew()
    {
        var maps = Global.Instance.GetUnlockSceneList();
        if (maps.Count == 0) return;
        var text = Global.Instance.GetStringCache(LockingData.Key(maps[^1]), "");
        var record = string.IsNullOrEmpty(text) ? null : LockingData.FromJson(text);
        if (record == null) return;
        var listed = new List<int>();
        foreach (var point in record.UnlockedList)
        {
            var row = LockingData.Row(point);
            if (row == null) continue;
            foreach (var id in row.ArchivesValues)
                if (!listed.Contains(id)) listed.Add(id);
        }
        if (listed.Count == 0) return;
        bool signDue = false;
        foreach (var id in listed)
        {
            bool mark = !_unlockedIllustratedHandbook.TryGetValue(id, out var held) || held;
            if (held) signDue = true;
            AddUnlockedIllustratedHandbook(id, mark);
            Report(id);
        }
        if (_unlockedIllustratedHandbook.Count == 0) return;
        IsUnlockIllustratedHandbook = true;
        TimerManager.Instance.AddDeltaTimer(5f, 1, 5f, () => GameEvents.IllustratedHandbookSign.Raise(this, signDue));
        Log.Info($"the handbook lists {listed.Count} entries of map {maps[^1]} again after the update");
    }
}
