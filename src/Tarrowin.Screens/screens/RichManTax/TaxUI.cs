using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// One timed bubble over a seated customer (or, for the cash-stack kind, over a drop point): it
/// counts down, follows its object on screen, and a tap on it asks for a rewarded video. The
/// form ticks it every frame and shuts it once <see cref="NeedRemove"/> is set.
/// </summary>
public sealed class TaxUI
{
    /// <summary>Vertical lift of the followed point, in metres.</summary>
    public const float WorldLift = 0.5f;

    /// <summary>The bubble's offset from the projected point, in canvas units.</summary>
    public static readonly Vector2 ScreenOffset = new(-10, 50);

    public const int DefaultMoney = 1000;
    private const int WordVideoFailed = 65;
    private const int VibrateVideoFailed = 1004;

    public string prefabName = "";
    private SceneObject? _gameObject;
    private Customer? _owner;
    private Transform? _ownerTrans;
    private Label? _taxText, _timeText;
    private Slider? _progress;
    private GMButton? _btn;
    private float _timer, _duration;
    private bool _isTimeOver;
    private int _money = DefaultMoney;
    private RectTransform? _root;
    private int _bubbleId = -1;
    private DropCashItem? _dropCash;
    private int _lastSeconds = int.MinValue;
    // Bumped when the bubble is shut: a video result for an earlier use changes nothing.
    private int _use;
    private bool _live;

    public bool NeedRemove;

    /// <summary>Where the bubble's customer is (none once it has gone).</summary>
    public Vector3? OwnerPosition => _ownerTrans != null && _ownerTrans.IsAlive() ? _ownerTrans.Position : null;

    /// <summary>Run when a bubble whose time ran out is shut (the big eater then orders normally).</summary>
    public Action? NormalShutHandle;

    public SceneObject? GameObject => _gameObject;
    public Customer? Owner => _owner;
    public int Money => _money;
    public float Duration => _duration;
    public float Timer => _timer;
    public bool IsTimeOver => _isTimeOver;
    public int BubbleId => _bubbleId;
    public string TimeText => _timeText?.Text ?? "";
    public string TaxText => _taxText?.Text ?? "";
    public float Progress => _progress?.Value ?? 0;
    public GMButton? Button => _btn;

    /// <summary>A rich customer's bubble: its video pays the tip of the map's last unlocked point.</summary>
    public void Init(SceneObject? originGo, Customer owner, RectTransform root, Camera? camera)
    {
        var row = ProcedureMain.Current?.GetGame()?.CurrentLockingData?.GetLastUnlockBase();
        _money = row?.TipPriceValue ?? DefaultMoney;
        Setup("RichManTax", owner, owner.GetRoot(), root, camera, ParseSeconds(ConstId.RichManBubbleSeconds), ADType.RichMan);
        if (_taxText != null) _taxText.Text = _money.ToString(CultureInfo.InvariantCulture);
        _bubbleId = MakeGuideBubble(Constant.IconAsset.Icon_Richman);
    }

    /// <summary>A big eater's bubble: its video turns the customer into the big-eater model; running out lets it order normally.</summary>
    public void InitStomach(SceneObject? originGo, Customer owner, RectTransform root, Camera? camera)
    {
        var row = ProcedureMain.Current?.GetGame()?.CurrentLockingData?.GetLastUnlockBase();
        _money = row?.TipPriceValue ?? DefaultMoney;
        Setup("StomachTax", owner, owner.GetRoot(), root, camera, ParseSeconds(ConstId.BigEaterBubbleSeconds), ADType.BigEater);
        NormalShutHandle = owner.ResetKitOrder;
        if (_taxText != null) _taxText.Text = _money.ToString(CultureInfo.InvariantCulture);
        _bubbleId = MakeGuideBubble(Constant.IconAsset.Icon_Eater);
    }

    /// <summary>A bubble over a falling-cash drop point: its video hands the point to the falling-cash play.</summary>
    public void InitCashStack(Transform owner, RectTransform root, Camera? camera, float disapperTime, DropCashItem dropCashItem)
    {
        _dropCash = dropCashItem;
        Setup("CashStackGo", null, owner, root, camera, disapperTime, ADType.DropCash);
        if (_taxText != null) _taxText.Text = "x" + dropCashItem.CurrencyCount.ToString(CultureInfo.InvariantCulture);
        _bubbleId = MakeGuideBubble(Constant.IconAsset.Icon_Money);
    }

    private static float ParseSeconds(int constId) => Game.GetConstInt(constId) ?? 0;

    private void Setup(string pool, Customer? owner, Transform? follow, RectTransform root, Camera? camera, float duration, ADType placement)
    {
        prefabName = pool;
        _gameObject = SimplePool.Instance.GetPool(pool)?.Spawn(true);
        if (_gameObject != null)
        {
            var t = _gameObject.Transform;
            // Each bubble is a thing of its own: two bubbles of the column over each other count.
            ScreenReadable.Mark(_gameObject, ReadableKind.Bubble);
            t.SetParent(root.Transform, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            _taxText = t.Find("txt_cost")?.SceneObject.GetComponent<Label>();
            _timeText = t.Find("txt_time")?.SceneObject.GetComponent<Label>();
            _progress = t.Find("pro")?.SceneObject.GetComponent<Slider>();
            _btn = t.Find("qipao")?.SceneObject.GetComponent<GMButton>();
        }
        _owner = owner;
        _ownerTrans = follow;
        _root = root;
        _duration = duration;
        _timer = 0;
        _isTimeOver = false;
        NeedRemove = false;
        _live = true;
        _lastSeconds = int.MinValue;
        _progress?.SetValueWithoutNotify(1);
        ShowTime();
        int use = _use;
        if (_btn != null)
        {
            _btn.OnClick.RemoveAllListeners();
            _btn.OnClick.AddListener(() => AskVideo(placement, use));
        }
        Place(claim: false);
    }

    private int MakeGuideBubble(string icon) =>
        _ownerTrans != null ? GuideManager.Instance.CreateBubble(_ownerTrans, icon, () => true, _duration, null) : -1;

    private void AskVideo(ADType placement, int use)
    {
        var ads = AdManager.Instance;
        if (ads == null)
        {
            VideoFailed();
            return;
        }
        ads.ShowRewardedAd(Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture), placement, result =>
        {
            // A bubble that was shut (timed out, paid, or its form closed) grants nothing.
            if (use != _use || !_live || NeedRemove) return;
            if (result == RewardedVideoResult.Success) Granted(placement);
            else if (result == RewardedVideoResult.Fail) VideoFailed();
        });
    }

    private void Granted(ADType placement)
    {
        NeedRemove = true;
        switch (placement)
        {
            case ADType.RichMan:
                // The world credits and writes the tip; the coins flying into the counter show it.
                if (_owner?.TakeRichManTip(_money) == true)
                    GameEvents.GotTax.Raise(this, _money, CostType.GAD_RICHMAN, CurrencyType.Cash, credited: true);
                break;
            case ADType.BigEater:
                // A customer that has left its seat takes no offer; its kitchen is freed all the same.
                if (_owner is not { } c) break;
                if (c.GetRoot() != null && c.sitPoint != null && !c.Leave) c.ChangeStomachModel();
                else c.ResetKitOrder();
                break;
            case ADType.DropCash:
                if (_dropCash != null) GamePlayManager.Instance.TheFallCash?.SetDropPointState(_dropCash);
                break;
        }
    }

    private static void VideoFailed()
    {
        UIFunc.ShowSpecialTipOfWords(WordVideoFailed);
        VibrateManager.Instance.Vibration(VibrateVideoFailed);
    }

    /// <summary>One frame: the countdown and its texts (the form's placement pass sets the bubble down).</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (_isTimeOver || _duration <= 0) return;
        _timer += elapseSeconds;
        if (_timer > _duration)
        {
            _isTimeOver = true;
            NeedRemove = true;
            _timer = _duration;
        }
        _progress?.SetValueWithoutNotify(1 - _timer / _duration);
        ShowTime();
    }

    private void ShowTime()
    {
        int seconds = Math.Max(0, (int)MathF.Floor(_duration - _timer));
        if (seconds == _lastSeconds || _timeText == null) return;
        _lastSeconds = seconds;
        _timeText.Text = SecondsText(seconds);
    }

    private static readonly string[] s_seconds = Enumerable.Range(0, 121).Select(s => s.ToString(CultureInfo.InvariantCulture) + "s").ToArray();

    private static string SecondsText(int seconds) =>
        seconds < s_seconds.Length ? s_seconds[seconds] : seconds.ToString(CultureInfo.InvariantCulture) + "s";

    /// <summary>
    /// Sets the bubble down over the followed object. With <paramref name="claim"/> false (when it
    /// is made, outside the frame's placement pass) it takes no place among the others and is not
    /// shown until the pass places it.
    /// </summary>
    public void Place(bool claim = true)
    {
        if (_gameObject == null || _ownerTrans == null || !_ownerTrans.IsAlive() || _root == null) return;
        var main = Camera.Main(_root.World);
        if (main == null || _gameObject.GetComponent<RectTransform>() is not { } rect) return;
        var world = _ownerTrans.Position + new Vector3(0, WorldLift, 0);
        var screen = UiCoordinates.WorldToScreenPoint(main, world);
        // Into the layer through its own canvas's camera (none for an overlay canvas).
        // Behind the camera the point comes back mirrored: the bubble is not shown there. Made
        // outside the pass, it waits unseen until the pass sets it down: the labels set down
        // before it in this frame did not keep off its place.
        bool show = claim && screen.Z > 0;
        // Off the main screen's buttons and counters and the overlay's arrows, claiming its place
        // so the world's labels move off it. Its customer too far off the screen for it to show
        // whole, it is not drawn (no cut piece at the edge, over an edge arrow).
        if (show && UiCoordinates.ScreenPointToLocalPointInRectangle(_root, new Vector2(screen.X, screen.Y), out var local))
            show = !float.IsNaN(ScreenPlacement.KeepAt(rect, new Vector3(local + ScreenOffset, 0), new Vector2(screen.X, screen.Y), [], amongOthers: claim, reach: 3f).X);
        if (_gameObject.ActiveSelf != show) _gameObject.SetActive(show);
    }

    /// <summary>What <see cref="Place"/> reads and sets (see <see cref="ScreenPlacementPass"/>).</summary>
    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(_gameObject);
        inputs.Add(_gameObject?.RectTransform);
        inputs.Add(_ownerTrans);
        inputs.Add(_root);
    }

    /// <summary>Ends the bubble: the normal handle when its time ran out, the object back to its pool, the guide bubble removed.</summary>
    public void Shut()
    {
        if (!_live) return;
        _live = false;
        _use++;
        if (_isTimeOver) NormalShutHandle?.Invoke();
        NormalShutHandle = null;
        if (_gameObject != null)
        {
            if (SimplePool.Instance.GetPool(prefabName) is { } pool) pool.Recycle(_gameObject);
            else if (_gameObject.IsAlive()) _gameObject.World.Destroy(_gameObject);
        }
        _gameObject = null;
        if (_bubbleId != -1) GuideManager.Instance.DestroyBubble(_bubbleId);
        _bubbleId = -1;
        _owner = null;
        _ownerTrans = null;
        _dropCash = null;
    }
}
