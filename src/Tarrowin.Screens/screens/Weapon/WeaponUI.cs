/*
 * Builds one card per weapon table row and keeps the cards in step with what the player owns and
 * wears. OnInit clones the template, and for each clone WeaponUIData.Find looks up the parts
 * before Init fills them. Each opening recomputes the states through RefreshList; a press then
 * goes through OnclickBtn to PlayerGear, and ShowWorn moves the equipped mark from one card to
 * another. A card's button follows its State only when SetBtnState is called, so a change of State
 * needs that call after it. OnClose compares the worn weapon with the one noted at opening and
 * hands a different one to the player.
 */
using System.Globalization;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>One row of the weapon screen: its weapon, its parts and its state.</summary>
public sealed class WeaponUIData
{
    /// <summary>
    /// Row and Entity start as null despite their types, so the creator must set both before
    /// calling Find or Init.
    /// </summary>
    public TBWeapon Row = null!;
    public SceneObject Entity = null!;
    /// <summary>
    /// Filled by Find and checked for null at each use, so a template may lack some of these parts.
    /// </summary>
    public Label? NameText, DemageText, DemageValue, AreaText, AreaValue, Unlock, SpecialText;
    public Image? Icon, CurrencyIcon;
    public GMButton? Btn;
    public SceneObject? Chosed, SpecialDec, Currency, Equip, Video;
    public Label? CurrencyCount;
    public GetItemWay Way;
    /// <summary>
    /// Written by RefreshList and ShowWorn; the button keeps its old look until SetBtnState runs.
    /// </summary>
    public GoodState State;

    internal void Find()
    {
        // The paths below are relative to the clone's root and must match the child names of the
        // template.
        var t = Entity.Transform;
        NameText = t.Part<Label>("NameBg/Text");
        Icon = t.Part<Image>("Icon");
        DemageText = t.Part<Label>("Demage/Text");
        DemageValue = t.Part<Label>("Demage/Value");
        AreaText = t.Part<Label>("Area/Text");
        AreaValue = t.Part<Label>("Area/Value");
        Btn = t.Part<GMButton>("Btn");
        Unlock = t.Part<Label>("Unlock");
        Chosed = t.PartObject("Choose");
        SpecialDec = t.PartObject("SpecialDec");
        SpecialText = t.Part<Label>("SpecialDec/Text");
        // The three faces are children of Btn, so hiding the button of a locked weapon hides them
        // too.
        Currency = t.PartObject("Btn/Currency");
        Equip = t.PartObject("Btn/Equip");
        Video = t.PartObject("Btn/Video");
        CurrencyIcon = t.Part<Image>("Btn/Currency/Icon");
        CurrencyCount = t.Part<Label>("Btn/Currency/Text");
    }

    public void Init()
    {
        if (Icon != null) LoadImageTool.LoadImage(Icon, "Icon/" + Row.WeaponIcon, true);
        if (DemageValue != null) DemageValue.Text = Number(Row.ATK);
        // A range of 1.2 is shown as 12. Number rounds to four decimals first, so the small error
        // of float multiplication does not reach the label.
        if (AreaValue != null) AreaValue.Text = Number(Row.Ranger * 10);
        // A Desc of 0 means the weapon has no special line; SetChooseState keeps SpecialDec hidden
        // by the same test.
        if (Row.Desc != 0 && SpecialText != null) SpecialText.Text = LanguageTool.GetLang(Row.Desc);
        Way = (GetItemWay)Row.Type;
        RefrshName();
    }

    /// <summary>A decimal number without trailing zeros (a range of 1.2 shows as 12).</summary>
    public static string Number(float value) =>
        ((decimal)MathF.Round(value, 4)).ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>
    /// Kept apart from Init because RefreshList calls it at each opening, which picks up a language
    /// changed since the cards were built.
    /// </summary>
    public void RefrshName()
    {
        if (NameText != null) NameText.Text = LanguageTool.GetLang(Row.Name);
        if (DemageText != null) DemageText.Text = LanguageTool.GetLang(200068) + ":";
        if (AreaText != null) AreaText.Text = LanguageTool.GetLang(200067) + ":";
    }

    public void SetChooseState(bool isChoose)
    {
        Chosed?.SetActive(isChoose);
        SpecialDec?.SetActive(isChoose && Row.Desc != 0);
    }

    public void SetBtnState()
    {
        bool locked = State == GoodState.Lock;
        // The button and the unlock text share one place in the logic: exactly one of them is
        // switched on.
        Btn?.SceneObject.SetActive(!locked);
        Unlock?.SceneObject.SetActive(locked);
        switch (State)
        {
            case GoodState.CanBuy:
                if (Btn != null) Btn.Interactable = true;
                SetWayState();
                break;
            case GoodState.CanEquip:
            case GoodState.Equiped:
                bool equiped = State == GoodState.Equiped;
                // The worn weapon's button stays visible as a label but takes no press.
                if (Btn != null) Btn.Interactable = !equiped;
                Faces(currency: false, equip: true, video: false);
                if (Btn?.SceneObject.GetComponent<Image>() is { } bg) LoadImageTool.LoadImage(bg, equiped ? "Common/comm_btn_hs" : "Common/comm_btn_yl", false);
                if (Equip?.GetComponent<Image>() is { } art)
                    LoadImageTool.LoadImage(art, equiped ? "ChineseArtFont/comm_btn_hs_matyzb" : "ChineseArtFont/comm_btn_yl_matzb", false); // fitted into the face
                break;
            case GoodState.Lock:
                if (Unlock != null)
                {
                    // The level goes between the first two pieces of the word: "A|B" becomes A,
                    // the level, then B. Without a bar the level follows the whole text, and
                    // pieces after the second are dropped.
                    var parts = LanguageTool.GetLang(200069).Split('|');
                    Unlock.Text = parts[0] + Row.PlayerLevel.ToString(CultureInfo.InvariantCulture) + (parts.Length > 1 ? parts[1] : "");
                }
                break;
        }
    }

    /// <summary>
    /// Dresses the button for a weapon on sale, by how it is obtained. A Way outside these cases
    /// leaves the button as it was.
    /// </summary>
    public void SetWayState()
    {
        var bg = Btn?.SceneObject.GetComponent<Image>();
        switch (Way)
        {
            case GetItemWay.Video:
                if (bg != null) LoadImageTool.LoadImage(bg, "Common/comm_btn_b", false);
                Faces(currency: false, equip: false, video: true);
                if (Video?.GetComponent<Image>() is { } caption) LoadImageTool.LoadImage(caption, "ChineseArtFont/comm_btn_b_matmfjs", false);
                break;
            case GetItemWay.Cash:
            case GetItemWay.Ore:
                Faces(currency: true, equip: false, video: false);
                if (bg != null) LoadImageTool.LoadImage(bg, "Common/comm_btn_l", false);
                if (CurrencyIcon != null)
                {
                    bool cash = Way == GetItemWay.Cash;
                    LoadImageTool.LoadImage(CurrencyIcon, cash ? "Icon/1" : "Icon/3", true);
                    // The scale is set together with the picture because the two icons need
                    // different factors.
                    float scale = cash ? 0.6f : 0.7f;
                    CurrencyIcon.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
                }
                if (CurrencyCount != null) CurrencyCount.Text = UIFunc.ShiftNum(Row.Amount);
                break;
        }
    }

    /// <summary>
    /// Sets all three faces on each call, so a face left from an earlier state cannot stay visible
    /// beside the new one.
    /// </summary>
    private void Faces(bool currency, bool equip, bool video)
    {
        Currency?.SetActive(currency);
        Equip?.SetActive(equip);
        Video?.SetActive(video);
    }
}

/// <summary>
/// The weapon screen ("WeaponUI", group "Default", opened from the mine's weapon pad): every
/// weapon with its damage and range; a weapon is unlocked with cash or one rewarded video and
/// equipped at once; an owned one is equipped with a tap. The player takes the equipped weapon
/// when the screen closes.
/// </summary>
public sealed class WeaponUI : UGuiForm
{
    public const string FormName = ScreenNames.WeaponUI;

    public const int SoundChange = 21;

    [FieldInfo("The row template, cloned once per weapon (not a child of Content).")]
    public SceneObject? Item;

    [FieldInfo("The list content that holds the rows.")]
    public Transform? Content;

    [FieldInfo("Closes the screen.")]
    public GMButton? CloseBtn;

    public override Button? EscapeButton => CloseBtn;

    [FieldInfo("The line above the list.")]
    public Label? DecText;

    private readonly List<WeaponUIData> _weaponUIDatas = [];
    /// <summary>
    /// The highlighted card, which need not be the worn one; null until a card is first chosen.
    /// </summary>
    private WeaponUIData? _currentWeapon;
    private WeaponUIData? _equipedWeapon;
    private Player? _player;
    /// <summary>
    /// The weapon worn when the screen opened. It does not follow later changes, so OnClose can
    /// tell whether there is something to hand over.
    /// </summary>
    private int _currentWeaponId;
    // Bumped at every opening and closing: a video answered after the screen closed grants nothing.
    private int _use;

    public IReadOnlyList<WeaponUIData> Rows => _weaponUIDatas;
    public WeaponUIData? CurrentWeapon => _currentWeapon;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        CloseBtn?.OnClick.AddListener(() => Close(true));
        Item?.SetActive(false);
        InitList();
    }

    private void InitList()
    {
        var table = GameEntry.DataTable?.GetDataTable<TBWeapon>();
        // With the table, the template or the content missing, the screen opens with no cards.
        if (table == null || Item == null || Content == null) return;
        foreach (var row in table.GetAllDataRows())
        {
            var clone = World.Instantiate(Item, Content);
            // The template was switched off just before, so each clone has to be switched on.
            clone.SetActive(true);
            var data = new WeaponUIData { Row = row, Entity = clone };
            data.Find();
            data.Init();
            // data is declared inside the loop, so each listener keeps its own row.
            data.Btn?.OnClick.AddListener(() => OnclickBtn(data));
            // A press on the card only highlights it, while its button highlights it and also buys
            // or equips.
            clone.GetComponent<GMButton>()?.OnClick.AddListener(() => OnclickItemBtn(data));
            _weaponUIDatas.Add(data);
        }
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The first opening makes this 1 and its closing 2, so a video request that captured 1 no
        // longer matches, even after the screen is opened again.
        _use++;
        if (DecText != null) DecText.Text = LanguageTool.GetLang(200070);
        // Must run before _currentWeaponId is set, because it finds the card in _equipedWeapon
        // that the id is read from.
        RefreshList();
        _player = ProcedureMain.Current?.GetGame()?.GetScene()?.GetPlayer();
        _currentWeaponId = _equipedWeapon?.Row.Id ?? Global.Instance.EquipedWeapon;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        _use++;
        int id = _equipedWeapon?.Row.Id ?? _currentWeaponId;
        // Only the final choice counts: going from weapon 1 to 2 and back to 1 ends with equal
        // ids, so the player is not changed and no sound plays.
        if (id == _currentWeaponId) return;
        _player?.ChangeWeapon(id);
        SoundVolumeModule.Instance.PlaySound(SoundChange, SoundVolumeModule.SceneGroup, false, 0);
    }

    public void RefreshList()
    {
        var owned = Global.Instance.GetWeapons();
        int equiped = Global.Instance.EquipedWeapon;
        foreach (var data in _weaponUIDatas)
        {
            // The tests run in order: equipped, owned, locked, for sale. A weapon already owned is
            // thus never locked, even with a player level of -1.
            data.State = StateOf(data.Row.Id, data.Row.PlayerLevel, owned, equiped);
            if (data.State == GoodState.Equiped) _equipedWeapon = data;
            data.SetBtnState();
            data.RefrshName();
            data.SetChooseState(false);
        }
    }

    /// <summary>The state of a row on opening: equipped, owned, locked (a negative level) or for sale.</summary>
    public static GoodState StateOf(int id, int playerLevel, IReadOnlyCollection<int> owned, int equiped) =>
        id == equiped ? GoodState.Equiped
        : owned.Contains(id) ? GoodState.CanEquip
        : playerLevel < 0 ? GoodState.Lock
        : GoodState.CanBuy;

    public void OnclickItemBtn(WeaponUIData row)
    {
        // Without this return, a second press on the same card would switch its highlight on and
        // then off again.
        if (row == _currentWeapon) return;
        row.SetChooseState(true);
        _currentWeapon?.SetChooseState(false);
        _currentWeapon = row;
    }

    public void OnclickBtn(WeaponUIData row)
    {
        // Chosen first in every case, so the card is highlighted even when the purchase below does
        // not go through.
        OnclickItemBtn(row);
        switch (row.State)
        {
            case GoodState.CanEquip:
                EquipedWaepon(row);
                break;
            case GoodState.CanBuy when row.Way == GetItemWay.Cash:
                // The card changes only when PlayerGear reports Bought; with another result it
                // stays for sale.
                if (PlayerGear.BuyWeapon(row.Row.Id) == GearPurchase.Bought) ShowWorn(row);
                break;
            case GoodState.CanBuy when row.Way == GetItemWay.Video:
                AskVideo(row);
                break;
        }
    }

    private void AskVideo(WeaponUIData row)
    {
        // Only the request of this opening, for a weapon still for sale.
        int use = _use;
        // The first function is the condition under which the request still stands. Testing the
        // state as well stops a video from granting a weapon that was obtained in the meantime.
        GoodsPurchase.AskVideo(ADType.UnlockWeapon, () => use == _use && row.State == GoodState.CanBuy, () =>
        {
            // A bought weapon is shown as worn straight away, the same as after a cash purchase.
            if (PlayerGear.WeaponVideoWatched(row.Row.Id) == GearPurchase.Bought) ShowWorn(row);
        });
    }

    public void EquipedWaepon(WeaponUIData row)
    {
        PlayerGear.EquipWeapon(row.Row.Id);
        ShowWorn(row);
    }

    // The row's weapon is worn (the world's step has stored it): the cards follow.
    private void ShowWorn(WeaponUIData row)
    {
        // The old card is set back before _equipedWeapon is overwritten, since that field is the
        // only link to it. When the row is already the worn one, there is nothing to set back.
        if (_equipedWeapon != null && _equipedWeapon != row)
        {
            _equipedWeapon.State = GoodState.CanEquip;
            _equipedWeapon.SetBtnState();
        }
        _equipedWeapon = row;
        row.State = GoodState.Equiped;
        row.SetBtnState();
    }
}
