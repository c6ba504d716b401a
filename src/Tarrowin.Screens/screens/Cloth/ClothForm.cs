/*
 * Drives the skin screen over cards that are built once, in OnInit, and reused at each opening.
 * OnOpen works out which skin is worn and selects its card; a tap or the list's snapping then goes
 * through RefreshUi, which moves the selection, the stat lines, the button and the preview
 * together. _currentData is the card being looked at and _equipData the one worn, and they differ
 * while the player browses. The action button acts on _currentData, and a successful purchase
 * passes through SetEquipData. The player's model is changed only in OnClose, from _equipData.
 */
using System.Globalization;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The skin screen ("ClothUI", group "Default", opened by the main screen's skin button): one
/// card per skin in a list that snaps a card to the centre; the selected skin's name, bonuses,
/// description and its model turning in a live preview; one action button to buy (cash), watch
/// a video towards it, or wear it. The player puts on the worn skin when the screen closes.
/// </summary>
public sealed class ClothForm : UGuiForm
{
    public const string FormName = "ClothUI";

    [FieldInfo("Value text of the first stat line (its sibling \"Text\" holds the label).")]
    public Label? DecOne;

    [FieldInfo("Value text of the second stat line (its sibling \"Text\" holds the label).")]
    public Label? DecTwo;

    [FieldInfo("The selected skin's description.")]
    public Label? DecThree;

    [FieldInfo("The selected skin's name.")]
    public Label? NameText;

    [FieldInfo("Shows the 3D preview.")]
    public RawImage? modelImg;

    [FieldInfo("The card template, cloned once per skin (not a child of Content).")]
    public SceneObject? Item;

    [FieldInfo("The list content that holds the cards.")]
    public Transform? Content;

    [FieldInfo("The action button; its child \"Image\" carries the caption art.")]
    public GMButton? Btn;

    [FieldInfo("Closes the screen.")]
    public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;

    [SerializeField, FieldInfo("The snapping behaviour of the list.")]
    private ListChildAutoCenter? _control = null;

    /// <summary>
    /// Keyed by ClothUIData.ID, which runs from 0 without gaps; RefreshList counts through the keys
    /// and OnCentred looks up the list's index here, so a gap or another numbering breaks both.
    /// </summary>
    private Dictionary<int, ClothUIData> _datas = [];
    private ClothUIData? _currentData;
    /// <summary>
    /// Null until the first RefreshList finds a card to wear; SetEquipData reads that null as
    /// "nothing to store yet".
    /// </summary>
    private ClothUIData? _equipData;
    private ClothModel _clothModel = new();
    /// <summary>
    /// Looked up again at each opening and used only by OnClose; null when any link of the chain to
    /// the scene's player is missing.
    /// </summary>
    private Player? _player;
    // Bumped at every opening and closing: a video answered after the screen closed grants nothing.
    private int _use;

    public IReadOnlyDictionary<int, ClothUIData> Cards => _datas;
    public ClothUIData? CurrentData => _currentData;
    public ClothUIData? EquipData => _equipData;
    public ClothModel Preview => _clothModel;
    public ListChildAutoCenter? Control => _control;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CloseBtn?.OnClick.AddListener(() => Close(true));
        Btn?.OnClick.AddListener(OnClickBtn);
        _datas = [];
        _clothModel = new ClothModel();
        Item?.SetActive(false);
        InitList();
    }

    /// <summary>
    /// Leaves _datas empty when the table, the template or the content is absent; the rest of the
    /// screen then has no card to select.
    /// </summary>
    private void InitList()
    {
        var table = GameEntry.DataTable?.GetDataTable<TBCloth>();
        if (table == null || Item == null || Content == null) return;
        int i = 0;
        foreach (var row in table.GetAllDataRows())
        {
            var clone = World.Instantiate(Item, Content);
            // The template was switched off in OnInit, so the clone has to be switched on itself.
            clone.SetActive(true);
            var card = new ClothUIData { ID = i, Row = row, Entity = clone };
            // Find must come before Init, which writes into the parts that Find looks up.
            card.Find();
            card.Init();
            // The card is declared inside the loop, so each listener holds its own card and not
            // the last one built.
            clone.GetComponent<GMButton>()?.OnClick.AddListener(() => OnClickItemBtn(card));
            _datas[i++] = card;
        }
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _use++;
        RefreshList();
        _player = ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // Uses the real elapsed time: at 40 degrees per second the model makes a full turn in 9
        // seconds.
        _clothModel.Turn(realElapseSeconds);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        _use++;
        // The model goes back to its pool, with its layers and scale restored, before ChangeCloth
        // runs, since the player may be about to wear that same skin.
        _clothModel.RecycleModel(true);
        // The preview has just been dropped, so the image must not go on naming its texture.
        if (modelImg != null) modelImg.Texture = null;
        if (_equipData != null && _player?.GetRoot() != null) _player.ChangeCloth(_equipData.Row.Id);
    }

    public void OnClickItemBtn(ClothUIData card)
    {
        // Brings the tapped card to the centre; the details are refreshed directly below and so do
        // not depend on the list's callback.
        _control?.SkipIndex(card.ID);
        RefreshUi(card);
    }

    /// <summary>
    /// Derives the states from the stored skins at each opening. A card neither worn nor owned is
    /// left alone, so it keeps the CanBuy that Init gave it.
    /// </summary>
    public void RefreshList()
    {
        var owned = Global.Instance.GetSkins();
        int equiped = Global.Instance.EquipedSkin;
        ClothUIData? worn = null;
        for (int i = 0; i < _datas.Count; i++)
        {
            var card = _datas[i];
            // The language may have changed since the cards were built.
            card.RefreshName();
            if (card.Row.Id == equiped) worn = card;
            else if (owned.Contains(card.Row.Id)) card.State = GoodState.CanEquip;
        }
        if (worn == null && _datas.Count > 0)
        {
            // A stored choice that names no skin of the table: the first skin is worn instead.
            Log.Warning($"the worn skin {equiped.ToString(CultureInfo.InvariantCulture)} is not a skin of the table; the first one is worn");
            worn = _datas[0];
            // Has to happen here: the first SetEquipData call only records the card and does not
            // pass it to PlayerGear.EquipSkin.
            PlayerGear.WearInstead(worn.Row.Id);
        }
        if (worn != null)
        {
            // Set before SetEquipData, which on its first call leaves the state untouched yet
            // picks the button's art from it.
            worn.State = GoodState.Equiped;
            SetEquipData(worn);
            _control?.InitList(worn.ID, OnCentred);
            RefreshUi(worn);
        }
        // Runs last because SetState hides the price only on cards whose state already says they
        // are owned.
        RefreshCurrencyState();
    }

    private void OnCentred(int index)
    {
        if (_datas.TryGetValue(index, out var card)) RefreshUi(card);
    }

    public void RefreshCurrencyState()
    {
        foreach (var card in _datas.Values) card.SetState();
    }

    public void RefreshUi(ClothUIData card)
    {
        var row = card.Row;
        // Four slots, one for each test below, so n cannot run past the end. Zero bonuses are
        // skipped and the rest move up: with only Ranger and Absorb set, Ranger takes the first
        // line and Absorb the second.
        Span<(float Value, AddType Type)> bonuses = stackalloc (float, AddType)[4];
        int n = 0;
        if (row.ATK != 0) bonuses[n++] = (row.ATK, AddType.WeaponDemage);
        if (row.Ranger != 0) bonuses[n++] = (row.Ranger, AddType.WeaponArea);
        if (row.ATKSpeed != 0) bonuses[n++] = (row.ATKSpeed, AddType.DemageSpeed);
        if (row.Absorb != 0) bonuses[n++] = (row.Absorb, AddType.GetArea);
        // The first line shows for one or two bonuses, the second for exactly two; any other count
        // hides both.
        bool one = n is 1 or 2, two = n == 2;
        StatLine(DecOne, one, one ? bonuses[0] : default);
        StatLine(DecTwo, two, two ? bonuses[1] : default);
        if (DecThree != null) DecThree.Text = LanguageTool.GetLang(row.Desc);
        ResetBtn(card.State, card.Way);
        // The previous card is lowered only if it is a different one; selecting the same card
        // again just raises it.
        if (_currentData != null && _currentData != card) _currentData.SendChooseState(false);
        card.SendChooseState(true);
        _currentData = card;
        if (NameText != null) NameText.Text = LanguageTool.GetLang(row.ClothName);
        LoadModel(row.Prefab);
    }

    private void StatLine(Label? value, bool shown, (float Value, AddType Type) bonus)
    {
        // The label's parent is the whole line, so switching it off hides the value and its "Text"
        // sibling together.
        var line = value?.Transform.Parent;
        line?.SceneObject.SetActive(shown);
        if (!shown || value == null) return;
        value.Text = WeaponUIData.Number(bonus.Value) + "%";
        if (line?.Find("Text")?.SceneObject.GetComponent<Label>() is { } label) label.Text = LanguageTool.GetLang(GetDec(bonus.Type));
    }

    /// <summary>The word id of a bonus's label.</summary>
    public static int GetDec(AddType oneState) => oneState switch
    {
        AddType.WeaponDemage => 200087,
        AddType.WeaponArea => 200089,
        AddType.DemageSpeed => 200088,
        _ => 200090,
    };

    /// <summary>The action button's face and caption for a card: null where the card leaves them as they are.</summary>
    public static (string Face, string Caption)? ButtonArt(GoodState state, GetItemWay way) => state switch
    {
        GoodState.Equiped => ("Common/comm_btn_hs", "ChineseArtFont/comm_btn_hs_matyzb"),
        GoodState.CanEquip => ("Common/comm_btn_yl", "ChineseArtFont/comm_btn_yl_matzb"),
        GoodState.CanBuy when way == GetItemWay.Video => ("Common/comm_btn_b", "ChineseArtFont/comm_btn_b_matmfjs"),
        GoodState.CanBuy when way == GetItemWay.Cash => ("Common/comm_btn_l", "ChineseArtFont/comm_btn_l_matgm"),
        _ => null,
    };

    /// <summary>
    /// Leaves the button as it is when ButtonArt has no art for the pair, as for a CanBuy card
    /// priced in ore.
    /// </summary>
    public void ResetBtn(GoodState state, GetItemWay way)
    {
        if (Btn == null || ButtonArt(state, way) is not { } art) return;
        // Fitted into the button's frame, which is sized for a mouse in the portrait window.
        if (Btn.SceneObject.GetComponent<Image>() is { } face) LoadImageTool.LoadImage(face, art.Face, false);
        if (Btn.Transform.Find("Image")?.SceneObject.GetComponent<Image>() is { } caption) LoadImageTool.LoadImage(caption, art.Caption, false);
    }

    /// <summary>
    /// Does nothing for a worn card, or for a CanBuy card whose way is neither cash nor video.
    /// </summary>
    public void OnClickBtn()
    {
        var card = _currentData;
        if (card == null) return;
        switch (card.State)
        {
            case GoodState.CanEquip:
                SetEquipData(card);
                break;
            case GoodState.CanBuy when card.Way == GetItemWay.Cash:
                if (PlayerGear.BuySkin(card.Row.Id) == GearPurchase.Bought)
                {
                    // Wearing comes first: it turns the state from CanBuy to Equiped, and only
                    // then does RefreshCurrencyState hide the price.
                    SetEquipData(card);
                    RefreshCurrencyState();
                }
                break;
            case GoodState.CanBuy when card.Way == GetItemWay.Video:
                AskVideo(card);
                break;
        }
    }

    private void AskVideo(ClothUIData card)
    {
        // Only the request of this opening, for a skin still to be earned.
        int use = _use;
        GoodsPurchase.AskVideo(ADType.UnlockSkin, () => use == _use && card.State == GoodState.CanBuy, () => VideoWatched(card));
    }

    private void VideoWatched(ClothUIData card)
    {
        if (PlayerGear.SkinVideoWatched(card.Row.Id) == GearPurchase.Bought)
        {
            SetEquipData(card);
            RefreshCurrencyState();
        }
        else card.SetVideoCountText();
    }

    /// <summary>Wears a card's skin: stored at once; the character changes when the screen closes.</summary>
    public void SetEquipData(ClothUIData card)
    {
        if (_equipData != null)
        {
            // The card worn until now is owned, so it becomes CanEquip; the comparison spares a
            // card that is put on again.
            if (_equipData != card) _equipData.State = GoodState.CanEquip;
            card.State = GoodState.Equiped;
            PlayerGear.EquipSkin(card.Row.Id);
        }
        _equipData = card;
        // Redraws the button for this card, which is the selected one when the call comes from the
        // button.
        ResetBtn(card.State, card.Way);
    }

    public void LoadModel(string perfabName)
    {
        // Also clears the remembered model name, without which SetModel would return early for the
        // same skin. False keeps the preview camera for the next model.
        _clothModel.RecycleModel(false);
        _clothModel.SetModel(perfabName);
        if (modelImg != null) modelImg.Texture = _clothModel.GetCameraModelTexture();
    }
}
