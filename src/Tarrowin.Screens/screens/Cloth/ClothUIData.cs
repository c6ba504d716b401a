/*
 * Holds one skin card's parts and state, and draws its price, name and selection. The form creates
 * it with ID, Row and Entity set, then calls Find and Init in that order. After that the form
 * writes State directly, and SetState must follow for the price to match. The parts may be null,
 * and the methods skip those that are.
 */
using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Tweens;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>One card of the skin screen: its skin, its parts, how it is obtained and its state.</summary>
public sealed class ClothUIData
{
    public const float ChooseSeconds = 0.3f;

    /// <summary>Place of the row in table order, from 0: the card's child index in the list.</summary>
    public int ID;
    /// <summary>
    /// Row and Entity are filled by the object initializer; Find reads Entity and Init reads Row,
    /// so neither may be called before they are set.
    /// </summary>
    public TBCloth Row = null!;
    public SceneObject Entity = null!;
    public SceneObject? BgOne, BgTwo, NameTextBg, Video, Currency;
    public Image? Icon, CurrencyIcon;
    public Label? NameText, VideoText, Count;
    public Transform? Tip, Buttom;
    public GetItemWay Way;
    /// <summary>
    /// Starts as CanBuy in Init; the form moves it to CanEquip or Equiped. Changing it redraws
    /// nothing by itself.
    /// </summary>
    public GoodState State;

    /// <summary>
    /// The paths must match the template's child names exactly, "Buttom" included; a renamed child
    /// leaves its field unfilled and that part of the card stops updating.
    /// </summary>
    internal void Find()
    {
        var t = Entity.Transform;
        Tip = t.Find("Tip");
        Buttom = t.Find("Buttom");
        BgOne = t.PartObject("Tip/BgOne");
        BgTwo = t.PartObject("Tip/BgTwo");
        Icon = t.Part<Image>("Tip/Icon");
        NameTextBg = t.PartObject("Tip/Name");
        NameText = t.Part<Label>("Tip/Name/Text");
        Video = t.PartObject("Buttom/Video");
        VideoText = t.Part<Label>("Buttom/Video/Text");
        Currency = t.PartObject("Buttom/Currency");
        CurrencyIcon = t.Part<Image>("Buttom/Currency/Icon");
        Count = t.Part<Label>("Buttom/Currency/Text");
    }

    public void Init()
    {
        RefreshName();
        // A plain cast from the table's number: a value outside the enum is not rejected, and
        // SendCost then matches no case and leaves the price parts as the template has them.
        Way = (GetItemWay)Row.Type;
        State = GoodState.CanBuy;
        if (Icon != null) LoadImageTool.LoadImage(Icon, "Icon/" + Row.Icon, false); // fitted into the card
        SetVideoCountText();
        SendCost();
        // Has no effect on a fresh card, whose state is CanBuy; the price set up by SendCost stays
        // visible.
        SetState();
    }

    /// <summary>The name plate in the language of the moment.</summary>
    public void RefreshName()
    {
        if (NameText != null) NameText.Text = LanguageTool.GetLang(Row.ClothName);
    }

    /// <summary>Videos watched over videos asked: 0/3 before the first of three, 1/3 after it.</summary>
    public void SetVideoCountText()
    {
        if (Way != GetItemWay.Video || VideoText == null) return;
        // The stored count is of videos still to watch, so it is subtracted: with Amount 3 and 2
        // left, the text is 1/3.
        int watched = Row.Amount - Global.Instance.GetSkinVideoCount(Row.Id);
        VideoText.Text = watched.ToString(CultureInfo.InvariantCulture) + "/" + Row.Amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shows the price parts that fit Way and hides the others. It ignores State, so calling it on
    /// an owned card would bring the price back until SetState runs.
    /// </summary>
    public void SendCost()
    {
        switch (Way)
        {
            case GetItemWay.Video:
                Video?.SetActive(true);
                Currency?.SetActive(false);
                break;
            case GetItemWay.Cash:
            // Cash and ore share the same parts and differ only in the icon and its scale.
            case GetItemWay.Ore:
                bool cash = Way == GetItemWay.Cash;
                Currency?.SetActive(true);
                Video?.SetActive(false);
                if (CurrencyIcon != null)
                {
                    LoadImageTool.LoadImage(CurrencyIcon, cash ? "Icon/1" : "Icon/3", true);
                    float scale = cash ? 0.5f : 0.6f;
                    CurrencyIcon.Transform.LocalScale = new Vector3(scale, scale, 1);
                }
                if (Count != null) Count.Text = UIFunc.ShiftNum(Row.Amount);
                break;
            case GetItemWay.None:
                Video?.SetActive(false);
                Currency?.SetActive(false);
                break;
        }
    }

    /// <summary>An owned card (to wear, or worn) shows no price.</summary>
    public void SetState()
    {
        if (State is not (GoodState.CanEquip or GoodState.Equiped)) return;
        Video?.SetActive(false);
        Currency?.SetActive(false);
    }

    /// <summary>
    /// Slides the upper part up by 10 and the lower part down by 10 when chosen, and both back to 0
    /// when not.
    /// </summary>
    public void SendChooseState(bool isChoose)
    {
        if (Tip != null)
        {
            // Ends a slide still running, so that quick changes of selection do not leave two
            // tweens pulling at the same part. The targets are fixed heights, so a slide cut short
            // still ends in the right place.
            Tween.KillAll(Tip);
            Tip.TweenLocalMoveY(isChoose ? 10f : 0f, ChooseSeconds);
        }
        if (Buttom != null)
        {
            Tween.KillAll(Buttom);
            Buttom.TweenLocalMoveY(isChoose ? -10f : 0f, ChooseSeconds);
        }
        BgOne?.SetActive(isChoose);
        BgTwo?.SetActive(!isChoose);
        // The name plate stays hidden whether chosen or not; the form shows the selected skin's
        // name in its own label.
        NameTextBg?.SetActive(false);
    }
}
