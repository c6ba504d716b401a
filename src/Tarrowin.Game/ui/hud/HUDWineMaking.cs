using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>The wine vat's sign: the ingredient list, the countdown, or the finished sign.</summary>
public sealed class HUDWineMaking : HUD
{
    private SceneObject? _needResNode;
    private SceneObject? _gotWineNode;
    private SceneObject? _timeNode;
    private SceneObject? _itemGo;
    private Transform? _content;
    private Label? _leftTime;
    private WineState _state;
    private readonly Dictionary<int, SceneObject> _resList = [];

    public int EntryCount => _resList.Count;
    public WineState State => _state;

    public override void Initialize(Action<HUD>? callBack)
    {
        GO = SpawnCanvas("WineMakingCanvas");
        ScreenReadable.Mark(GO, ReadableKind.Label);
        _needResNode = GO?.Transform.Find("needRes")?.SceneObject;
        _gotWineNode = GO?.Transform.Find("gotWine")?.SceneObject;
        _timeNode = GO?.Transform.Find("time")?.SceneObject;
        _itemGo = GO?.Transform.Find("needRes/item")?.SceneObject;
        _itemGo?.SetActive(false);
        _content = _needResNode?.Transform.Find("content");
        _leftTime = Child<Label>(_timeNode, "Text");
        _state = WineState.WS_NONE;
        _resList.Clear();
        if (GO != null)
        {
            // It grows by its own rule, in a wide window too.
            _baseScale = GO.GetComponent<Canvas>() is { } canvas ? GO.World.GetService<WorldLabelGrowth>().LeaveAlone(canvas) : GO.Transform.LocalScale;
            _smallestFont = 0;
            foreach (var label in GO.GetComponentsInChildren<Label>(true))
                if (label.FontSize > 0 && (_smallestFont <= 0 || label.FontSize < _smallestFont)) _smallestFont = label.FontSize;
        }
        base.Initialize(callBack);
    }

    private System.Numerics.Vector3 _baseScale = System.Numerics.Vector3.One;
    private float _smallestFont;

    public override void Update(float deltaTime)
    {
        Grow();
        base.Update(deltaTime);
    }

    /// <summary>
    /// Seen from far, the sign is drawn larger than its template so that its counts still read
    /// (see <see cref="ReadableGrowth"/>); whether its size changed now.
    /// </summary>
    internal bool Grow()
    {
        var camera = MainCamera != null && MainCamera.IsAlive() ? MainCamera : CameraManager.Instance.MainCamera;
        if (GO == null || !GO.IsAlive() || Owner == null || !Owner.IsAlive() || camera == null || !camera.IsAlive() || _smallestFont <= 0) return false;
        float parent = GO.Transform.Parent?.LossyScale.X ?? 1f;
        var at = Owner.Transform.Position + new System.Numerics.Vector3(0, Height, 0);
        var scale = _baseScale * ReadableGrowth.For(camera, at, _smallestFont * _baseScale.X * parent, GO.World);
        if (System.Numerics.Vector3.DistanceSquared(scale, GO.Transform.LocalScale) <= _baseScale.LengthSquared() * 1e-4f) return false;
        GO.Transform.LocalScale = scale;
        return true;
    }

    public void SetState(WineState state)
    {
        _needResNode?.SetActive(state == WineState.WS_NEED_RES);
        _timeNode?.SetActive(state == WineState.WS_CLOCK_COUNT);
        _gotWineNode?.SetActive(state == WineState.WS_GOT_WINE);
        if (_state == WineState.WS_NEED_RES && state == WineState.WS_CLOCK_COUNT)
        {
            foreach (var entry in _resList.Values) if (entry.IsAlive()) entry.World.Destroy(entry);
            _resList.Clear();
        }
        bool changed = _state != state;
        _state = state;
        // What it shows changed its size: it takes its place at once, not at the next pass.
        if (changed) Update(0);
    }

    public void SetWineRes(List<WineRes> list)
    {
        if (_itemGo == null || _content == null) return;
        foreach (var res in list)
        {
            if (_resList.ContainsKey(res.ItemId)) continue;
            var entry = _itemGo.World.Instantiate(_itemGo, _content);
            entry.SetActive(true);
            _resList[res.ItemId] = entry;
            var row = GameEntry.DataTable?.GetDataTable<TBItemBase>()?.GetDataRow(res.ItemId);
            if (row != null && Child<Image>(entry, "icon") is { } icon)
                LoadImageTool.LoadImage(icon, "Icon/" + row.Icon, false);
            RefreshResText(res);
        }
    }

    public void RefreshResText(WineRes res)
    {
        if (_resList.TryGetValue(res.ItemId, out var entry) && Child<Label>(entry, "Text") is { } text)
            text.Text = string.Concat(res.Num.ToString(System.Globalization.CultureInfo.InvariantCulture), "/", res.NeedNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SetLeftTime(float seconds)
    {
        if (_leftTime != null) _leftTime.Text = TimeUtils.FormatTime(seconds);
    }

    /// <summary>
    /// The sign keeps whole on screen and off the counters, buttons and pay spots' labels (see
    /// <see cref="HUD.KeepClear"/>), the piles and the goods the player carries, the other
    /// stations' labels and the menu board (see <see cref="HUDManager.StationClearOf"/>).
    /// </summary>
    protected override System.Numerics.Vector3 Nudge(System.Numerics.Vector3 target) => KeepClear(target, HUDManager.Instance.StationClearOf(this));

    public override void Shut()
    {
        if (_content != null)
            for (int i = _content.ChildCount - 1; i >= 0; i--)
            {
                var child = _content.GetChild(i).SceneObject;
                child.World.Destroy(child);
            }
        _resList.Clear();
        // Back to the template's size for the pool's next sign.
        if (GO.IsAlive()) GO!.Transform.LocalScale = _baseScale;
        RecycleCanvas("WineMakingCanvas", GO);
        GO = null;
        Owner = null;
    }
}
