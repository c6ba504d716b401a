using System.Globalization;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The meat stall's buying dialog ("MeatShopUI", group "Default"), opened by the stall's pay spot
/// with the stall's <see cref="MeatParam"/>: the player picks how many pieces of the meat to buy
/// (at most what their stack still holds), sees the total price and confirms; the stall is told
/// through the game event BuyMeat and hands the pieces over.
/// </summary>
public sealed class MeatShopUI : UGuiForm
{
    public const string FormName = ScreenNames.MeatShopUI;

    public const int DefaultMax = 10;

    [FieldInfo("The chosen count.")] public Label? CountText;
    [FieldInfo("Close.")] public GMButton? BtnClose;

    public override Button? EscapeButton => BtnClose;
    [FieldInfo("One more piece.")] public GMButton? BtnAdd;
    [FieldInfo("One piece fewer.")] public GMButton? BtnSub;
    [FieldInfo("Buy the chosen count.")] public GMButton? BtnBuy;
    [FieldInfo("The total price.")] public Label? Price;
    [FieldInfo("The title of the beef stall.")] public SceneObject? TitleBeef;
    [FieldInfo("The title of the chicken stall.")] public SceneObject? TitleChicken;
    [FieldInfo("The meat's picture.")] public Image? Meat;
    [FieldInfo("The buy button's picture: yellow when the cash is there, red when not.")] public Image? BuyStateImage;

    private int _num;
    private int _max = DefaultMax;
    private MeatParam? _param;
    private Player? _player;
    private Game? _game;

    /// <summary>The chosen count and the most the player can take (tests).</summary>
    public int Count => _num;
    public int Max => _max;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _game = ProcedureMain.Current?.GetGame();
        _num = 0;
        BtnClose?.OnClick.AddListener(() => Close());
        BtnAdd?.OnClick.AddListener(() => { if (_num < _max) ChangeNum(1); });
        BtnSub?.OnClick.AddListener(() => { if (_num > 1) ChangeNum(-1); });
        BtnBuy?.OnClick.AddListener(() =>
        {
            BuyMeat();
            Close();
        });
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _param = userData as MeatParam;
        _player = (_game ?? ProcedureMain.Current?.GetGame())?.GetScene()?.GetPlayer();
        if (_player != null) _max = _player.Capacity - _player.Items.Count;
        bool chicken = _param?.ItemId == MeatShop.ChickenId;
        TitleChicken?.SetActive(chicken);
        TitleBeef?.SetActive(!chicken);
        if (Meat != null) LoadImageTool.LoadImage(Meat, chicken ? "MeatShop/tarrowin_butcher_chicken" : "MeatShop/tarrowin_butcher_beef", true);
        ChangeNum(1);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        _num = 0;
        base.OnClose(isShutdown, userData);
    }

    /// <summary>Tells the stalls what was bought; the stall of this meat takes the price and hands the pieces over.</summary>
    public void BuyMeat()
    {
        if (_param == null) return;
        GameEvents.BuyMeat.Raise(this, _param.ItemId, _num);
    }

    private void ChangeNum(int d)
    {
        _num += d;
        if (CountText != null) CountText.Text = _num.ToString(CultureInfo.InvariantCulture);
        long cost = (long)_num * (_param?.Price ?? 0);
        int cash = CurrencyModule.Instance.GetCurrency(CurrencyType.Cash);
        bool enough = cash >= cost;
        if (BuyStateImage != null) LoadImageTool.LoadImage(BuyStateImage, enough ? "MeatShop/tarrowin_butcher_q_btn_y" : "MeatShop/tarrowin_butcher_q_btn_r", false);
        // A player whose stack is already full is offered the meat but cannot take a piece.
        if (BtnBuy != null) BtnBuy.Interactable = enough && _num <= _max;
        if (Price != null) Price.Text = UIFunc.ShiftNum((int)Math.Min(cost, int.MaxValue));
    }
}
