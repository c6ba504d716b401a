using System.Text.Json;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Framework.Localization;

namespace BrenvoGames;

/// <summary>
/// The player's progress that no single map owns, and the typed gateway to the settings
/// store: every setter writes its key and saves the store at once, except the current map id,
/// which reaches the disk with the next save.
/// </summary>
public sealed class Global
{
    public int RoleIdGenerator = 1;
    private static Global? _instance;
    public int ThielfStealMoney;
    public int InvestgationLeftTime;
    private int _guideStape;
    private bool _firstUseCloneMachine;
    private bool _tryBigHammer;
    private bool _tryGuanDao;
    private bool _firstBigFish;
    private int _investigationGuideStep;
    private int _fishTipsCount;
    private bool _isFirstShowMeatShop;
    private bool _isFirstShowChikenShop;
    private bool _needShowCoconutChicken;
    private bool _isFirstStrengthPlayer;
    private bool _havedShowBigHammerBtn;
    private bool _havedShowGuanDaoBtn;
    private Dictionary<int, List<int>> _wonders = [];
    public int Version = 1;
    public bool IsOldPlayer;
    private readonly List<int> _unlockSceneList = [];
    private int _currentSceneId;
    private int _equipedSkin;
    private readonly List<int> _skins = [];
    private Dictionary<int, int> _skinVideo = [];
    private int _equipedWeapon;
    private readonly List<int> _weapons = [];
    private int _localGameVersion;

    public Global()
    {
        RoleIdGenerator = 1;
        _firstUseCloneMachine = true;
        _firstBigFish = true;
        Version = 1;
    }

    public static Global Instance => _instance ??= new Global();

    static Global() => ResetRegistry.Register(typeof(Global), ResetForTests);

    internal static void ResetForTests() => _instance = null;

    // ---- the settings store ----

    private static Tarrowin.Framework.Settings.SettingComponent? Store => GameEntry.Setting;

    public bool GetBoolCache(string key, bool defaltValue) => Store?.GetBool(key, defaltValue) ?? defaltValue;
    public int GetIntCache(string key, int defaltValue) => Store?.GetInt(key, defaltValue) ?? defaltValue;
    public float GetFloatCache(string key, float defaltValue) => Store?.GetFloat(key, defaltValue) ?? defaltValue;
    public string GetStringCache(string key, string defaltValue) => Store?.GetString(key, defaltValue) ?? defaltValue;

    internal void SetBoolCache(string key, bool value) { if (Store is { } s) { s.SetBool(key, value); s.Save(); } }
    internal void SetIntCache(string key, int value) { if (Store is { } s) { s.SetInt(key, value); s.Save(); } }
    internal void SetFloatCache(string key, float value) { if (Store is { } s) { s.SetFloat(key, value); s.Save(); } }
    internal void SetStringCache(string key, string value) { if (Store is { } s) { s.SetString(key, value); s.Save(); } }

    /// <summary>
    /// Stores every value given and saves the store once. Every save of the store also carries
    /// the wallet as it stands and the current map's unsaved payments (<see cref="WriteLiveRecords"/>),
    /// so a record written here in the same call that changed the wallet reaches the disk with
    /// that change, or neither does. The save rule is in core/Persistence/README.md.
    /// </summary>
    internal void SaveTogether(params ReadOnlySpan<StoredValue> values)
    {
        if (Store is not { } s) return;
        foreach (var v in values) v.WriteTo(s);
        s.Save();
    }

    /// <summary>
    /// As <see cref="SaveTogether"/>, but written before this returns. For what the player is
    /// given out of something nothing stored holds (a watched video's win, the open theft a
    /// hire turns into an investigation): an end-of-frame save would leave a moment in which it
    /// lives in memory alone, and a kill then would lose it for good. Its money lines follow the
    /// write (<see cref="MoneyFlows"/>).
    /// </summary>
    internal void SaveNow(params ReadOnlySpan<StoredValue> values)
    {
        if (Store is not { } s) return;
        foreach (var v in values) v.WriteTo(s);
        s.Flush();
    }

    /// <summary>What every write of the store takes along: the wallet once read, and the current map record while it holds unsaved payments.</summary>
    internal static void WriteLiveRecords()
    {
        if (Store is not { } s) return;
        if (CurrencyModule.LoadedInstance is { } wallet) s.SetString(CurrencyModule.Key, wallet.ToJson());
        if (CurrencyModule.SaveAlongside?.Invoke() is { } record) s.SetString(record.Key, record.Text);
    }

    // ---- cached properties ----

    public int GuideStape { get => _guideStape; internal set { _guideStape = value; SetIntCache("Orrilane.GuideStape", value); } }
    public int InvestigationGuideStep { get => _investigationGuideStep; internal set { _investigationGuideStep = value; SetIntCache("Tarrowin.InvestigationGuideStep", value); } }
    public int FishTipsCount { get => _fishTipsCount; internal set { _fishTipsCount = value; SetIntCache("Tarrowin.FishTipsCount", value); } }
    public bool IsFirstShowMeatShop { get => _isFirstShowMeatShop; internal set { _isFirstShowMeatShop = value; SetBoolCache("Tarrowin.FirstShowMeatShop", value); } }
    public bool IsFirstShowChikenShop { get => _isFirstShowChikenShop; internal set { _isFirstShowChikenShop = value; SetBoolCache("Tarrowin.FirstShowChikenShop", value); } }
    public bool NeedShowCoconutChicken { get => _needShowCoconutChicken; internal set { _needShowCoconutChicken = value; SetBoolCache("Tarrowin.NeedShowCoconutChicken", value); } }
    public bool FirstStrengthPlayer { get => _isFirstStrengthPlayer; internal set { _isFirstStrengthPlayer = value; SetBoolCache("Tarrowin.FirstStrengthPlayer", value); } }
    public bool FirstUseCloneMachine { get => _firstUseCloneMachine; internal set { _firstUseCloneMachine = value; SetBoolCache("FirstUseCloneMachine", value); } }
    public bool FirstUFO { get => _firstBigFish; internal set { _firstBigFish = value; SetBoolCache("FirstBigFish", value); } }
    public bool TryBigHammer { get => _tryBigHammer; internal set { _tryBigHammer = value; SetBoolCache("TryBigHammer", value); } }
    public bool TryGuanDao { get => _tryGuanDao; internal set { _tryGuanDao = value; SetBoolCache("TryGuanDao", value); } }
    public bool HavedShowBigHammerBtn { get => _havedShowBigHammerBtn; internal set { _havedShowBigHammerBtn = value; SetBoolCache("HavedShowBigHammerBtn", value); } }
    public bool HavedShowGuanDaoBtn { get => _havedShowGuanDaoBtn; internal set { _havedShowGuanDaoBtn = value; SetBoolCache("HavedShowGuanDaoBtn", value); } }
    public int EquipedSkin { get => _equipedSkin; internal set { _equipedSkin = value; SetIntCache("EquipedSkin", value); } }
    public int EquipedWeapon { get => _equipedWeapon; internal set { _equipedWeapon = value; SetIntCache("EquipedWeapon", value); } }
    public int LocalGameVersion { get => _localGameVersion; internal set { _localGameVersion = value; SetIntCache("Tarrowin.Version", value); } }

    /// <summary>Written without saving the store: it reaches the disk with the next save (at the latest the wallet's).</summary>
    public int CurrentSceneId
    {
        get => _currentSceneId;
        internal set
        {
            _currentSceneId = value;
            Store?.SetInt("Tarrowin.CurrentSceneId", value);
        }
    }

    /// <summary>Read from the store every time.</summary>
    public bool FishGuide { get => GetBoolCache("FishGuide", true); internal set => SetBoolCache("FishGuide", value); }

    /// <summary>The skin screen's guide flag (read by the main screen).</summary>
    public bool SkinGuide { get => GetBoolCache("SkinGuide", false); internal set => SetBoolCache("SkinGuide", value); }

    public bool IsInGuideStape => GuideStape < GuideStapes.TutorialDone;

    public int MakeSId() => RoleIdGenerator++;

    // ---- maps, wonders, skins, weapons ----

    internal void AddUnlockScene(int sceneId)
    {
        if (_unlockSceneList.Contains(sceneId)) return;
        _unlockSceneList.Add(sceneId);
        SetStringCache("Tarrowin.UnlockScene", JsonWrite.IntList(_unlockSceneList));
    }

    public List<int> GetUnlockSceneList() => _unlockSceneList;

    internal void AddWonders(int sceneid, int wonderid)
    {
        if (HasWonder(sceneid, wonderid)) return;
        if (!_wonders.TryGetValue(sceneid, out var list)) _wonders[sceneid] = list = [];
        list.Add(wonderid);
        SetStringCache("PlayerWonders", JsonWrite.IntToIntList(_wonders));
    }

    public bool HasWonder(int sceneid, int wonderid) => _wonders.TryGetValue(sceneid, out var list) && list.Contains(wonderid);

    public List<int> GetSceneWonders(int sceneid) => _wonders.TryGetValue(sceneid, out var list) ? list : [];

    /// <summary>Owns the skin, in one save with the wallet that paid for it.</summary>
    internal void AddSkin(int skinId, int unlockTypeId)
    {
        if (_skins.Contains(skinId)) return;
        _skins.Add(skinId);
        if (unlockTypeId != 0)
            AdManager.Instance?.SendBuySkinEvent(CurrencyModule.Instance.GetCurrency(CurrencyType.Cash), CurrentSceneId, skinId, unlockTypeId);
        // One save: the owned list with the video counts (the last video's count is stored
        // with the skin it earned) and, as every save, the wallet that paid for it.
        SaveTogether(StoredValue.Text("Skins", JsonWrite.IntList(_skins)), StoredValue.Text("SkinVideos", JsonWrite.IntToInt(_skinVideo)));
    }

    public List<int> GetSkins() => _skins;

    public int GetSkinVideoCount(int skinId)
    {
        if (_skinVideo.TryGetValue(skinId, out var left)) return left;
        return GameEntry.DataTable?.GetDataTable<TBCloth>()?.GetDataRow(skinId)?.Amount ?? 0;
    }

    /// <summary>
    /// True when no video is left to watch: the skin is earned. That last count is not saved
    /// here but by the <see cref="AddSkin"/> that follows, in the same save as the skin, so a
    /// crash between the two never loses a watched video's skin.
    /// </summary>
    internal bool AddSkinVideo(int skinId, int leftCount)
    {
        if (leftCount > 0)
        {
            _skinVideo[skinId] = leftCount;
            SetStringCache("SkinVideos", JsonWrite.IntToInt(_skinVideo));
            return false;
        }
        _skinVideo.Remove(skinId);
        return true;
    }

    internal void AddWeapon(int weapon)
    {
        if (_weapons.Contains(weapon)) return;
        _weapons.Add(weapon);
        SetStringCache("Weapons", JsonWrite.IntList(_weapons));
    }

    public List<int> GetWeapons() => _weapons;

    /// <summary>
    /// A weapon bought or earned: owned, worn, and its trial no longer offered (the big hammer's,
    /// or the guan dao's for it and every weapon above it), in one save with the wallet that paid.
    /// </summary>
    internal void WeaponBought(int weapon)
    {
        if (!_weapons.Contains(weapon)) _weapons.Add(weapon);
        if (weapon == PlayerGear.BigHammerId) _tryBigHammer = true;
        if (weapon >= PlayerGear.GuanDaoId) _tryGuanDao = true;
        _equipedWeapon = weapon;
        SaveTogether(StoredValue.Text("Weapons", JsonWrite.IntList(_weapons)), StoredValue.Bool("TryBigHammer", _tryBigHammer),
            StoredValue.Bool("TryGuanDao", _tryGuanDao), StoredValue.Int("EquipedWeapon", weapon));
    }

    // ---- language ----

    internal void InitLanguge()
    {
        if (Store is not { } s || !s.HasSetting("Player.Languge")) return;
        if (GameEntry.Base is { } b) b.PackageLanguage = (Language)GetIntCache("Player.Languge", (int)b.PackageLanguage);
        GameEvents.LangugeChange.Raise(this);
    }

    public void SetLanguage(Language language)
    {
        if (GameEntry.Base is { } b) b.PackageLanguage = language;
        GameEvents.LangugeChange.Raise(this);
        SetIntCache("Player.Languge", (int)language);
    }

    // ---- start ----

    internal void InitVersion()
    {
        IsOldPlayer = false;
        int current = AdManager.Instance?.GetGameVersion() ?? Version;
        if (Store is { } s && s.HasSetting("Tarrowin.Version"))
        {
            _localGameVersion = GetIntCache("Tarrowin.Version", 0);
            if (_localGameVersion < current) IsOldPlayer = true;
        }
        LocalGameVersion = current;
    }

    /// <summary>
    /// Settings of the program around the game, not progress (the ad-configuration addresses,
    /// the channel id): their keys start with this, and the tutorial's wipe keeps them.
    /// </summary>
    public const string HostSettingPrefix = "Host.";

    /// <summary>The tip that tells the player the progress cannot be saved (a full disk, a folder that cannot be written) and the last save is kept.</summary>
    public const int WordCannotSave = 69;

    /// <summary>The same tip when nothing is saved yet (a first start, a new game): there is no last save to keep.</summary>
    public const int WordCannotSaveNothingSaved = 70;

    /// <summary>Once the saves start failing, the player is told once (the log has the reason); the game goes on trying.</summary>
    private static void TellSavesFail(string reason) =>
        UIFunc.ShowSpecialTipOfWords(Store?.Store.HasSavedFile == false ? WordCannotSaveNothingSaved : WordCannotSave);

    /// <summary>Restores everything; a tutorial left at step 6 or earlier wipes the store's progress first.</summary>
    internal void Init()
    {
        List<string> damaged = [];
        if (Store is { } store)
        {
            store.BeforeWrite = WriteLiveRecords;
            store.AfterWrite = MoneyFlows.Written;
            store.Store.WritesFailing -= TellSavesFail;
            store.Store.WritesFailing += TellSavesFail;
            if (store.Store.WriteError is { } failing) TellSavesFail(failing);
            damaged = StoredRecordCheck.Run(store);
        }
        if (damaged.Contains(GuideStapeKey))
        {
            // Only a step really read as 6 or less wipes the store: a damaged one must never
            // throw a finished game away. It counts as finished once any map shows progress.
            bool progress = AnyMapProgress();
            GuideStape = progress ? GuideStapes.TutorialDone : GuideStapes.NotStarted;
            Log.Warning($"the tutorial step was unreadable; it counts as {(progress ? "finished (a map shows progress)" : "not started")} and nothing is wiped");
        }
        else
        {
            GuideStape = GetIntCache(GuideStapeKey, GuideStapes.NotStarted);
            if (GuideStape < GuideStapes.TutorialDone)
            {
                GuideStape = GuideStapes.NotStarted;
                WipeProgress();
            }
        }
        InitVersion();
        _firstUseCloneMachine = GetBoolCache("FirstUseCloneMachine", true);
        _firstBigFish = GetBoolCache("FirstBigFish", true);
        CurrencyModule.Instance.Init();

        var unlocked = ReadIntList("Tarrowin.UnlockScene");
        if (unlocked != null)
            foreach (var id in unlocked) if (!_unlockSceneList.Contains(id)) _unlockSceneList.Add(id);
        _currentSceneId = GetIntCache(CurrentSceneKey, 1);
        bool sceneDamaged = damaged.Contains(CurrentSceneKey);
        if (!sceneDamaged && Store is { } st && st.HasSetting(CurrentSceneKey)
            && GameEntry.DataTable?.GetDataTable<TBStageBase>() is { } stages && stages.GetDataRow(_currentSceneId) == null)
        {
            StoredRecordCheck.KeepAside(st, CurrentSceneKey, $"names map {_currentSceneId.ToString(System.Globalization.CultureInfo.InvariantCulture)}, which does not exist");
            sceneDamaged = true;
        }
        if (sceneDamaged)
        {
            _currentSceneId = LastMapWithProgress();
            Store?.SetInt(CurrentSceneKey, _currentSceneId);
            Log.Warning($"the game goes on on map {_currentSceneId.ToString(System.Globalization.CultureInfo.InvariantCulture)}, the last map with progress");
        }
        if (_currentSceneId == 1) AddUnlockScene(1);

        _investigationGuideStep = GetIntCache("Tarrowin.InvestigationGuideStep", 1);
        _isFirstShowMeatShop = GetBoolCache("Tarrowin.FirstShowMeatShop", true);
        _isFirstShowChikenShop = GetBoolCache("Tarrowin.FirstShowChikenShop", true);
        _needShowCoconutChicken = GetBoolCache("Tarrowin.NeedShowCoconutChicken", true);
        _fishTipsCount = GetIntCache("Tarrowin.FishTipsCount", 3);
        _isFirstStrengthPlayer = GetBoolCache("Tarrowin.FirstStrengthPlayer", true);
        _tryBigHammer = GetBoolCache("TryBigHammer", false);
        _tryGuanDao = GetBoolCache("TryGuanDao", false);
        _havedShowBigHammerBtn = GetBoolCache("HavedShowBigHammerBtn", false);
        _havedShowGuanDaoBtn = GetBoolCache("HavedShowGuanDaoBtn", false);

        var wonders = ReadObject("PlayerWonders");
        if (wonders != null)
        {
            var map = new Dictionary<int, List<int>>();
            using (wonders)
                JsonRead.IntKeyed(wonders.RootElement, (k, v) => { if (JsonRead.IntList(v) is { } l) map[k] = l; });
            _wonders = map;
        }

        InitLanguge();

        _equipedSkin = GetIntCache("EquipedSkin", 10001);
        // The video counts are read first: the owned list is saved together with them, so a
        // missing or damaged list must not write the watched videos away.
        var videos = ReadObject("SkinVideos");
        if (videos != null)
        {
            var map = new Dictionary<int, int>();
            using (videos) JsonRead.IntKeyed(videos.RootElement, (k, v) => map[k] = JsonRead.Int(v));
            _skinVideo = map;
        }
        var skins = ReadIntList("Skins");
        if (skins == null || skins.Count == 0) AddSkin(10001, 0);
        else foreach (var id in skins) if (!_skins.Contains(id)) _skins.Add(id);

        EquipedWeapon = GetIntCache("EquipedWeapon", 1);
        var weapons = ReadIntList("Weapons");
        if (weapons == null || weapons.Count == 0) AddWeapon(1);
        else foreach (var id in weapons) if (!_weapons.Contains(id)) _weapons.Add(id);
    }

    private const string GuideStapeKey = "Orrilane.GuideStape";
    private const string CurrentSceneKey = "Tarrowin.CurrentSceneId";

    /// <summary>True when the stored record of any map holds an unlocked point.</summary>
    private static bool AnyMapProgress()
    {
        if (Store is not { } s) return false;
        foreach (var key in s.GetAllSettingNames())
            if (key.StartsWith("LockingData", StringComparison.Ordinal) && MapProgress(s.GetString(key))) return true;
        return false;
    }

    private static bool MapProgress(string text) =>
        text.Length > 0 && LockingData.FromJson(text) is { UnlockedList.Count: > 0 };

    /// <summary>The last opened map whose record shows progress; map 1 when none does.</summary>
    private int LastMapWithProgress()
    {
        for (int i = _unlockSceneList.Count - 1; i >= 0; i--)
            if (MapProgress(GetStringCache(LockingData.Key(_unlockSceneList[i]), ""))) return _unlockSceneList[i];
        return 1;
    }

    /// <summary>Removes every setting but the host's own (<see cref="HostSettingPrefix"/>).</summary>
    private static void WipeProgress()
    {
        if (Store is not { } s) return;
        foreach (var key in s.GetAllSettingNames())
            if (!key.StartsWith(HostSettingPrefix, StringComparison.Ordinal)) s.RemoveSetting(key);
    }

    /// <summary>A stored JSON array of ints; null when absent, empty or unreadable (logged).</summary>
    private List<int>? ReadIntList(string key)
    {
        var text = GetStringCache(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        if (JsonRead.TryParse(text, out var doc))
            using (doc) if (JsonRead.IntList(doc!.RootElement) is { } list) return list;
        KeepCorrupt(key, text, "a list of numbers");
        return null;
    }

    private JsonDocument? ReadObject(string key)
    {
        var text = GetStringCache(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        if (JsonRead.TryParse(text, out var doc) && doc!.RootElement.ValueKind == JsonValueKind.Object) return doc;
        doc?.Dispose();
        KeepCorrupt(key, text, "a JSON object");
        return null;
    }

    /// <summary>The key a stored text that does not parse is kept under, before fresh data overwrite it.</summary>
    public static string CorruptKey(string key) => key + ".corrupt";

    /// <summary>Logs a stored text that does not parse, with its key, and keeps it aside under <see cref="CorruptKey"/>.</summary>
    internal static void KeepCorrupt(string key, string text, string expected)
    {
        Log.Error($"the stored value \"{key}\" is not {expected}; it is kept as \"{CorruptKey(key)}\" and fresh data are used");
        if (Store is not { } s) return;
        s.SetString(CorruptKey(key), text);
        s.Save();
    }
}
