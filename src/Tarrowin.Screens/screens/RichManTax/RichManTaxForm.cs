using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Events;

namespace BrenvoGames;

/// <summary>
/// The layer of the world's offer bubbles ("RichManTaxUI", group "Low", opened at every map
/// entry): a timed bubble over each seated rich customer and big eater, and the "full" sign
/// over the top of the player's stack while it is at its maximum. Entering the mine area hides
/// the bubbles; leaving shows them again, still counting.
/// </summary>
public sealed class RichManTaxForm : UGuiForm, IScreenPlaced
{
    public const string FormName = ScreenNames.RichManTaxUI;

    // It stands beside play: Escape goes on to the screens below.
    public override bool TakesEscape => false;

    [FieldInfo("Template of the rich customer's bubble (children \"txt_cost\", \"txt_time\", \"pro\", \"qipao\").")]
    public SceneObject? OffsetGo;

    [FieldInfo("Template of the big eater's bubble (the same children).")]
    public SceneObject? StomachGo;

    [FieldInfo("Template of the falling-cash bubble (the same children).")]
    public SceneObject? CashStackGo;

    [FieldInfo("The \"full\" sign over the player's stack.")]
    public SceneObject? TakeMax;

    [FieldInfo("The layer that holds the bubbles.")]
    public RectTransform? Content;

    private Game? _game;
    private Transform? _pool;
    private readonly List<TaxUI> _taxesList = [];
    private readonly List<TaxUI> _removes = [];
    private Camera? _uiCamera;
    private RectTransform? _rect;
    private RectTransform? _maxRect;
    private Subscription _events = Subscription.None;

    /// <summary>The live bubbles, in creation order.</summary>
    public IReadOnlyList<TaxUI> Bubbles => _taxesList;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // The layer holds the offer bubbles (each marks itself as a thing of its own when it shows);
        // the full sign over the player's stack is a thing of its own too.
        ScreenReadable.Mark(SceneObject, ReadableKind.Bubble);
        ScreenReadable.Mark(TakeMax, ReadableKind.Bubble);
        OffsetGo?.SetActive(false);
        StomachGo?.SetActive(false);
        CashStackGo?.SetActive(false);
        TakeMax?.SetActive(false);
        _game = ProcedureMain.Current?.GetGame();
        _uiCamera = UICamera;
        _pool = World.Find("Pool")?.Transform;
        if (_pool != null)
        {
            MakePool("RichManTax", OffsetGo, 10);
            MakePool("StomachTax", StomachGo, 3);
            MakePool("CashStackGo", CashStackGo, 3);
        }
        _rect = SceneObject.GetComponent<RectTransform>();
        _maxRect = TakeMax?.GetComponent<RectTransform>();
    }

    private void MakePool(string name, SceneObject? template, int max)
    {
        // The pools outlive a map; a pool whose template went with an earlier screen is made anew.
        var pools = SimplePool.Instance;
        if (template == null || _pool == null) return;
        if (pools.GetPool(name) is { } existing && existing.Template.IsAlive()) return;
        // Copies are made on the first spawn, as for every pool of the game.
        pools.ReplacePool(name, template, 0, max, _pool);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _game = ProcedureMain.Current?.GetGame() ?? _game;
        Content?.SceneObject.SetActive(true);
        TakeMax?.SetActive(false);
        _events.Dispose();
        _events = Listen(GameEntry.Event);
        World.GetService<ScreenPlacementPass>().Join(this);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        World.GetService<ScreenPlacementPass>().Leave(this);
        _events.Dispose();
        foreach (var tax in _taxesList) tax.Shut();
        _taxesList.Clear();
        base.OnClose(isShutdown, userData);
    }

    // The screen listens while it is open.
    private Subscription Listen(EventComponent? events) => Subscription.Of(
        GameEvents.ShowTaxUI.Subscribe(events, OnShowTaxUI),
        GameEvents.ShowStomachTaxUI.Subscribe(events, OnShowStomachTaxUI),
        GameEvents.ShowCashStack.Subscribe(events, OnCashStackTaxUI),
        GameEvents.TakeMax.Subscribe(events, OnTakeMaxUI),
        GameEvents.EnterMountainArea.Subscribe(events, () => Content?.SceneObject.SetActive(false)),
        GameEvents.LeaveMountainArea.Subscribe(events, () => Content?.SceneObject.SetActive(true)));

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        _removes.Clear();
        foreach (var tax in _taxesList)
        {
            if (tax.NeedRemove) _removes.Add(tax);
            else tax.Update(elapseSeconds, realElapseSeconds);
        }
        foreach (var tax in _removes)
        {
            tax.Shut();
            _taxesList.Remove(tax);
        }
    }

    public int PlacementOrder => ScreenPlacementPass.OfferBubbleOrder;

    // After the camera has moved: the bubbles over their customers, the full sign over the stack.
    // A bubble that ended this frame is shut at the next update: it claims no place, so it is not
    // drawn meanwhile over the labels that move in.
    public void PlaceOnScreen()
    {
        foreach (var tax in _taxesList)
        {
            if (!tax.NeedRemove) tax.Place();
            else if (tax.GameObject is { ActiveSelf: true } ending) ending.SetActive(false);
        }
        UpdateTakeMax();
    }

    public void AddInputs(PlacementInputs inputs)
    {
        inputs.Add(_taxesList.Count);
        foreach (var tax in _taxesList)
        {
            inputs.Add(tax.NeedRemove);
            if (!tax.NeedRemove) tax.AddInputs(inputs);
        }
        inputs.Add(TakeMax);
        if (TakeMax is { ActiveSelf: true } && _game?.GetScene()?.GetPlayer() is { } player) inputs.Add(player.GetMaxPos());
        inputs.Add(_rect);
        inputs.Add(_maxRect);
    }

    private void OnShowTaxUI(Customer? rich)
    {
        if (rich is not { } customer || Content == null) return;
        var tax = new TaxUI();
        tax.Init(OffsetGo, customer, Content, _uiCamera);
        _taxesList.Add(tax);
        RichManTaxDebugCommands.Shown();
    }

    private void OnShowStomachTaxUI(Customer? eater)
    {
        if (eater is not { } customer || Content == null) return;
        var tax = new TaxUI();
        tax.InitStomach(StomachGo, customer, Content, _uiCamera);
        _taxesList.Add(tax);
        RichManTaxDebugCommands.Shown();
    }

    // Nothing raises the falling-cash offer yet; the event carries no drop point, so it shows nothing.
    private void OnCashStackTaxUI() { }

    private void OnTakeMaxUI(bool max)
    {
        TakeMax?.SetActive(max);
        if (max) UpdateTakeMax(claim: false);
    }

    private void UpdateTakeMax(bool claim = true)
    {
        if (TakeMax == null || !TakeMax.ActiveSelf) return;
        var player = _game?.GetScene()?.GetPlayer();
        if (player != null) RevertWorldToUI(player.GetMaxPos(), claim);
    }

    /// <summary>
    /// Places the "full" sign over a world point; with <paramref name="claim"/> false (outside the
    /// frame's placement pass) it takes no place among the others.
    /// </summary>
    public void RevertWorldToUI(Vector3 worldPos, bool claim = true)
    {
        if (_rect == null || _maxRect == null) return;
        var main = Camera.Main(World);
        if (main == null) return;
        var screen = UiCoordinates.WorldToScreenPoint(main, worldPos + new Vector3(0, TaxUI.WorldLift, 0));
        if (UiCoordinates.ScreenPointToLocalPointInRectangle(_rect, new Vector2(screen.X, screen.Y), out var local))
            ScreenPlacement.KeepAt(_maxRect, new Vector3(local, 0), new Vector2(screen.X, screen.Y), [], amongOthers: claim, reach: 3f);
    }
}
