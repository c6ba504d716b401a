using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using EngineCamera = Tarrowin.Engine.Rendering.Camera;

namespace BrenvoGames;

/// <summary>
/// A small canvas floating above one object of the world, facing the camera: the base of the
/// work ring of characters, the capacity label of food containers and the wine vat's sign. The
/// canvas comes from a named pool; the HUD manager moves it after its owner.
/// </summary>
public class HUD
{
    public SceneObject? Owner;
    public SceneObject? GO;
    public bool IsActive;
    public EngineCamera? MainCamera;
    public string AssetName = "";
    /// <summary>Metres above the owner's position; a character's work ring floats there, over its head.</summary>
    public float Height = 2f;
    public bool NeedRemove { get; set; }
    private Vector3 _lastPos;

    /// <summary>How many times the canvas was moved (a position written only when it changed).</summary>
    public int Moves { get; private set; }

    public virtual void Initialize(Action<HUD>? callBack)
    {
        _lastPos = Vector3.Zero;
        NeedRemove = false;
        MainCamera = CameraManager.Instance.MainCamera;
        callBack?.Invoke(this);
    }

    public virtual void Update(float deltaTime)
    {
        if (Owner == null || !Owner.IsAlive() || GO == null || !GO.IsAlive()) return;
        var target = Nudge(Owner.Transform.Position + new Vector3(0, Height, 0));
        if (target != _lastPos)
        {
            GO.Transform.Position = target;
            _lastPos = target;
            Moves++;
        }
        var camera = MainCamera != null && MainCamera.IsAlive() ? MainCamera : CameraManager.Instance.MainCamera;
        if (camera != null && camera.IsAlive() && GO.Transform.Rotation != camera.Transform.Rotation) GO.Transform.Rotation = camera.Transform.Rotation;
    }

    /// <summary>Where the canvas goes for the point it follows; a HUD that keeps clear of the screen's widgets moves it.</summary>
    protected virtual Vector3 Nudge(Vector3 target) => target;

    /// <summary>Whether the work ring shows; only the characters' HUDs have one.</summary>
    public virtual bool WorkProgressShown => false;
    public virtual float WorkProgress => 0;
    public virtual string WorkIcon => "";

    public virtual void Shut() { }
    public virtual void SetWorkProgress(bool active, float t) { }
    public virtual void SetWorkIcon(string name) { }

    public void SetOwner(SceneObject go)
    {
        Owner = go;
        IsActive = true;
    }

    /// <summary>A canvas from the pool, under the root of all HUDs; null without the pool.</summary>
    protected static SceneObject? SpawnCanvas(string pool)
    {
        var go = SimplePool.Instance.GetPool(pool)?.Spawn(true);
        go?.Transform.SetParent(HUDManager.GetHUDRoot().Transform, false);
        return go;
    }

    protected static void RecycleCanvas(string pool, SceneObject? go)
    {
        if (go == null || !go.IsAlive()) return;
        if (SimplePool.Instance.GetPool(pool) is { } p) p.Recycle(go);
        else go.World.Destroy(go);
    }

    protected static T? Child<T>(SceneObject? go, string path) where T : Component =>
        go?.Transform.Find(path)?.SceneObject.GetComponent<T>();
}

/// <summary>The work ring of a character: shown while it mans a post, filled with the work's progress, with the post's icon.</summary>
public class HUDWork(string pool) : HUD
{
    private readonly string _pool = pool;
    public SceneObject? work;
    private Image? _workIcon;
    private Image? _workCharged;
    private CanvasGroup? group;
    private string _workIconName = "";

    private bool _shown;
    private float _progress;

    public override bool WorkProgressShown => _shown;
    public override float WorkProgress => _progress;
    public override string WorkIcon => _workIconName;
    public int IconLoads { get; private set; }
    public bool IsShut { get; private set; }

    public override void Initialize(Action<HUD>? callBack)
    {
        GO = SpawnCanvas(_pool);
        work = GO?.Transform.Find("work")?.SceneObject;
        group = work?.GetComponent<CanvasGroup>();
        _workIcon = Child<Image>(GO, "work/workIcon");
        _workCharged = Child<Image>(GO, "work/Img_Charged");
        work?.SetActive(true);
        SetWorkProgress(false, 0);
        base.Initialize(callBack);
    }

    public override void SetWorkProgress(bool active, float t)
    {
        _shown = active;
        _progress = active ? t : 0;
        if (group != null) UIExtension.SetAlpha(group, active ? 1 : 0);
        if (active && _workCharged != null) _workCharged.FillAmount = t;
    }

    public override void SetWorkIcon(string name)
    {
        if (name == _workIconName) return;
        _workIconName = name;
        if (_workIcon == null) return;
        IconLoads++;
        LoadImageTool.LoadImage(_workIcon, "Icon/" + name, true);
    }

    public override void Shut()
    {
        IsShut = true;
        RecycleCanvas(_pool, GO);
        GO = null;
        Owner = null;
    }
}

public sealed class HUDPlayer() : HUDWork("PlayerCanvas");

public sealed class HUDNpc() : HUDWork("NpcCanvas");

/// <summary>The "held/capacity" label above a kitchen's food container.</summary>
public sealed class HUDCapacity : HUD
{
    private SceneObject? _content;
    private Label? _capacity;
    private CanvasGroup? _group;

    public string Text => _capacity?.Text ?? "";

    /// <summary>The label's rectangle (the box the placement rule sees).</summary>
    public RectTransform? Content => _content?.GetComponent<RectTransform>();

    /// <summary>Whether the label shows (its group is opaque).</summary>
    public bool Shown => _group != null && _group.Alpha > 0;

    public override void Initialize(Action<HUD>? callBack)
    {
        AssetName = "CapacityCanvas";
        GO = SpawnCanvas(AssetName);
        _content = GO?.Transform.Find("content")?.SceneObject;
        _group = _content?.GetComponent<CanvasGroup>();
        _capacity = Child<Label>(GO, "content/capacity");
        if (_group != null) UIExtension.SetAlpha(_group, 0);
        base.Initialize(callBack);
    }

    public void SetActive(bool active)
    {
        if (_group != null) UIExtension.SetAlpha(_group, active ? 1 : 0);
    }

    /// <summary>
    /// The label keeps whole on screen and off the counters and buttons (see
    /// <see cref="ScreenPlacement"/>): it is set down that much further along the camera's
    /// right and up, at the depth of the point it follows.
    /// </summary>
    protected override Vector3 Nudge(Vector3 target)
    {
        var camera = MainCamera != null && MainCamera.IsAlive() ? MainCamera : CameraManager.Instance.MainCamera;
        if (camera == null || !camera.IsAlive() || GO == null || _content?.GetComponent<RectTransform>() is not { } rect) return target;
        // The label's box in metres around its point.
        var scale = GO.Transform.LossyScale;
        var size = rect.Rect.Size * new Vector2(scale.X, scale.Y);
        // A small label: it may go a few of its sizes to clear the counters it would cover.
        var at = ScreenPlacement.KeepInWorld(camera, target, new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y), GO.World, [], false, reach: 6f);
        return float.IsNaN(at.X) ? target : at;
    }

    public void SetCapacity(int cur, int max, float height)
    {
        Height = height;
        if (_capacity != null) _capacity.Text = string.Concat(cur.ToString(System.Globalization.CultureInfo.InvariantCulture), "/", max.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public override void Shut()
    {
        RecycleCanvas(AssetName, GO);
        GO = null;
        Owner = null;
    }
}

/// <summary>An ingredient of a wine vat: the item, how many are held and how many are needed.</summary>
public sealed class WineRes
{
    public int ItemId;
    public int Num;
    public int NeedNum;
}

public enum WineState
{
    WS_NONE = 0,
    WS_NEED_RES = 1,
    WS_CLOCK_COUNT = 2,
    WS_GOT_WINE = 3,
    WS_WAIT_MAKING = 4,
    WS_WineOnTable = 5,
}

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
        _needResNode = GO?.Transform.Find("needRes")?.SceneObject;
        _gotWineNode = GO?.Transform.Find("gotWine")?.SceneObject;
        _timeNode = GO?.Transform.Find("time")?.SceneObject;
        _itemGo = GO?.Transform.Find("needRes/item")?.SceneObject;
        _itemGo?.SetActive(false);
        _content = _needResNode?.Transform.Find("content");
        _leftTime = Child<Label>(_timeNode, "Text");
        _state = WineState.WS_NONE;
        _resList.Clear();
        base.Initialize(callBack);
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
        _state = state;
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

    public override void Shut()
    {
        if (_content != null)
            for (int i = _content.ChildCount - 1; i >= 0; i--)
            {
                var child = _content.GetChild(i).SceneObject;
                child.World.Destroy(child);
            }
        _resList.Clear();
        RecycleCanvas("WineMakingCanvas", GO);
        GO = null;
        Owner = null;
    }
}
