using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// Owns every HUD of the loaded map, under one world-space root canvas, and moves them after
/// their owners in update passes at least 0.1 s of game time apart (not every frame).
/// </summary>
public sealed class HUDManager : Singleton<HUDManager>, IScreenPlaced
{
    public const float UpdateInterval = 0.1f;

    private List<HUD> _hudContianers = new(10);
    private List<HUD> _removes = [];
    private float _updateInterval;
    private static SceneObject? _hudRoot;

    static HUDManager() => ResetRegistry.Register(typeof(HUDManager), () => _hudRoot = null);

    public IReadOnlyList<HUD> HUDs => _hudContianers;

    /// <summary>Whether a HUD is one of the loaded map's.</summary>
    public bool Holds(HUD hud) => _hudContianers.Contains(hud);

    /// <summary>How many update passes have moved the HUDs.</summary>
    public int Passes { get; private set; }

    public void Init()
    {
        _hudContianers = new List<HUD>(10);
        _removes = [];
        _updateInterval = 0;
        World.Current?.GetService<ScreenPlacementPass>().Join(this);
        World.Current?.GetService<ScreenPlacementPass>().JoinAfter(_rings);
    }

    private readonly RingPlacement _rings = new();

    /// <summary>
    /// The characters' work rings, set down after everything else over the world has claimed its
    /// place, each only when what it reads changed: its character or itself moved or showed, the
    /// pass placed everything again, or a ring set down before it in this frame claims another
    /// place within the reach it looked over.
    /// </summary>
    private sealed class RingPlacement : IScreenPlacedAfter
    {
        private sealed class Placed
        {
            public readonly PlacementInputs Before = new(), After = new();
            public Rect[] Claims = new Rect[2];
            public int ClaimCount;
            public Rect Look;
            public bool Known, Settled;
            public int Seen;
        }

        private readonly Dictionary<HUDWork, Placed> _placed = [];
        private readonly PlacementInputs _now = new();
        private readonly List<HUDWork> _gone = [];
        private Rect[] _moved = new Rect[8];
        private int _movedCount, _round;

        public void PlaceAfterPass(World world, bool passRan)
        {
            // The pay spots' labels as they were set down in this frame's pass, drawn whole (their
            // names and prices may reach past the plate's rectangle they claimed).
            var huds = Instance._hudContianers;
            bool gathered = false;
            _movedCount = 0;
            _round++;
            for (int i = 0; i < huds.Count; i++)
            {
                if (huds[i] is not HUDWork ring) continue;
                if (!_placed.TryGetValue(ring, out var placed)) _placed[ring] = placed = new Placed();
                placed.Seen = _round;
                _now.Clear();
                Inputs(ring, _now);
                bool again = passRan || !placed.Known || !placed.Settled || !_now.SameAs(placed.After) || MovedNear(placed.Look);
                if (!again)
                {
                    // It stands as it was set down: its places are claimed as they were.
                    for (int k = 0; k < placed.ClaimCount; k++) ScreenPlacement.Claim(world, placed.Claims[k]);
                    continue;
                }
                if (!gathered && ring.WorkProgressShown)
                {
                    TradeArea.LabelBoxes(world, again: true);
                    gathered = true;
                }
                int from = ScreenPlacement.ClaimCount;
                ScreenPlacement.BeginLook();
                PlacementWork.PlacementsRun.Add();
                ring.PlaceRing();
                placed.Look = ScreenPlacement.EndLook();
                // A ring that claims other places than before moves those placed after it that looked there.
                var claims = ScreenPlacement.ClaimedNow(world)[from..];
                if (!placed.Known || !claims.SequenceEqual(placed.Claims.AsSpan(0, placed.ClaimCount)))
                {
                    for (int k = 0; k < placed.ClaimCount; k++) Moved(placed.Claims[k]);
                    foreach (var c in claims) Moved(c);
                    if (placed.Claims.Length < claims.Length) placed.Claims = new Rect[claims.Length * 2];
                    claims.CopyTo(placed.Claims);
                    placed.ClaimCount = claims.Length;
                }
                // A ring comes to rest when a placement leaves what it reads as it found it.
                placed.Before.CopyFrom(_now);
                placed.After.Clear();
                Inputs(ring, placed.After);
                placed.Settled = placed.After.SameAs(placed.Before);
                placed.Known = true;
            }
            // The rings gone (their characters left the map) are forgotten.
            if (_placed.Count > 0)
            {
                _gone.Clear();
                foreach (var (ring, placed) in _placed)
                    if (placed.Seen != _round) _gone.Add(ring);
                foreach (var ring in _gone) _placed.Remove(ring);
            }
        }

        private static void Inputs(HUDWork ring, PlacementInputs inputs)
        {
            inputs.Add(ring.WorkProgressShown);
            if (ring.WorkProgressShown)
            {
                inputs.Add(ring.Owner?.Transform);
                inputs.Add(ring.GO?.Transform);
            }
            // A ring not shown is set nowhere and claims nothing: only its canvas (which one, and
            // whether it is on) matters, not where its character walks.
            else inputs.Add(ring.GO);
        }

        private void Moved(Rect box)
        {
            if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
            _moved[_movedCount++] = box;
        }

        // Whether a ring set down earlier in this frame claimed or gave up a place within `look`.
        private bool MovedNear(Rect look)
        {
            for (int i = 0; i < _movedCount; i++)
            {
                var m = _moved[i];
                if (m.XMax > look.XMin && m.XMin < look.XMax && m.YMax > look.YMin && m.YMin < look.YMax) return true;
            }
            return false;
        }
    }

    public int PlacementOrder => ScreenPlacementPass.CapacityOrder;

    // The capacity labels move only in the update passes, but they take their places on the
    // screen every frame before everything else, so the overlay's arrows and the labels keep off them.
    public void PlaceOnScreen()
    {
        // What each draws, its frame and all (the wine vat's needs and countdown too).
        _labelBoxCount = 0;
        // What took its place before the stations' labels (the menu board, which cannot step aside).
        if (World.Current is { } now)
        {
            var fixedBoxes = ScreenPlacement.ClaimedNow(now);
            if (_fixedBoxes.Length < fixedBoxes.Length) _fixedBoxes = new Rect[fixedBoxes.Length * 2];
            fixedBoxes.CopyTo(_fixedBoxes);
            _fixedBoxCount = fixedBoxes.Length;
        }
        var camera = CameraManager.Instance.MainCamera;
        var turn = camera != null && camera.IsAlive() ? camera.Transform.Rotation : (Quaternion?)null;
        foreach (var hud in _hudContianers)
        {
            // The HUDs follow their owners in the update passes, but face the camera as it turns (a
            // cut-scene's blend turns it in every frame): one left turned by the last pass would
            // lean on the screen until the next.
            if (turn is { } facing && hud.GO is { } go && go.IsAlive() && go.Transform.Rotation != facing) go.Transform.Rotation = facing;
            var rect = hud switch
            {
                HUDCapacity { Shown: true } capacity => capacity.Content,
                HUDWineMaking wine => wine.GO?.RectTransform,
                _ => null,
            };
            // The camera drawn back or brought near: the vat's sign takes its size for it now.
            if (hud is HUDWineMaking grown && grown.Grow()) hud.Update(0);
            if (rect == null || !ScreenOverlaps.DrawnBounds(rect, out var box)) continue;
            // The camera moves every frame and piles grow, the labels only in the update passes: a
            // label now over a widget of the screen, another label or a pile is set down again
            // now, not up to a pass later.
            var screen = ScreenPlacement.ScreenOf(rect.World);
            if (hud is HUDCapacity or HUDWineMaking && (!ScreenPlacement.IsClear(box, screen, ScreenPlacement.KeepOutRects(rect.World), 0)
                || !ScreenPlacement.IsClear(box, screen, _labelBoxes.AsSpan(0, _labelBoxCount), 0) || !ScreenPlacement.IsClear(box, screen, StationClearOf(hud), 0)))
            {
                hud.Update(0);
                if (!ScreenOverlaps.DrawnBounds(rect, out box)) continue;
            }
            // Under a tip on its way it waits unseen (it moves only in the update passes), and so
            // does a label that found no clear place near its station (one in a crowded corner of
            // the view, its piles under a column of buttons): the last resort, told to the hidden figure.
            bool unseen = ScreenPlacement.CrossesKeepOutBox(box) || NoRoom(box, rect.World);
            if (hud.GO?.GetComponent<Canvas>() is { } canvas && canvas.Enabled == unseen) canvas.Enabled = !unseen;
            ScreenHidden.Hide(hud.GO, ReadableKind.Label, unseen);
            if (unseen) continue;
            ScreenPlacement.Claim(rect.World, box);
            if (_labelBoxCount == _labelBoxes.Length) Array.Resize(ref _labelBoxes, _labelBoxes.Length * 2);
            _labelBoxes[_labelBoxCount++] = box;
        }
    }

    private Rect[] _labelBoxes = new Rect[8];
    private int _labelBoxCount;

    // Whether a label set down whole on the screen still lies over a widget, a label placed before
    // it, the goods piled in sight or the menu board.
    private bool NoRoom(Rect box, World world)
    {
        if (!ScreenPlacement.IsWholeOnScreen(box, world)) return false;
        if (ScreenOverlaps.CoversAny(box, ScreenPlacement.KeepOutRects(world)) || ScreenOverlaps.CoversAny(box, _labelBoxes.AsSpan(0, _labelBoxCount))
            || ScreenOverlaps.CoversAny(box, FixedBoxes)) return true;
        var camera = CameraManager.Instance.MainCamera;
        return camera != null && camera.IsAlive() && ScreenOverlaps.CoversAny(box, PileBoxes(camera));
    }
    private Rect[] _fixedBoxes = new Rect[2];
    private int _fixedBoxCount;
    private Rect[] _clearOf = new Rect[16];

    /// <summary>What took its place on the screen before the stations' labels in the last placement pass (the menu board).</summary>
    internal ReadOnlySpan<Rect> FixedBoxes => _fixedBoxes.AsSpan(0, _fixedBoxCount);

    /// <summary>
    /// What a label over a station keeps clear of beyond the screen's widgets and the pay spots'
    /// labels: every counted pile and the goods the player carries, the other stations' labels
    /// that show (the capacity labels and the wine vat's) and what took its place before them in
    /// the last placement pass (the menu board), so no goods, board or label lies under its figures.
    /// </summary>
    internal ReadOnlySpan<Rect> StationClearOf(HUD self)
    {
        var camera = self.MainCamera != null && self.MainCamera.IsAlive() ? self.MainCamera : CameraManager.Instance.MainCamera;
        int n = 0;
        if (camera == null || !camera.IsAlive()) return [];
        foreach (var pile in PileBoxes(camera)) AddClear(pile, ref n);
        foreach (var hud in _hudContianers)
        {
            if (ReferenceEquals(hud, self)) continue;
            var rect = hud switch
            {
                HUDCapacity { Shown: true } capacity => capacity.Content,
                HUDWineMaking wine => wine.GO?.RectTransform,
                _ => null,
            };
            if (rect != null && ScreenOverlaps.DrawnBounds(rect, out var box)) AddClear(box, ref n);
        }
        foreach (var board in FixedBoxes) AddClear(board, ref n);
        return _clearOf.AsSpan(0, n);
    }

    private void AddClear(Rect box, ref int n)
    {
        if (n == _clearOf.Length) Array.Resize(ref _clearOf, n * 2);
        _clearOf[n++] = box;
    }

    private Rect[] _pileBoxes = new Rect[8];
    private int _pileBoxCount, _pileBoxFrame = -1, _pileBoxPass;
    private Tarrowin.Engine.Rendering.Camera? _pileBoxCamera;
    private Vector3 _pileBoxCameraAt;
    private Quaternion _pileBoxCameraTurn;

    /// <summary>
    /// The screen boxes of the goods piled in sight now: each counted pile of a station whose label
    /// shows and the goods the player carries (what the pay spots' labels keep clear of).
    /// </summary>
    public ReadOnlySpan<Rect> PileBoxes(Tarrowin.Engine.Rendering.Camera camera)
    {
        // Gathered once a pass for every pay spot that asks: the piles stand still during the pass.
        // What asks before the pass (a station's label in its update) gathers them as they stand
        // then: the pass gathers them again, since a stack shown, hidden or grown meanwhile (the
        // player's goods shown again as a play ends) would otherwise be kept off where it was not.
        int frame = World.Current?.FrameCount ?? -1;
        int pass = ScreenPlacement.PassStamp;
        var at = camera.Transform.Position;
        var turn = camera.Transform.Rotation;
        if (frame >= 0 && frame == _pileBoxFrame && pass == _pileBoxPass && camera == _pileBoxCamera && at == _pileBoxCameraAt && turn == _pileBoxCameraTurn)
            return _pileBoxes.AsSpan(0, _pileBoxCount);
        int n = 0;
        foreach (var hud in _hudContianers)
            if (hud is HUDCapacity { Shown: true, Stack: { } stack } && ScreenOverlaps.StackBox(camera, stack, out var box)) AddPile(box, ref n);
        if (Scene.Current?.GetPlayer()?.ItemAttach is { } carried && carried.IsAlive() && ScreenOverlaps.StackBox(camera, carried, out var held)) AddPile(held, ref n);
        (_pileBoxFrame, _pileBoxPass, _pileBoxCamera, _pileBoxCount, _pileBoxCameraAt, _pileBoxCameraTurn) = (frame, pass, camera, n, at, turn);
        return _pileBoxes.AsSpan(0, n);
    }

    private void AddPile(Rect box, ref int n)
    {
        if (n == _pileBoxes.Length) Array.Resize(ref _pileBoxes, n * 2);
        _pileBoxes[n++] = box;
    }

    /// <summary>The screen boxes of the labels over stations as the last placement pass found them.</summary>
    public ReadOnlySpan<Rect> LabelBoxes => _labelBoxes.AsSpan(0, _labelBoxCount);

    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(_hudContianers.Count);
        foreach (var hud in _hudContianers)
            if (hud is HUDCapacity capacity)
            {
                inputs.Add(capacity.Shown);
                inputs.Add(capacity.Content);
                // The pile under it: a good added (or still on its way to the top) may reach the label.
                if (capacity.Stack is { } stack && stack.IsAlive())
                {
                    inputs.Add(stack.ChildCount);
                    if (stack.ChildCount > 0) inputs.Add(stack.GetChild(stack.ChildCount - 1));
                }
            }
            else if (hud is HUDWineMaking wine) inputs.Add(wine.GO?.RectTransform);
        // The goods the player carries, which the pay spots' labels keep clear of.
        if (Scene.Current?.GetPlayer()?.ItemAttach is { } carried && carried.IsAlive()) inputs.Add(carried.ChildCount);
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        _removes.Clear();
        _updateInterval += elapseSeconds;
        // A little slack: six frames of 1/60 s add up to just under 0.1 in floating point.
        bool pass = _updateInterval >= UpdateInterval - 1e-5f;
        foreach (var hud in _hudContianers)
        {
            if (hud.NeedRemove) _removes.Add(hud);
            else if (pass) hud.Update(elapseSeconds);
        }
        foreach (var hud in _removes) RemoveHUD(hud, true);
        if (pass)
        {
            _updateInterval = 0;
            Passes++;
        }
    }

    public void Shut()
    {
        World.Current?.FindService<ScreenPlacementPass>()?.Leave(this);
        World.Current?.FindService<ScreenPlacementPass>()?.LeaveAfter(_rings);
        foreach (var hud in _hudContianers) hud.Shut();
        _hudContianers.Clear();
        _removes.Clear();
    }

    public HUDPlayer? CreatePlayerHUD(SceneObject? go, Action<HUD>? callBack) => Create(new HUDPlayer(), go, callBack);
    public HUDNpc? CreateNpcHUD(SceneObject? go, Action<HUD>? callBack) => Create(new HUDNpc(), go, callBack);
    public HUDCapacity? CreateCapacityHUD(SceneObject? go, Action<HUD>? callBack) => Create(new HUDCapacity(), go, callBack);
    public HUDWineMaking? CreateWineMakingHUD(SceneObject? go, Action<HUD>? callBack) => Create(new HUDWineMaking(), go, callBack);

    private T? Create<T>(T hud, SceneObject? go, Action<HUD>? callBack) where T : HUD
    {
        if (go == null) return null;
        hud.SetOwner(go);
        hud.Initialize(callBack);
        _hudContianers.Add(hud);
        return hud;
    }

    public void AddHUD(SceneObject? go, HUD? hud)
    {
        if (hud == null || _hudContianers.Contains(hud)) return;
        hud.Owner = go;
        hud.IsActive = true;
        _hudContianers.Add(hud);
    }

    public void RemoveHUD(HUD? hud, bool autoShut)
    {
        if (hud == null || !_hudContianers.Contains(hud)) return;
        if (autoShut) hud.Shut();
        _hudContianers.Remove(hud);
    }

    /// <summary>The world-space canvas all HUDs live under, made again when it is gone.</summary>
    public static SceneObject GetHUDRoot()
    {
        if (_hudRoot != null && _hudRoot.IsAlive()) return _hudRoot;
        _hudRoot = new SceneObject("HUDRoot");
        var canvas = _hudRoot.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = 0;
        canvas.WorldCamera = CameraManager.Instance.MainCamera;
        return _hudRoot;
    }
}
