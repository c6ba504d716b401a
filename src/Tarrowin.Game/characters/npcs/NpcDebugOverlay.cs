/*
 * Draws a debugging label over each live NPC and a ground line to its destination. EnsureShown
 * builds one canvas object for the current world, and LateUpdate then does the work each frame: it
 * gathers the NPCs, gives each an entry, refreshes and places it, spreads overlapping labels, and
 * retires the entries whose NPC was not met. Retired entries are hidden and kept for the next NPC,
 * so label and line objects are reused instead of rebuilt.
 */
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Effects;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The developers' view of the NPCs (only with the debug tools): over each NPC a label with its
/// kind, state and goal, and a line on the ground to where it is walking. A label's text is
/// made again only when the state or the goal changes; every frame only moves it.
/// </summary>
public sealed class NpcDebugOverlay : Behaviour
{
    public const string ObjectName = "NpcDebugOverlay";
    // Over the world's HUDs and floating texts, under every screen (the debug panel among them).
    public const int SortingOrder = 20;
    private static readonly int UiLayer = Layers.NameToLayer("UI");

    private sealed class Entry
    {
        public Npc? Npc;
        public RectTransform Rect = null!;
        public Label Label = null!;
        public LineRenderer Line = null!;
        public string State = "";
        public Goal? Goal;
        /// <summary>
        /// Goals are pooled, so the same object can come back with another task; the serial tells
        /// the two apart where comparing references cannot.
        /// </summary>
        public int GoalSerial;
        public int GoalState = -1;
        /// <summary>
        /// Cleared for all entries at the start of a frame and set for each NPC met; an entry still
        /// unset at the end is retired.
        /// </summary>
        public bool Seen;
    }

    /// <summary>
    /// An entry is either here, in use under its NPC, or hidden in the free list, never in both.
    /// </summary>
    private readonly Dictionary<Npc, Entry> _entries = [];
    private readonly List<Entry> _free = [];
    private readonly List<Npc> _gone = [];
    private readonly List<Npc> _npcs = [];

    /// <summary>
    /// Shows the overlay on the current world when the debug tools are on (or <paramref name="force"/>
    /// asks for it); it stays until the world ends.
    /// </summary>
    public static void EnsureShown(bool force = false)
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        // The && binds first: force only skips the developer tools check, while an overlay already
        // alive on this world ends the call in both cases.
        if (!force && !HostServices.Of(world).DeveloperTools || _shown.IsAlive() && _shown!.World == world) return;
        var root = new SceneObject(ObjectName) { Layer = UiLayer };
        root.AddComponent<RectTransform>().StretchToParent();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        _shown = root.AddComponent<NpcDebugOverlay>();
    }

    /// <summary>
    /// One reference shared by all worlds, which is why its world is compared with the current one
    /// before it is used.
    /// </summary>
    private static NpcDebugOverlay? _shown;

    /// <summary>Takes the overlay off the current world, if it shows there.</summary>
    public static void Hide()
    {
        if (_shown.IsAlive() && World.HasCurrent && _shown!.World == World.Current) _shown.World.Destroy(_shown.SceneObject);
        _shown = null;
    }

    public int Shown => _entries.Count;

    // The path lines lie in the world, not under the overlay's canvas: they go with it.
    protected override void OnDestroy()
    {
        foreach (var e in _entries.Values) DestroyLine(e);
        foreach (var e in _free) DestroyLine(e);
        _entries.Clear();
        _free.Clear();
        // Another overlay may have taken the field since, and that one must stay registered.
        if (_shown == this) _shown = null;
    }

    private void DestroyLine(Entry e)
    {
        if (e.Line.IsAlive()) World.Destroy(e.Line.SceneObject);
    }

    private Entry Make()
    {
        if (_free.Count > 0)
        {
            var reused = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            reused.Rect.SceneObject.SetActive(true);
            reused.Line.SceneObject.SetActive(true);
            return reused;
        }
        var node = new SceneObject("NpcLabel") { Layer = UiLayer };
        node.Transform.SetParent(Transform, false);
        var rect = node.AddComponent<RectTransform>();
        // Anchored to the parent's lower corner, the label takes a screen point directly as its
        // position; the pivot at its bottom centre makes it stand on that point.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(200, 34);
        var back = node.AddComponent<Image>();
        back.Color = new Color(0.05f, 0.07f, 0.12f, 0.72f);
        back.CornerRadius = 6;
        back.RaycastTarget = false;
        var text = new SceneObject("Text") { Layer = UiLayer };
        text.Transform.SetParent(node.Transform, false);
        text.AddComponent<RectTransform>().StretchToParent();
        var label = text.AddComponent<Label>();
        label.RichTextEnabled = false;
        label.FontSize = 12;
        label.Color = new Color(1f, 0.95f, 0.6f, 1f);
        label.Alignment = Alignment.MiddleCenter;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        // The line is no child of the label, so hiding or destroying the label leaves it alone:
        // each place that does so must treat the line as well.
        var lineGo = new SceneObject("NpcPath");
        var line = lineGo.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Width = 0.06f;
        line.Color = new Color(1f, 0.85f, 0.2f, 1f);
        line.PositionCount = 2;
        return new Entry { Rect = rect, Label = label, Line = line };
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Main(World);
        _npcs.Clear();
        foreach (var npc in SpawnerManager.Instance.AllNpc) _npcs.Add(npc);
        // The scene holds the thief apart from the spawner's list, so it has to be added here.
        if (Scene.Current?.GetThielf() is { } thief) _npcs.Add(thief);
        foreach (var e in _entries.Values) e.Seen = false;
        foreach (var npc in _npcs)
        {
            var root = npc.GetRoot();
            // An NPC skipped here keeps Seen false, so a label it had from earlier frames is
            // retired below.
            if (root == null || npc.IsDestroyed) continue;
            if (!_entries.TryGetValue(npc, out var entry)) _entries[npc] = entry = Make();
            entry.Npc = npc;
            entry.Seen = true;
            Refresh(entry, npc);
            var head = root.Position + new Vector3(0, 2.1f, 0);
            var screen = camera != null ? UiCoordinates.WorldToScreenPoint(camera, head) : new Vector3(-1000, -1000, -1);
            // A point behind the camera, or a missing camera, gives Z <= 0; the label is then
            // parked at -1000, which StackLabels recognises and leaves out.
            entry.Rect.AnchoredPosition = screen.Z > 0 ? new Vector2(screen.X, screen.Y) : new Vector2(-1000, -1000);
            var from = root.Position + new Vector3(0, 0.08f, 0);
            // Takes the agent's own destination while it is enabled, otherwise the goal's point,
            // and without a goal the NPC's position, which shrinks the line to almost nothing.
            var to = npc.Mover?.agent is { Enabled: true } agent ? agent.Destination : npc.CurrentGoal?.destPoint ?? root.Position;
            entry.Line.SetPosition(0, from);
            entry.Line.SetPosition(1, new Vector3(to.X, 0.08f, to.Z));
        }
        StackLabels();
        _gone.Clear();
        // Collected first and removed afterwards, so the dictionary is not changed while it is
        // being walked.
        foreach (var (npc, e) in _entries) if (!e.Seen) _gone.Add(npc);
        foreach (var npc in _gone)
        {
            var e = _entries[npc];
            _entries.Remove(npc);
            e.Npc = null;
            e.Goal = null;
            e.State = "";
            e.Rect.SceneObject.SetActive(false);
            e.Line.SceneObject.SetActive(false);
            _free.Add(e);
        }
    }

    /// <summary>
    /// Parallel arrays kept between frames: index i means the same label in the boxes and the
    /// rects, and only the first n places are valid. They double when full, from 16 to 32.
    /// </summary>
    private Rect[] _boxes = new Rect[16];
    private int[] _order = new int[16];
    private RectTransform[] _rects = new RectTransform[16];

    /// <summary>Labels of NPCs standing close (a queue) would pile up: they are stacked into a short column (see <see cref="ScreenPlacement"/>).</summary>
    private void StackLabels()
    {
        int n = 0;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var e in _entries.Values)
        {
            if (!e.Seen || e.Rect.AnchoredPosition.X < -999) continue;
            if (n == _boxes.Length)
            {
                Array.Resize(ref _boxes, n * 2);
                Array.Resize(ref _order, n * 2);
                Array.Resize(ref _rects, n * 2);
            }
            e.Rect.GetScreenCorners(corners);
            _boxes[n] = ScreenPlacement.Bounds(corners);
            _rects[n++] = e.Rect;
        }
        if (n < 2) return;
        // Columns grow away from the nearer of the top and the bottom, then keep off the counters and buttons.
        float screenH = MathF.Max(1, World.Input.ScreenHeight), screenW = MathF.Max(1, World.Input.ScreenWidth);
        float mean = 0;
        for (int i = 0; i < n; i++) mean += _boxes[i].Center.Y / n;
        // On a screen 1080 high, boxes with a mean centre of 300 lie below 540 and stack upward.
        ScreenPlacement.Stack(_boxes.AsSpan(0, n), _order.AsSpan(0, n), 2f, upward: mean < screenH * 0.5f);
        var screen = new Vector2(screenW, screenH);
        var keepOut = ScreenPlacement.KeepOutRects(World);
        for (int i = 0; i < n; i++) _boxes[i] = ScreenPlacement.Place(_boxes[i], screen, keepOut, 2f);
        for (int i = 0; i < n; i++)
        {
            var r = _rects[i];
            r.GetScreenCorners(corners);
            var now = ScreenPlacement.Bounds(corners);
            // The shift is in screen pixels but the position is in the rect's own units, so it is
            // scaled by their ratio: a label 200 units wide drawn 300 pixels wide turns 30 pixels
            // into 20 units. The floor of 1e-3 avoids dividing by zero.
            var shift = _boxes[i].Min - now.Min;
            if (shift != Vector2.Zero)
                r.AnchoredPosition += shift * new Vector2(r.Rect.Width / MathF.Max(1e-3f, now.Width), r.Rect.Height / MathF.Max(1e-3f, now.Height));
        }
    }

    private static void Refresh(Entry e, Npc npc)
    {
        var state = npc.GetAI()?.GetStateName() ?? "";
        var goal = npc.CurrentGoal;
        // Packs phase and flags into one number to compare: the flags fill 0 to 7 and the phase
        // counts in eights, so phase 2 with IsEnterGoal gives 16 + 2 = 18. No goal gives -1.
        int goalState = goal == null ? -1 : goal.State * 8 + (goal.InLineup ? 1 : 0) + (goal.IsEnterGoal ? 2 : 0) + (goal.IsCheckout ? 4 : 0);
        int serial = goal?.Serial ?? 0;
        // Comparing the state by reference is cheap, and an equal name in another string object
        // merely costs one rebuild of the text.
        if (ReferenceEquals(state, e.State) && goal == e.Goal && serial == e.GoalSerial && goalState == e.GoalState) return;
        e.State = state;
        e.Goal = goal;
        e.GoalSerial = serial;
        e.GoalState = goalState;
        e.Label.Text = npc.GetType().Name + " " + Short(state) + "\n" + Describe(goal);
    }

    /// <summary>
    /// The prefix is 12 characters long, hence the slice.
    /// </summary>
    private static string Short(string state) => state.StartsWith("BrenvoGames.", StringComparison.Ordinal) ? state[12..] : state;

    /// <summary>The goal in a few words: what it is, where, and its progress.</summary>
    public static string Describe(Goal? g)
    {
        if (g == null) return "no goal";
        var at = $"({g.destPoint.X:0.#}, {g.destPoint.Z:0.#})";
        if (g.IsCheckout) return $"pay: slot {g.WaitIndex}{(g.InLineup ? " in line" : "")} {at}";
        // The first match wins, so the order matters: a seat goal also carries a Point and a
        // BuildingId, and tested later it would read as cleaning or a post.
        if (g.IsSitGoal) return $"seat at {g.BuildingId}: {g.CompeleteNum}/{g.Num} {at}";
        if (g.TheWaitArea != null) return $"queue: slot {g.WaitIndex}{(g.InLineup ? " in line" : "")} {at}";
        if (g.PutBuildingId != 0) return $"carry {g.ItemId} x{g.Num} {g.TakeBuildingId}>{g.PutBuildingId} st{g.State} {at}";
        if (g.Point != null) return $"clean at {g.BuildingId} {at}";
        // A viewer's goal has only a destination and ends as "to", while the thief's names the
        // register's building and reads as a post.
        return g.BuildingId != 0 ? $"post {g.BuildingId} {at}" : $"to {at}";
    }
}
