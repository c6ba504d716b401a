using System.Globalization;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The card of a won cast ("FishRewardUI", group "Default", the caught row as user data): the fish,
/// a glow for a special one, and how much more its dish sells for than the compared one. It closes
/// after 5 s or on its button; when the basket is full by then, the fishing ends 0.3 s later with
/// the basket tip and the panel closes.
/// </summary>
public sealed class FishRewardUI : UGuiForm
{
    public const string FormName = ScreenNames.FishRewardUI;
    public const int WordBasketFull = 68;
    private const float AutoCloseSeconds = 5f;

    [FieldInfo("The fish.")]
    public Image? Icon;

    [FieldInfo("The glow copy of the fish (special fish).")]
    public Image? IconEff;

    [FieldInfo("The glow behind a special fish.")]
    public SceneObject? Light;

    [FieldInfo("The comparison line.")]
    public SceneObject? Root;

    [FieldInfo("The comparison's left picture (this fish).")]
    public Image? TipIconLeft;

    [FieldInfo("The comparison's right picture (the other fish).")]
    public Image? TipIconRight;

    [FieldInfo("The price of this fish's dish.")]
    public Label? LeftValue;

    [FieldInfo("The price of the other fish's dish.")]
    public Label? RightValue;

    [FieldInfo("How many times the other's price.")]
    public Label? MultipleValue;

    [FieldInfo("Closes the card.")]
    public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;

    private TBFishing? _currentRow;
    private int _timerID;

    public TBFishing? CurrentRow => _currentRow;

    internal static bool IsOpen() =>
        GameEntry.UI?.GetUIForm(AssetUtility.GetUIFormAsset(FormName)) != null;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CloseBtn?.OnClick.AddListener(() =>
        {
            CancelAutoClose();
            Close(true);
        });
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _currentRow = userData as TBFishing;
        if (_currentRow == null) return;
        Refresh();
        CancelAutoClose();
        _timerID = TimerManager.Instance.AddTimer(AutoCloseSeconds, 1, AutoCloseSeconds, () =>
        {
            _timerID = 0;
            Close(true);
        });
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        CancelAutoClose();
        if (!isShutdown) CheckFishFull();
    }

    private void CancelAutoClose()
    {
        if (_timerID != 0) TimerManager.Instance.CancelTimer(_timerID);
        _timerID = 0;
    }

    public void Refresh()
    {
        var row = _currentRow!;
        SoundVolumeModule.Instance.PlaySound(row.Mark == 1 ? 22 : 23, SoundVolumeModule.SceneGroup, false, 0);
        var items = GameEntry.DataTable?.GetDataTable<TBItemBase>();
        var fish = items?.GetDataRow(row.OutId);
        var other = fish == null || fish.CostShow == 0 ? null : items?.GetDataRow(fish.CostShow);
        Root?.SetActive(other != null);
        if (fish != null && other != null)
        {
            int left = items?.GetDataRow(fish.Output)?.Cost ?? 0;
            int right = items?.GetDataRow(other.Output)?.Cost ?? 0;
            int multiple = right == 0 ? 0 : left / right;
            if (TipIconLeft != null) LoadImageTool.LoadImage(TipIconLeft, "Icon/" + fish.Icon, false);
            if (TipIconRight != null) LoadImageTool.LoadImage(TipIconRight, "Icon/" + other.Icon, false);
            if (MultipleValue != null) MultipleValue.Text = "X" + multiple.ToString(CultureInfo.InvariantCulture);
            if (LeftValue != null) LeftValue.Text = left.ToString(CultureInfo.InvariantCulture);
            if (RightValue != null) RightValue.Text = right.ToString(CultureInfo.InvariantCulture);
        }
        if (fish != null && Icon != null) LoadImageTool.LoadImage(Icon, "Icon/" + fish.Icon, false);
        bool special = row.Mark == 1;
        Light?.SetActive(special);
        IconEff?.SceneObject.SetActive(special);
        if (special && fish != null && IconEff != null) LoadImageTool.LoadImage(IconEff, "Icon/" + fish.Icon, false);
    }

    /// <summary>A full basket ends the fishing once the card has gone: the tip, the play's end, the panel closed.</summary>
    private static void CheckFishFull()
    {
        var plays = GamePlayManager.Instance;
        if (plays.FishBuild is not { } farm || !farm.IsFull()) return;
        TimerManager.Instance.AddTimer(0.3f, 1, 0.3f, () =>
        {
            // A card closed by a map switch settles nothing on the next map.
            if (plays.FishBuild != farm) return;
            UIFunc.ShowSpecialTipOfWords(WordBasketFull);
            if (Game.Screens.IsOpen(FishPlayUIPanel.FormName)) Game.Screens.Close(FishPlayUIPanel.FormName); // its close ends the play
            else if (plays.IsPlaying) plays.StartFishPlay(false);
        });
    }
}
