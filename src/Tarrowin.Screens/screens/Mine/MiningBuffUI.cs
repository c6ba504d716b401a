using System.Globalization;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The offer of a picked gem's buff ("MiningBuffUI", group "Tip"): closing it gives the buff for
/// its normal time, a rewarded video for its longer video time. Either way the buff is given.
/// A gem picked while an offer is open waits for it: each gem gets its offer, one after the other.
/// </summary>
public sealed class MiningBuffUI : UGuiForm
{
    public const string FormName = ScreenNames.MiningBuffUI;

    [FieldInfo("The gem's name.")]
    public Label? NameText;

    [FieldInfo("What the buff does.")]
    public Label? DecText;

    [FieldInfo("The gem's picture.")]
    public Image? Icon;

    [FieldInfo("Watch a video for the longer buff.")]
    public GMButton? VideoBtn;

    [FieldInfo("Take the buff for its normal time.")]
    public GMButton? CloseBtn;

    private Player? _player;
    private int _stoneId;
    private TBBuff? _row;
    // Bumped at every opening and closing.
    private int _use;
    // Gems picked while this offer was open, offered in turn once it is taken.
    private readonly Queue<int> _waiting = new();
    private bool _taking;

    /// <summary>The gem offered, or 0 before the first.</summary>
    public int StoneId => _stoneId;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CloseBtn?.OnClick.AddListener(() =>
        {
            AddBuff(false);
            Taken();
        });
        VideoBtn?.OnClick.AddListener(AskVideo);
    }

    // Only the request of this opening counts: an offer already taken plain (or a later gem's
    // offer) gets nothing from an earlier video's answer.
    private void AskVideo()
    {
        int use = _use;
        GoodsPurchase.AskVideo(ADType.MiningBuff, () => use == _use, () =>
        {
            AddBuff(true);
            Taken();
        });
    }

    // The offer is taken: it closes, and the next waiting gem's offer opens.
    private void Taken()
    {
        _taking = true;
        try { Close(true); }
        finally { _taking = false; }
        if (_waiting.TryDequeue(out int next)) Game.OpenForm(MiningBuffUI.FormName, Constant.UIGroupNames.TipGroup, next);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _use++;
        _stoneId = int.TryParse(userData?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
        var row = GameEntry.DataTable?.GetDataTable<TBAddition>()?.GetDataRow(_stoneId);
        _row = row == null ? null : GameEntry.DataTable?.GetDataTable<TBBuff>()?.GetDataRow(row.BuffID);
        if (NameText != null) NameText.Text = row == null ? "" : LanguageTool.GetLang(row.Name);
        if (DecText != null) DecText.Text = row == null ? "" : LanguageTool.GetLang(row.Illustrate);
        if (Icon != null && row != null) LoadImageTool.LoadImage(Icon, "Icon/" + row.Icon, false);
        _player = ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer();
    }

    // The game opens the offer of every picked gem; one opened while this one shows waits.
    protected override void OnRefocus(object? userData)
    {
        base.OnRefocus(userData);
        if (userData != null && int.TryParse(userData.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) _waiting.Enqueue(id);
    }

    // Closed by the game (a map switch, the mine left) rather than taken, the waiting gems go with it.
    protected override void OnClose(bool isShutdown, object? userData)
    {
        _use++;
        if (!_taking) _waiting.Clear();
        base.OnClose(isShutdown, userData);
    }

    private void AddBuff(bool isAd)
    {
        if (_player == null || _row == null) return;
        var buff = _player.AddBuff(_row.Id, isAd);
        GameEvents.ShowMineBuff.Raise(this, _row.Id, buff);
    }
}
