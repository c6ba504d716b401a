using System.Globalization;
using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// A landmark the player buys on the map with a pay spot. Once bought it stands for good, and
/// its row raises the food and offline factors and lowers the building factor; they are applied
/// again at every map entry, since the map resets the factors before its plays start. A
/// stand-on point beside the bought wonder opens the wonders screen.
/// </summary>
public sealed class Wonders : Behaviour
{
    [FieldInfo("Id of the wonder's row of the Wonder table.")]
    public int WonderID;

    [FieldInfo("The wonder's model, hidden until it is bought.")]
    public SceneObject? WonderEntity;

    private Game? _game;
    private SceneObject? _triggerPoint;
    private SceneObject? _unlockPoint;
    private TradeArea? _tradeArea;
    private int _sceneId;
    private bool _applied;

    /// <summary>The wonder was already bought when the map was entered.</summary>
    public bool Unlock { get; private set; }

    public TradeArea? PaySpot => _tradeArea;

    private TBWonder? Row => GameEntry.DataTable?.GetDataTable<TBWonder>()?.GetDataRow(WonderID);

    protected override void Start()
    {
        _game = ProcedureMain.Current?.GetGame();
        _sceneId = _game?.GetScene()?.SceneId ?? Global.Instance.CurrentSceneId;
        _triggerPoint = Transform.Find("OpenUiFromTrriger")?.SceneObject;
        _unlockPoint = Transform.Find("WonderUnlockPoint")?.SceneObject;
        WonderEntity?.SetActive(false);
        Unlock = Global.Instance.HasWonder(_sceneId, WonderID);
        _triggerPoint?.SetActive(Unlock);
        _unlockPoint?.SetActive(!Unlock);
        var row = Row;
        if (row == null)
        {
            Log.Error($"the wonder on map {_sceneId} names row {WonderID}, which the Wonder table lacks");
            return;
        }
        if (Unlock)
        {
            WonderEntity?.SetActive(true);
            Apply(row);
            _applied = true;
        }
        if (_triggerPoint != null && SimplePool.Instance.GetPool("UIFormTrigger") is { } triggers)
        {
            var go = triggers.Spawn(true);
            go.Transform.SetParent(_triggerPoint.Transform, false);
            go.Transform.LocalPosition = Vector3.Zero;
            (go.GetComponent<UIFormTrigger>() ?? go.AddComponent<UIFormTrigger>()).Init(0, () => Game.OpenForm(ScreenNames.WondersPanel, Constant.UIGroupNames.DefaultGroup));
        }
        if (_unlockPoint != null && SimplePool.Instance.GetPool(TradeArea.PoolName) is { } spots)
        {
            var go = spots.Spawn(true);
            go.Transform.SetParent(_unlockPoint.Transform, false);
            go.Transform.LocalPosition = Vector3.Zero;
            _tradeArea = go.GetComponent<TradeArea>() ?? go.AddComponent<TradeArea>();
            _tradeArea.Init(row.Words, "Icon/" + row.UnlockIcon, new Vector3(0.8f), ADType.None, CostType.CT_UNLOCKBUILDING, CostRows(row),
                _ => Buy(), false, null, null, true);
        }
    }

    /// <summary>The cost rows of a wonder: its ways and prices taken pairwise, each paid at most a twentieth (rounded up) a step.</summary>
    public static List<TradeAreaData> CostRows(TBWonder row)
    {
        var rows = new List<TradeAreaData>();
        TradeAreaData.AddCosts(row.CostTypeValues, row.PriceValues, rows);
        return rows;
    }

    private static void Apply(TBWonder row)
    {
        var revenue = RevenuePlusModule.Instance;
        revenue.RefreshFoodAdditive(row.BuffScale1);
        revenue.RefreshOutlineAdditive(row.BuffScale2);
        revenue.RefreshBuildAdditive(row.BuffScale3);
    }

    /// <summary>
    /// The pay spot has taken the whole price: the wonder is stored at once, in the save that
    /// carries the wallet it was paid from, and then its cut-scene shows it. Whatever ends the
    /// scene early (a quit, a map switch), the price and the wonder stay together.
    /// </summary>
    internal void Buy()
    {
        Global.Instance.AddWonders(_sceneId, WonderID);
        GamePlayManager.Instance.UnlockWonder();
    }

    /// <summary>Applies a purchase, once: stored (when not yet), factors raised, the model and the stand-on point shown.</summary>
    internal void UnlockWonder()
    {
        if (_applied) return;
        _applied = true;
        var row = Row;
        Global.Instance.AddWonders(_sceneId, WonderID);
        Unlock = true;
        PlayFigures.Ran(_sceneId, GamePlayManager.PlayWonder);
        if (row != null) Apply(row);
        _triggerPoint?.SetActive(true);
        _unlockPoint?.SetActive(false);
        WonderEntity?.SetActive(true);
        SoundVolumeModule.Instance.PlaySound(51, SoundVolumeModule.SceneGroup, false, 0);
        if (row == null) return;
        TimerManager.Instance.AddTimer(3f, 1, 3f, () =>
        {
            var tips = new List<int>();
            if (row.BuffScale1 > 0) tips.Add(97);
            if (row.BuffScale2 > 0) tips.Add(98);
            if (row.BuffScale3 > 0) tips.Add(99);
            if (tips.Count > 0) UIFunc.ShowSpecialTipOfWords([.. tips]);
        });
    }
}
