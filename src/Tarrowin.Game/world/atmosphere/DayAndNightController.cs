using System.Collections;
using System.Globalization;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tasks;

namespace BrenvoGames;

/// <summary>
/// The day and night of a map whose stage row lists the day/night play. A clock runs through a
/// 24-hour day in two halves of <c>_switchTime</c> game seconds each (07:00 to 19:00, then 19:00
/// to 07:00); the sun is tinted through dawn and dusk; the lamps (glow objects, light volumes,
/// brighter materials, glowing apples and bills) come on and go off at set hours; and the day
/// flag flips at the end of each half, which the activity pads and the main screen's clock
/// follow. The state is saved every 10 seconds; the half-day progress is shared by all maps.
/// One instance serves each day/night map in turn: the special-play registry calls
/// <see cref="Init"/>, <see cref="SceneLoaded"/>, <see cref="Update"/> and <see cref="Shut"/>.
/// </summary>
public sealed class DayAndNightController : Singleton<DayAndNightController>
{
    public const string FakeLightTag = "FakeLight";
    public const string LightAreaTag = "LightArea";
    public const string SunName = "Directional Light";
    public const string AppleItem = "Goods_Apple";
    public const string CashItem = "Cash";
    public const float NightIntensity = 0.8f;
    private const float SaveInterval = 10f;
    private const float SceneLoadedDelay = 0.2f;

    private readonly List<SceneObject> _fakeLights = [];
    private readonly List<LightArea> _lightArea = [];
    private readonly List<MaterialColorModifier> _modifies = [];

    public static readonly Color DayColor = new(1f, 1f, 1f, 1f);
    public static readonly Color NightColor = new(0.3254902f, 0.3215686f, 0.5019608f, 1f);
    public static readonly Color DawnColor = new(0.6571912f, 0.7956806f, 0.8773585f, 1f);
    public static readonly Color DuskColor = new(0.6588235f, 0.5018206f, 0.4431373f, 1f);

    /// <summary>Game seconds spent in the current half-day.</summary>
    public float Duration { get; set; }

    /// <summary>The day half is running (true for a map never saved).</summary>
    public bool IsDay { get; set; } = true;

    /// <summary>The lamps are off.</summary>
    public bool IsLightOff { get; set; }

    public TimeState timeStateNow = TimeState.Night;

    private float _timer;
    private float _timerForADay;
    private Light? _light;
    private Game? _game;
    private Scene? _scene;
    private int _switchTime;
    private int _factor;
    private int _serilizeTimeId;
    private float _moringStart, _moringEnd, _moringMiddle, _duskStart, _duskEnd, _duskMiddle, _moringFadeTime, _duskFadeTime, _lightOnTime, _lightOffTime;
    private int _sceneID;

    // The map the cycle runs for, and the run of SceneLoaded that may still register its objects:
    // a map left within the scene-load delay must not have its objects registered afterwards.
    private bool _running;
    private int _loadRun;
    private Subscription _lightings = Subscription.None;

    public enum TimeState
    {
        Morning = 0,
        Daytime = 1,
        Dusk = 2,
        Night = 3,
    }

    /// <summary>The cycle runs for the current map (between <see cref="Init"/> and <see cref="Shut"/>).</summary>
    public bool IsRunning => _running;

    /// <summary>The lamp clock: a time of day in seconds that advances with the game and drops to 0 at midnight.</summary>
    public float TimerForADay => _timerForADay;

    /// <summary>Clock seconds per game second.</summary>
    public int Factor => _factor;

    /// <summary>The registered lamp glow objects, light areas and brightened objects (the run report, tests).</summary>
    public IReadOnlyList<SceneObject> FakeLights => _fakeLights;
    public IReadOnlyList<LightArea> LightAreas => _lightArea;
    public IReadOnlyList<MaterialColorModifier> Modifiers => _modifies;

    /// <summary>The map's sun, when it has one.</summary>
    public Light? Sun => _light;

    internal void Init()
    {
        _timer = 0;
        IsDay = true;
        _game = ProcedureMain.Current?.GetGame();
        _scene = _game?.GetScene();
        _sceneID = _scene?.SceneId ?? Global.Instance.CurrentSceneId;
        _switchTime = Game.GetConstInt(ConstId.HalfDaySeconds) ?? 0;
        _factor = _switchTime == 0 ? 0 : 86400 / (2 * _switchTime);

        if (!_lightings.IsActive && GameEntry.Event is { } events)
            _lightings = Subscription.Of(
                GameEvents.UnlockBuilding.Subscribe(events, building => DoLighting(building?.Transform)),
                GameEvents.SpecailPlayUnlock.Subscribe(events, DoLighting),
                GameEvents.BuildingChangeModel.Subscribe(events, model => DoLighting(model?.Transform)),
                GameEvents.FoodContainerUnlock.Subscribe(events, DoLighting));
        _fakeLights.Clear();
        _lightArea.Clear();
        _light = null;

        DeserilizeItem();
        if (_serilizeTimeId != 0) TimerManager.Instance.CancelTimer(_serilizeTimeId);
        _serilizeTimeId = TimerManager.Instance.AddTimer(SaveInterval, 0, 0, SerilizeItem);
        _timerForADay = GetRealTime();

        _moringStart = Hours(ConstId.MorningStart);
        _moringEnd = Hours(ConstId.MorningEnd);
        _duskStart = Hours(ConstId.DuskStart);
        _duskEnd = Hours(ConstId.DuskEnd);
        _moringMiddle = (_moringStart + _moringEnd) / 2f;
        _duskMiddle = (_duskStart + _duskEnd) / 2f;
        _moringFadeTime = _moringMiddle - _moringStart;
        _duskFadeTime = _duskMiddle - _duskStart;
        timeStateNow = PhaseAt(_timerForADay, timeStateNow);
        _lightOnTime = Hours(ConstId.LampsOn);
        _lightOffTime = Hours(ConstId.LampsOff);
        _running = true;
        _loadRun++;
    }

    /// <summary>The sun phase at a time of day; a clock exactly at the morning or dusk start keeps <paramref name="current"/>.</summary>
    private TimeState PhaseAt(float t, TimeState current)
    {
        if (_moringStart < t && t < _moringEnd) return TimeState.Morning;
        if (_moringEnd <= t && t < _duskStart) return TimeState.Daytime;
        if (_duskStart < t && t < _duskEnd) return TimeState.Dusk;
        if (t >= _duskEnd || t < _moringStart) return TimeState.Night;
        return current;
    }

    /// <summary>After the map's objects have loaded: registers the lamps, light areas, modifiers and the sun, then sets the lamps to the time of day.</summary>
    public void SceneLoaded()
    {
        var host = IEnumeratorTool.Instance;
        if (host == null || !host.IsAlive())
        {
            Log.Error("the day and night cycle has no task host; the lamps are not set up");
            return;
        }
        host.StartTask(SceneLoadedTask(_loadRun));
    }

    private IEnumerator SceneLoadedTask(int run)
    {
        yield return new WaitForSeconds(SceneLoadedDelay);
        if (!_running || run != _loadRun) yield break;
        var world = World.Current;
        if (world != null)
        {
            foreach (var mod in ModifiersBelow(_scene?.Root)) AddMaterialColorModifier(mod);
            foreach (var lamp in world.FindAllWithTag(FakeLightTag))
                if (!_fakeLights.Contains(lamp)) _fakeLights.Add(lamp);
            foreach (var area in world.FindAllWithTag(LightAreaTag))
                if (area.GetComponent<LightArea>() is { } la) AddLightArea(la);
            _light = world.Find(SunName)?.GetComponent<Light>();
        }
        float now = GetRealTime();
        if (_lightOffTime < now && now < _lightOnTime)
        {
            SwitchToDay();
            if (_light != null) _light.Color = DayColor;
        }
        else
        {
            SwitchToNight();
            if (_light != null) _light.Color = NightColor;
        }
        TimerManager.Instance.AddTimer(0, 1, SceneLoadedDelay, () =>
        {
            if (_running && run == _loadRun) GameEvents.DayAndNightIsInit.Raise(this);
        });
    }

    public void Update(float elapse, float realElapse)
    {
        if (!_running) return;
        float prev = _timerForADay;
        _timer += elapse;
        Duration += elapse;
        float next = prev + _factor * elapse;
        _timerForADay = next >= 86400f ? 0f : next;
        CheckTimeState();
        if (prev < _lightOnTime && _lightOnTime <= _timerForADay) SwitchToNight();
        else if (prev < _lightOffTime && _lightOffTime <= _timerForADay) SwitchToDay();
        if (_timer < 1f) return;
        _timer = 0;
        if (Duration <= _switchTime) return;
        Duration = 0;
        IsDay = !IsDay;
        GameEvents.DayAndNightSwitch.Raise(this, IsDay);
    }

    private void CheckTimeState()
    {
        float t = _timerForADay;
        switch (timeStateNow)
        {
            case TimeState.Morning when t >= _moringEnd: timeStateNow = TimeState.Daytime; break;
            case TimeState.Daytime when t >= _duskStart: timeStateNow = TimeState.Dusk; break;
            case TimeState.Dusk when t >= _duskEnd: timeStateNow = TimeState.Night; break;
            case TimeState.Night when _moringStart <= t && t < _moringEnd: timeStateNow = TimeState.Morning; break;
        }
        if (_light == null || !_light.IsAlive()) return;
        if (timeStateNow == TimeState.Dusk)
        {
            _light.Color = t < _duskMiddle
                ? Color.Lerp(DayColor, DuskColor, Fade(_duskMiddle, t, _duskFadeTime))
                : Color.Lerp(DuskColor, NightColor, Fade(_duskEnd, t, _duskFadeTime));
        }
        else if (timeStateNow == TimeState.Morning)
        {
            _light.Color = t < _moringMiddle
                ? Color.Lerp(NightColor, DawnColor, Fade(_moringMiddle, t, _moringFadeTime))
                : Color.Lerp(DawnColor, DayColor, Fade(_moringEnd, t, _moringFadeTime));
        }
    }

    /// <summary>How far a blend has come: 1 − (end − t) / fade, clamped to 0..1 (an empty fade counts as done).</summary>
    private static float Fade(float end, float t, float fade) => fade > 0 ? Math.Clamp(1f - (end - t) / fade, 0f, 1f) : 1f;

    public void Shut()
    {
        _lightings.Dispose();
        ChangeItemColor(AppleItem, 0);
        ChangeItemColor(CashItem, 0);
        foreach (var mod in _modifies)
            if (mod.IsAlive()) mod.Revert();
        _fakeLights.Clear();
        _lightArea.Clear();
        _modifies.Clear();
        if (_serilizeTimeId != 0) TimerManager.Instance.CancelTimer(_serilizeTimeId);
        _serilizeTimeId = 0;
        _light = null;
        _running = false;
        _loadRun++;
    }

    // ---- storage ----

    public static string DayKey(int sceneId) => "DayAndNight" + sceneId.ToString(CultureInfo.InvariantCulture);
    public const string TimeKey = "DayAndNightTime";

    internal void SerilizeItem()
    {
        Global.Instance.SetBoolCache(DayKey(_sceneID), IsDay);
        Global.Instance.SetIntCache(TimeKey, (int)MathF.Floor(Duration));
    }

    public void DeserilizeItem()
    {
        IsDay = Global.Instance.GetBoolCache(DayKey(_sceneID), true);
        Duration = Global.Instance.GetIntCache(TimeKey, 0);
    }

    // ---- the clock ----

    /// <summary>The time of day shown, in seconds: 07:00 at the start of the day half, 19:00 at the start of the night half.</summary>
    public int GetRealTime()
    {
        int clock = (int)MathF.Floor(Duration * _factor);
        return IsDay ? clock + 25200 : (clock + 68400) % 86400;
    }

    /// <summary>The time of day as "hh:mm".</summary>
    public string GetStringTime()
    {
        int t = GetRealTime();
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t / 3600, t % 3600 / 60);
    }

    // ---- lamps ----

    /// <summary>The lamps come on: light areas on, glows shown, brighter materials, glowing apples and bills.</summary>
    public void SwitchToNight() => SetLamps(on: true);

    /// <summary>The lamps go off.</summary>
    public void SwitchToDay() => SetLamps(on: false);

    private void SetLamps(bool on)
    {
        IsLightOff = !on;
        foreach (var area in _lightArea) area.SetLit(on);
        foreach (var lamp in _fakeLights) ShowGlow(lamp, on);
        foreach (var mod in _modifies)
        {
            if (!mod.IsAlive()) continue;
            if (on) mod.ChangeColor();
            else mod.Revert();
        }
        float intensity = on ? NightIntensity : 0;
        ChangeItemColor(AppleItem, intensity);
        ChangeItemColor(CashItem, intensity);
    }

    private static void ShowGlow(SceneObject? lamp, bool show)
    {
        if (!lamp.IsAlive() || lamp!.Transform.ChildCount == 0) return;
        lamp.Transform.GetChild(0).SceneObject.SetActive(show);
    }

    /// <summary>Registers the lit parts a newly shown object brings: its "Light" glow, its "LightArea" volume and every modifier below it.</summary>
    public void DoLighting(Transform? root)
    {
        if (!root.IsAlive()) return;
        if (root!.Find("Light") is { } glow) AddFakeLight(glow.SceneObject);
        if (root.Find("LightArea")?.SceneObject.GetComponent<LightArea>() is { } area) AddLightArea(area);
        foreach (var mod in ModifiersBelow(root)) AddMaterialColorModifier(mod);
    }

    public void AddFakeLight(SceneObject? light)
    {
        if (!light.IsAlive() || _fakeLights.Contains(light!)) return;
        _fakeLights.Add(light!);
        ShowGlow(light, !IsLightOff);
    }

    public void AddLightArea(LightArea? area)
    {
        if (!area.IsAlive() || _lightArea.Contains(area!)) return;
        _lightArea.Add(area!);
        area!.SetLit(!IsLightOff);
    }

    public void AddMaterialColorModifier(IEnumerable<MaterialColorModifier> modifies)
    {
        foreach (var mod in modifies) AddMaterialColorModifier(mod);
    }

    public void AddMaterialColorModifier(MaterialColorModifier? mod)
    {
        if (!mod.IsAlive() || _modifies.Contains(mod!)) return;
        _modifies.Add(mod!);
        if (IsLightOff) mod!.Revert();
        else mod!.ChangeColor();
    }

    /// <summary>The active modifiers below a root (the root included).</summary>
    private static List<MaterialColorModifier> ModifiersBelow(Transform? root)
    {
        var found = new List<MaterialColorModifier>();
        if (!root.IsAlive()) return found;
        foreach (var mod in root!.SceneObject.GetComponentsInChildren<MaterialColorModifier>(false))
            if (mod.IsActiveAndEnabled) found.Add(mod);
        return found;
    }

    // ---- the goods and the bills ----

    private readonly Dictionary<Material, (Color Main, Color High)> _itemColors = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Tints the shared material of a pool template's first mesh renderer, so every apple or bill
    /// of the map glows at once: its authored colours times 2^intensity (white stays white times
    /// 2^intensity); 0 gives the authored colours back.
    /// </summary>
    public void ChangeItemColor(string name, float intensity)
    {
        var template = SimplePool.Instance.GetPool(name)?.Template;
        var renderer = template?.GetComponentInChildren<MeshRenderer>(true);
        var material = renderer?.SharedMaterial;
        if (material == null) return;
        if (!_itemColors.TryGetValue(material, out var authored))
            _itemColors[material] = authored = (material.MainColor, material.HighlightColor);
        if (intensity == 0)
        {
            material.MainColor = authored.Main;
            material.HighlightColor = authored.High;
            return;
        }
        material.MainColor = MaterialTint.Tint(authored.Main, intensity);
        var high = MaterialTint.Tint(authored.High, intensity);
        material.HighlightColor = high with { A = authored.High.A };
    }

    // ---- lit objects that appear later ----


    // ---- constants ----

    private static float Hours(int constId) => (Game.GetConstFloat(constId) ?? 0f) * 3600f;
}
