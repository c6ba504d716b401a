/*
 * Runs a repeating cycle of cool-down, warning and wave for one map, driven by Update and by the
 * hits that the catch volume reports to HitGrasshopper. RefreshCurrentArea picks the area,
 * StartWarning and StartGrasshopper move the cycle on, and EndGrasshopper returns it to the
 * cool-down, whether the insects were caught, repelled or never came. HasWarningInScene and
 * HasGrasshopperInScene tell the phase and are mirrored in the store, from which the constructor
 * resumes. Delayed steps go through Later, so that OnSwichScene can cancel them when it lets go of
 * the map's objects.
 */
using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Cameras;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The grasshopper waves of the loaded map. After a cool-down a warning runs, then a wave of
/// insects flies from the area's start point to its target points among the crops; the player
/// drives them off by walking into them. During the warning a sonic-wave pad repels the whole
/// wave; during the wave an insecticide pad makes every touch three times as strong. The waves
/// take the map's areas in table order, and their state survives a reload and a map switch.
/// </summary>
public sealed class GrasshopperWaveManager
{
    public const string InsectPool = "Grasshopper";
    public const string HitEffect = "Grasshopper_Effect";
    public const float RestoredWarningFloor = 10f;
    public const float WarningSaveInterval = 5f;

    private readonly int _sceneID;
    private readonly List<TBLocus> _rows = [];
    private TBLocus? _currentRow;
    /// <summary>
    /// Once an area is chosen this is the index of the next one, while the store keeps that of the
    /// current one.
    /// </summary>
    private int _currentAreaIndex;
    /// <summary>
    /// Seconds of cool-down left; unlike the warning's time, it is not stored.
    /// </summary>
    private float _leftTickTime;
    private float _warningLeftTime;
    /// <summary>
    /// Seconds since the remaining warning time was last stored.
    /// </summary>
    private float _t;

    public bool HasGrasshopperInScene;
    public bool HasWarningInScene;
    public bool IsPlayingGrasshopper;
    public bool HaveInsecticide;
    private bool _haveSonicWave;
    private bool _fristTimeSonicWave;
    private bool _fristTimeInsecticide;
    private bool _fristTimePlay;

    private readonly List<Grasshopper> _grasshoppers = [];
    /// <summary>
    /// The count restored from the store, used for the resumed wave only: EndGrasshopper zeroes it,
    /// and InsectCount then draws a new one. The live count is that of _grasshoppers.
    /// </summary>
    private int _grasshoppersNum;
    private GrasshopperTargetPoint[] _grasshopperTargets = [];
    private readonly List<GrasshopperTargetPoint> _scratch = [];

    private SceneObject? _locustRoot;
    private SceneObject? _locustareaObj;
    private SceneObject? _sonicWaveObj;
    private SceneObject? _locustWarningWarningArea;
    private Vector3 _startPos, _insecticidePoint, _sonicWavePoint;
    private TradeArea? _sonicWaveArea;
    private TradeArea? _insecticideArea;
    private int steerID = -1;
    private Scene? _scene;
    private Player? _player;
    private readonly SPool? _spool;
    private readonly List<int> _timers = [];
    /// <summary>
    /// True while there is nothing to announce; StartWarning clears it, and AnnounceWarning sets it
    /// once the banner has been raised.
    /// </summary>
    private bool _warningAnnounced = true;
    private bool _tourRunning;

    /// <summary>Waves that have started on this run (the run report's "grasshoppers.waves").</summary>
    public static int WavesStarted;

    /// <summary>Waves ended with the last insect driven off.</summary>
    public static int WavesCleared;

    /// <summary>
    /// The counters are static and outlive a manager, so the registered callback is what sets them
    /// back to zero.
    /// </summary>
    static GrasshopperWaveManager() => ResetRegistry.Register(typeof(GrasshopperWaveManager), static () => WavesStarted = WavesCleared = 0);

    /// <summary>
    /// Puts the map id before the suffix, so each map has its own records: map 3 stores
    /// "3HasWarningInScene".
    /// </summary>
    private string Key(string suffix) => _sceneID.ToString(CultureInfo.InvariantCulture) + suffix;

    public IReadOnlyList<Grasshopper> Insects => _grasshoppers;
    public IReadOnlyList<GrasshopperTargetPoint> Targets => _grasshopperTargets;
    public TBLocus? CurrentRow => _currentRow;
    public float WarningLeft => _warningLeftTime;
    public float CoolDownLeft => _leftTickTime;
    public bool SonicWaveOnShow => _sonicWaveArea != null;
    public bool InsecticideOnShow => _insecticideArea != null;

    internal GrasshopperWaveManager() : this(ProcedureMain.Current?.GetGame()?.GetScene()) { }

    internal GrasshopperWaveManager(Scene? scene)
    {
        _scene = scene;
        _player = scene?.GetPlayer();
        _sceneID = scene?.SceneId ?? Global.Instance.CurrentSceneId;
        _spool = SimplePool.Instance.GetPool(InsectPool);
        var global = Global.Instance;
        // Must be read before WaveStored, which consults it when the wave's own flag is missing.
        HasWarningInScene = global.GetBoolCache(Key("HasWarningInScene"), false);
        HasGrasshopperInScene = WaveStored(global);
        _fristTimePlay = global.GetBoolCache(Key("fristTimePlay"), true);
        // A negative index would leave a negative remainder in RefreshCurrentArea and fail as a
        // list index.
        _currentAreaIndex = Math.Max(0, global.GetIntCache(Key("CurrentAreaIndex"), 0));
        // These two keys carry no map id: the free first use of each pad is shared by all maps.
        _fristTimeSonicWave = global.GetBoolCache("fristTimeSonicWave", true);
        _fristTimeInsecticide = global.GetBoolCache("fristTimeInsecticide", true);
        HaveInsecticide = false;
        if (GameEntry.DataTable?.GetDataTable<TBLocus>() is { } table)
            foreach (var row in table.Rows)
                if (row.Strage == _sceneID) _rows.Add(row);
        _locustRoot = World.Current.Find("Locust");
        if (_rows.Count == 0) return;
        // Resuming needs the rows and the area root, so it comes after both are loaded.
        if (HasGrasshopperInScene)
        {
            // If the count is missing or zero, InsectCount draws a new one for the resumed wave.
            _grasshoppersNum = global.GetIntCache(Key("grasshoppersNum"), -1);
            StartGrasshopper();
        }
        else if (HasWarningInScene)
        {
            // A stored 43 resumes at 43 seconds, a stored 3 is lifted to 10, and a missing value
            // counts as 60.
            StartWarning(MathF.Max(global.GetFloatCache(Key("WarningLeftTime"), 60f), RestoredWarningFloor));
        }
    }

    /// <summary>
    /// Whether the store holds a wave going on. Its flag says so; where the flag is not there (an
    /// unreadable one is kept aside as the game starts) the wave's other records tell: insects
    /// left to drive off and no warning running. A wave stores its count as it starts, at every
    /// insect driven off and at a map switch, and none once it ends.
    /// </summary>
    private bool WaveStored(Global global)
    {
        var flag = Key("_HasGrasshopperInScene");
        if (GameEntry.Setting is not { } store || store.HasSetting(flag)) return global.GetBoolCache(flag, false);
        return !HasWarningInScene && global.GetIntCache(Key("grasshoppersNum"), -1) > 0;
    }

    // ---- the cycle ----

    internal void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Tried again at each update, because a warning can start before the main screen is open.
        if (!_warningAnnounced) AnnounceWarning();
        // No timer ends a wave; it ends from RemoveInsect when the last insect goes.
        if (HasGrasshopperInScene)
        {
            IsPlayingGrasshopper = true;
            return;
        }
        if (HasWarningInScene)
        {
            _warningLeftTime -= elapseSeconds;
            _t += elapseSeconds;
            IsPlayingGrasshopper = true;
            if (_t > WarningSaveInterval)
            {
                _t = 0;
                // With 42.3 seconds left, 43 is stored.
                Global.Instance.SetFloatCache(Key("WarningLeftTime"), MathF.Ceiling(_warningLeftTime));
            }
            if (_warningLeftTime <= 0) StartGrasshopper();
            return;
        }
        _leftTickTime -= elapseSeconds;
        if (_leftTickTime <= 0) StartWarning();
        // In the cool-down the flag turns on only for the last stretch: with a NotThief of 30 it
        // is false at 31 seconds left and true at 29.
        if (_currentRow != null) IsPlayingGrasshopper = _leftTickTime < _currentRow.NotThief;
    }

    /// <summary>The next area in table order; nothing changes while a warning runs in a chosen area.</summary>
    internal void RefreshCurrentArea()
    {
        // The test on _currentRow lets a warning restored from the store through, since its flag
        // is already set but no area has been chosen yet.
        if (_rows.Count == 0 || (HasWarningInScene && _currentRow != null)) return;
        // The index wraps round: with three rows, 2 picks the last row and leaves 3 in the field,
        // and 3 then picks the first.
        int index = _currentAreaIndex % _rows.Count;
        _currentRow = _rows[index];
        // The current index is stored, not the next, so an interrupted warning or wave resumes in
        // its own area.
        Global.Instance.SetIntCache(Key("CurrentAreaIndex"), index);
        _locustareaObj = _locustRoot?.Transform.Find(_currentRow.Prefab)?.SceneObject;
        if (_locustareaObj == null) Log.Error($"map {_sceneID} has no grasshopper area \"Locust/{_currentRow.Prefab}\"");
        _locustareaObj?.SetActive(true);
        // A missing area gives an empty array, for which InsectCount returns -1 and
        // StartGrasshopper starts no wave.
        _grasshopperTargets = _locustareaObj?.GetComponentsInChildren<GrasshopperTargetPoint>(true).ToArray() ?? [];
        _sonicWaveObj = _locustareaObj?.Transform.Find("SonicWave")?.SceneObject;
        _locustWarningWarningArea = _locustareaObj?.Transform.Find("LocustWarning")?.SceneObject;
        _startPos = Tool.PointOrZero(_currentRow.StartPointValue);
        _insecticidePoint = Tool.PointOrZero(_currentRow.AttackPointValue);
        _sonicWavePoint = Tool.PointOrZero(_currentRow.DefensePointValue);
        _leftTickTime = _currentRow.CoolDown;
        _warningLeftTime = _currentRow.Warning;
        foreach (var row in _rows)
        {
            if (row == _currentRow) continue;
            _locustRoot?.Transform.Find(row.Prefab)?.SceneObject.SetActive(false);
        }
        _currentAreaIndex = index + 1;
    }

    internal void StartWarning() => StartWarning(null);

    /// <summary>The warning, continuing from <paramref name="restored"/> seconds when one is resumed.</summary>
    private void StartWarning(float? restored)
    {
        // Must run before HasWarningInScene is set, or the area of the last wave would be kept. It
        // also resets the warning time, so the restored value is applied after it.
        RefreshCurrentArea();
        if (restored is { } left) _warningLeftTime = left;
        HasWarningInScene = true;
        _t = 0;
        ShowSonicWavePoint();
        Global.Instance.SetBoolCache(Key("HasWarningInScene"), true);
        _warningAnnounced = false;
        AnnounceWarning();
    }

    /// <summary>The warning banner is told once the main screen is open.</summary>
    private void AnnounceWarning()
    {
        if (!MainScreenState.IsShown) return;
        _warningAnnounced = true;
        GameEvents.GrasshopperWarming.RaiseNow(this, (int)MathF.Floor(_warningLeftTime));
    }

    internal void StartGrasshopper()
    {
        // The offer ends with the warning, whether or not the pad was used.
        HideSonicWavePoint();
        // The sonic wave was obtained during the warning: no insect is spawned, and the cycle goes
        // straight back to the cool-down.
        if (_haveSonicWave)
        {
            EndGrasshopper(true);
            _sonicWaveObj?.Transform.Find("Effect")?.SceneObject.SetActive(true);
            SoundVolumeModule.Instance.PlaySound(29, SoundVolumeModule.SceneGroup, false, 0);
            // The local keeps this area's object for the delayed step, whatever the field holds by
            // then.
            var effect = _sonicWaveObj;
            Later(2f, () =>
            {
                effect?.Transform.Find("Effect")?.SceneObject.SetActive(false);
                effect?.SetActive(false);
                UIFunc.ShowSpecialTipOfWords(93);
            });
            return;
        }
        // After a warning this changes nothing, as HasWarningInScene is still set. For a wave
        // resumed from the store no area is chosen yet, and this loads the stored one.
        RefreshCurrentArea();
        int count = InsectCount();
        if (count <= 0)
        {
            // An area without two target points, or a count of none, would start a wave that
            // never ends and keeps thieves away for good: it goes straight to the cool-down.
            Log.Warning($"grasshopper area {_currentRow?.Prefab} of map {_sceneID} has {_grasshopperTargets.Length} target points and draws {count} insects; no wave starts");
            EndGrasshopper(true);
            return;
        }
        _locustWarningWarningArea?.SetActive(true);
        // Points are reset before any insect is spawned, since the reset also drops the insect
        // that holds the point.
        foreach (var point in _grasshopperTargets) point.ResetPoint();
        HasGrasshopperInScene = true;
        HasWarningInScene = false;
        _warningLeftTime = _currentRow?.Warning ?? 0;
        // A wave resumed from the store is counted too, as it takes the same path.
        WavesStarted++;
        // If another play is running, the tour is skipped but stays due for a later wave.
        if (_fristTimePlay && !GamePlayManager.Instance.IsPlaying) StartFirstTour();
        // The flags and the count are handed over in one call, because a reload reads them
        // together to decide what to resume.
        Global.Instance.SaveTogether(StoredValue.Bool(Key("_HasGrasshopperInScene"), true), StoredValue.Bool(Key("HasWarningInScene"), false), StoredValue.Int(Key("grasshoppersNum"), count));
        // The bubble is tied to InInsectMode, and its id is kept so that the end of the wave or a
        // map switch can remove it.
        if (_locustareaObj?.Transform.Find("SteerPoint") is { } steer)
            steerID = GuideManager.Instance.CreateBubble(steer, Constant.IconAsset.Icon_Wave, InInsectMode, 0, InInsectMode);
        for (int i = 0; i < count; i++) SpawnInsect();
        // The conditions are tested again after the delay, since the wave may have ended in the
        // meantime.
        if (!HaveInsecticide) Later(0.2f, () => { if (HasGrasshopperInScene && !HaveInsecticide) ShowInsecticidePoint(); });
    }

    /// <summary>The insects of the wave: the restored count, else a draw from the row's range; at most one fewer than the target points.</summary>
    private int InsectCount()
    {
        int n = _grasshoppersNum;
        if (n <= 0)
        {
            var (low, high) = _currentRow?.RefreshValue ?? default;
            // The upper bound is exclusive, so a row's range of 3 to 5 is drawn with 6 and can
            // give 5.
            n = GameRandom.Range(low, high + 1);
        }
        int targets = _grasshopperTargets.Length;
        // With 6 points a draw of 8 becomes 5. One point gives 0 and none gives -1, both of which
        // the caller treats as no wave.
        return n < targets ? n : targets - 1;
    }

    private bool InInsectMode() => _player?.IsDeinsectizing == true;

    private void SpawnInsect()
    {
        if (_spool == null) return;
        var go = _spool.Spawn(true);
        if (_scene?.GetWorld() is { } world) go.Transform.SetParent(world, false);
        go.Transform.Position = _startPos;
        var insect = go.GetComponent<Grasshopper>() ?? go.AddComponent<Grasshopper>();
        _grasshoppers.Add(insect);
        var point = FreePoint();
        // Init clears the insect's target, so it must come before SetTarget.
        insect.Init();
        if (point == null) return;
        // The claim needs both sides: IsFree compares the point's insect with that insect's own
        // target. With only one set, the point would still count as free and a second insect could
        // choose it.
        insect.SetTarget(point);
        point.grasshopper = insect;
        insect.MoveToTarget();
    }

    /// <summary>A random free target point; at least one stays free, since a wave brings fewer insects than points.</summary>
    private GrasshopperTargetPoint? FreePoint()
    {
        _scratch.Clear();
        foreach (var p in _grasshopperTargets)
            if (p.IsFree) _scratch.Add(p);
        return _scratch.Count == 0 ? null : _scratch[GameRandom.Range(0, _scratch.Count)];
    }

    private void StartFirstTour()
    {
        var cameras = CameraManager.Instance;
        // Without both cameras the tour is not marked as seen, so a later wave tries again.
        if (cameras.LocustareaCamera == null || cameras.NormalCamera == null) return;
        _fristTimePlay = false;
        Global.Instance.SetBoolCache(Key("fristTimePlay"), false);
        var plays = GamePlayManager.Instance;
        plays.IsPlaying = true;
        SetMainContent(false);
        _tourRunning = true;
        // Each tour has its own number, so that a late End from an earlier tour cannot end this
        // one.
        int tour = ++_tours;
        void End()
        {
            // End is reached from the camera callback and from the timer below; the first call
            // restores the screen and the other does nothing.
            if (!_tourRunning || tour != _tours) return;
            _tourRunning = false;
            SetMainContent(true);
            plays.IsPlaying = false;
        }
        cameras.ActiveCamera(cameras.LocustareaCamera, CameraBlendStyle.EaseInOut, () =>
            cameras.ActiveCamera(cameras.NormalCamera, CameraBlendStyle.EaseInOut, End, TourBack), TourThere);
        // The tour's own time ends it too: a scene that breaks in over the camera (the
        // detective's) holds the camera work back, not the player.
        Later(TourThere + TourBack + GamePlayManager.HoldSlack, End);
    }

    private const float TourThere = 5f, TourBack = 2f;
    private int _tours;

    private void SetMainContent(bool shown) => GameEvents.ShowMainContent.RaiseNow(this, shown);

    // ---- pads ----

    internal void ShowSonicWavePoint()
    {
        if (_sonicWaveArea != null || _currentRow == null) return;
        _sonicWaveArea = Pad(_sonicWavePoint, 94, _currentRow.IconOne, ADType.LocustSound, _fristTimeSonicWave, () =>
        {
            _fristTimeSonicWave = false;
            Global.Instance.SetBoolCache("fristTimeSonicWave", false);
            // The pad is let go here, so HideSonicWavePoint at the end of the warning leaves it
            // alone.
            _sonicWaveArea = null;
            _sonicWaveObj?.SetActive(true);
            // Nothing is repelled yet: StartGrasshopper reads this when the warning runs out.
            _haveSonicWave = true;
        });
    }

    internal void ShowInsecticidePoint()
    {
        if (_insecticideArea != null || _currentRow == null) return;
        _insecticideArea = Pad(_insecticidePoint, 95, _currentRow.IconTwo, ADType.LocustSpray, _fristTimeInsecticide, () =>
        {
            _fristTimeInsecticide = false;
            Global.Instance.SetBoolCache("fristTimeInsecticide", false);
            _insecticideArea = null;
            HaveInsecticide = true;
            // The net gives way to the repellent for a player already in insect mode.
            if (_player?.ModelTransform is { } model && _player.IsDeinsectizing)
            {
                BindPointUtil.HideInsect(model);
                _player.SetDeinsectization();
            }
        });
    }

    private TradeArea? Pad(Vector3 at, int word, string icon, ADType placement, bool free, Action done)
    {
        var pool = SimplePool.Instance.GetPool(TradeArea.PoolName);
        // Without a pool or a scene root no pad is made; the caller's field stays null, so the pad
        // counts as not on show.
        if (pool == null || _scene?.Root is not { } root) return null;
        var go = pool.Spawn(true);
        go.Transform.SetParent(root, false);
        go.Transform.LocalPosition = at;
        var pad = go.GetComponent<TradeArea>() ?? go.AddComponent<TradeArea>();
        // The first use is free and later ones cost a video; either way the callback gets no
        // details of the payment.
        pad.Init(word, "Icon/" + icon, Vector3.One, placement, CostType.NONE,
            [new TradeAreaData(free ? GetItemWay.Free : GetItemWay.Video, 1, 1)], _ => done(), false, null, null, true);
        return pad;
    }

    public void HideSonicWavePoint()
    {
        // The pad may have been destroyed elsewhere, so it is only destroyed while alive, but the
        // field is cleared in both cases.
        if (_sonicWaveArea.IsAlive()) _sonicWaveArea!.Destroy();
        _sonicWaveArea = null;
    }

    public void HideInsecticidePoint()
    {
        if (_insecticideArea.IsAlive()) _insecticideArea!.Destroy();
        _insecticideArea = null;
    }

    // ---- catching ----

    internal void HitGrasshopper(Grasshopper grasshopper)
    {
        // Ignores a touch after the wave has ended and an insect that this wave does not own.
        if (!HasGrasshopperInScene || !_grasshoppers.Contains(grasshopper)) return;
        // From 3 hit points, bare touches give 2, 1 and 0. With the insecticide 3 gives 0 and 2
        // gives -1, hence the test for zero or less below.
        grasshopper.Hp -= HaveInsecticide ? 3 : 1;
        // Set at once, not when the flight starts, so the catch volume cannot strike the insect
        // again during the half second before it moves.
        grasshopper.IsFlying = true;
        if (grasshopper.TargetPoint is { } old)
        {
            // Stops the point's withering clock and sets it back, so the next insect to land must
            // sit the full time.
            old._canCetch = false;
            old.time = 0;
        }
        if (grasshopper.Hp <= 0)
        {
            // Until then the insect stays in the list and keeps its point, so the wave cannot end
            // before the last one is removed.
            Later(0.5f, () => RemoveInsect(grasshopper));
            return;
        }
        // The insect still holds its old point here, so the point found is a different one.
        var point = FreePoint();
        if (point != null)
        {
            // The new point is claimed now, although the flight starts later, so that no other
            // insect takes it during the delay.
            grasshopper.SetTarget(point);
            point.grasshopper = grasshopper;
        }
        Later(0.5f, () =>
        {
            // The wave may have ended and the insect been recycled during the delay.
            if (!grasshopper.IsAlive() || !_grasshoppers.Contains(grasshopper)) return;
            grasshopper.ShowModel();
            grasshopper.MoveToTarget();
            ShowHitEffect(grasshopper.Transform.Position);
        });
    }

    private void RemoveInsect(Grasshopper grasshopper)
    {
        // Fails when the end of the wave or an earlier call has already taken the insect out, so
        // it is not recycled twice.
        if (!_grasshoppers.Remove(grasshopper)) return;
        if (grasshopper.IsAlive())
        {
            ShowHitEffect(grasshopper.Transform.Position);
            // With no hit points left this hides all three models before the object returns to the
            // pool.
            grasshopper.ShowModel();
            Recycle(grasshopper);
        }
        Global.Instance.SetIntCache(Key("grasshoppersNum"), _grasshoppers.Count);
        if (_grasshoppers.Count == 0) EndGrasshopper(false);
    }

    private void Recycle(Grasshopper grasshopper)
    {
        // Release frees the target point and must come before the component is destroyed. The
        // pooled object goes back without it, and SpawnInsect adds a new one.
        grasshopper.Release();
        var go = grasshopper.SceneObject;
        go.World.Destroy(grasshopper);
        if (_spool != null) _spool.Recycle(go);
        else go.World.Destroy(go);
    }

    private static void ShowHitEffect(Vector3 at) =>
        EntityHelper.ShowSimpleEffect(HitEffect, 0, go =>
        {
            go.Transform.Position = at;
            go.Transform.LocalScale = Vector3.One;
        }, 1);

    // ---- the end ----

    internal void EndGrasshopper(bool repelled)
    {
        // Makes the next wave draw its own number instead of reusing a restored one.
        _grasshoppersNum = 0;
        // Recycle does not touch the list, so it can be walked here and emptied afterwards.
        foreach (var insect in _grasshoppers)
            if (insect.IsAlive()) Recycle(insect);
        _grasshoppers.Clear();
        HasGrasshopperInScene = HasWarningInScene = HaveInsecticide = false;
        Global.Instance.SaveTogether(StoredValue.Bool(Key("_HasGrasshopperInScene"), false), StoredValue.Bool(Key("HasWarningInScene"), false), StoredValue.Int(Key("grasshoppersNum"), 0));
        // The row is still that of the area just played, so its cool-down applies; the next area
        // is chosen when the next warning starts.
        _leftTickTime = _currentRow?.CoolDown ?? 0;
        _warningLeftTime = _currentRow?.Warning ?? 0;
        if (_player?.ModelTransform is { } model)
        {
            BindPointUtil.HideInsect(model);
            BindPointUtil.HideRepel(model);
            _player.EndDeinsectization();
            _player.SetLineState(true);
        }
        foreach (var point in _grasshopperTargets) point.ClearGrasshopper();
        SoundVolumeModule.Instance.PlaySound(48, SoundVolumeModule.SceneGroup, false, 0);
        HideInsecticidePoint();
        if (steerID > 0) GuideManager.Instance.DestroyBubble(steerID);
        steerID = -1;
        _locustWarningWarningArea?.SetActive(false);
        // Only a wave whose last insect was caught counts as cleared and gets the player's
        // reaction; a repelled wave or one that never started does not.
        if (!repelled && _player != null)
        {
            WavesCleared++;
            var player = _player;
            player.ShowEmotion("Liuhan");
            player.PlayAction("Idle", false, 1);
            Later(3f, () => player.HideEmotion("Liuhan"));
        }
        // One sonic wave serves one warning.
        _haveSonicWave = false;
    }

    internal void OnSwichScene()
    {
        HideSonicWavePoint();
        HideInsecticidePoint();
        // Stored before the list is emptied. The wave flag is left as it is, so the next manager
        // for this map resumes with this many insects.
        Global.Instance.SetIntCache(Key("grasshoppersNum"), _grasshoppers.Count);
        foreach (var insect in _grasshoppers)
            if (insect.IsAlive()) Recycle(insect);
        _grasshoppers.Clear();
        // Pending steps would act on insects and scene objects that are being let go, so they are
        // cancelled before the references are cleared.
        foreach (var id in _timers) TimerManager.Instance.CancelTimer(id);
        _timers.Clear();
        if (steerID > 0) GuideManager.Instance.DestroyBubble(steerID);
        steerID = -1;
        // The timer that would have ended the tour has just been cancelled, so the shared flag is
        // released here.
        if (_tourRunning) GamePlayManager.Instance.IsPlaying = false;
        _tourRunning = false;
        _currentRow = null;
        _scene = null;
        _player = null;
    }

    private void Later(float seconds, Action action)
    {
        int id = 0;
        // The callback reads the id when it fires, after the assignment, so it can take itself off
        // the list of timers still to cancel.
        id = TimerManager.Instance.AddDeltaTimer(seconds, 1, seconds, () =>
        {
            _timers.Remove(id);
            action();
        });
        // An id of 0 is not kept, so _timers holds only timers that can still be cancelled.
        if (id != 0) _timers.Add(id);
    }
}
