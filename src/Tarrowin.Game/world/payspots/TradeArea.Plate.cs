using System.Numerics;
using BrenvoSdk;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// The pay spot's label as a plate: its price rows, and its size from its name and price (the
/// name on one line or two, the price alone).
/// </summary>
public partial class TradeArea
{
    /// <summary>Whether the label shows the price (from set-up to recycling).</summary>
    public bool PriceShown => _priceShown;

    // The price on the label: one row per displayed row (at most two), the label widened by it.
    private void ShowPrice(bool on)
    {
        if (_price == null || _labelRect == null || _decTextRect == null) return;
        if (on == _priceShown) return;
        _priceShown = on;
        _price.SetActive(on);
        if (on) RefreshPrice();
        SizeLabel();
    }

    // The label's size: as wide as its name and its price, the name always at its full size. A
    // name a little wider than the home width widens the plate; a longer one goes onto two
    // lines, the plate as tall as both (one with no place to break it widens the plate instead).
    private void SizeLabel()
    {
        if (_price == null || _labelRect == null || _decTextRect == null) return;
        float wide = PriceRoom();
        bool two = Wrapped && !_priceOnly;
        if (_decText != null) _decText.HorizontalOverflow = two ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        _labelRect.SizeDelta = new Vector2(PlateWidth(_priceOnly), _labelSize.Y + (two ? NameLineHeight() : 0));
        // The name keeps its place on the left; the price takes the room on the right.
        _decTextRect.SizeDelta = _decTextSize - new Vector2(wide, 0);
        _decTextRect.AnchoredPosition = new Vector2(-wide / 2, 0);
    }

    private float PriceRoom() => _priceShown && _price?.GetComponent<RectTransform>() is { } chip ? PriceWidth(chip) : 0;

    // The plate's width in its own units, with the name or as the price alone (as wide as the
    // price, with its margin on both ends).
    private float PlateWidth(bool priceOnly)
    {
        float wide = PriceRoom();
        if (priceOnly && wide > 0) return wide + PriceOnlyEnd;
        float name = _labelSize.X + _decTextSize.X;
        if (_decText is { FontSize: > 0 } text && text.Text.Length > 0)
            name = Wrapped ? TwoLineWidth() + WrapSlack : text.GetPreferredSize(0);
        return name - _decTextSize.X + wide;
    }

    // A little room on a wrapped line beyond its measured width, so that the wrap breaks where
    // the width was measured and nowhere else.
    private const float WrapSlack = 2;

    private bool _wrapForRoom;

    /// <summary>Whether the name stands on two lines (a long name, or one that found no room on one).</summary>
    public bool Wrapped => CanWrap && (NameIsLong || _wrapForRoom);

    // The plate with the name on two lines, when the one-line plate finds no room.
    private void WrapForRoom(bool on)
    {
        if (_wrapForRoom == on) return;
        bool was = Wrapped;
        _wrapForRoom = on;
        if (Wrapped != was) SizeLabel();
    }

    // How much wider than the home width a name may make the plate on one line.
    private const float WidestOneLine = 1.5f;

    // Too long for one line: wider at its full size than the home width may grow.
    private bool NameIsLong => _decText is { FontSize: > 0 } text && text.Text.Length > 0 && text.GetPreferredSize(0) > WidestOneLine * (_labelSize.X + _decTextSize.X);

    private bool CanWrap => TwoLineWidth() > 0;

    private string? _splitFor;
    private float _splitFontSize, _splitWidth;
    private int _splitMeasurer = -1;

    // The width of the wider line of the name broken once where its two lines are most even (at
    // a space, or between wide characters as the text layout breaks them); 0 when it cannot break.
    private float TwoLineWidth()
    {
        if (_decText is not { FontSize: > 0 } text) return 0;
        var ui = World.FindService<UiSystem>();
        int version = ui?.MeasurerVersion ?? 0;
        string name = text.Text;
        if (ReferenceEquals(name, _splitFor) && text.FontSize == _splitFontSize && version == _splitMeasurer) return _splitWidth;
        _splitFor = name;
        _splitFontSize = text.FontSize;
        _splitMeasurer = version;
        _splitWidth = TwoLineWidth(name, text.Font, text.FontSize, ui?.TextMeasurer ?? ApproximateTextMeasurer.Instance);
        return _splitWidth;
    }

    /// <summary>
    /// The width of the wider line of <paramref name="text"/> broken once where its two lines are
    /// most even, at a place the text layout may break it (see <see cref="LineBreaks"/>); 0 when it
    /// has no such place.
    /// </summary>
    public static float TwoLineWidth(string text, string font, float size, ITextMeasurer measurer)
    {
        float total = 0;
        for (int i = 0; i < text.Length; i++) total += measurer.Advance(font, text[i], size);
        float best = 0, before = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            // Where the text layout would break it (beside a wide character, after a space, never
            // before closing or after opening punctuation); after a space the space is dropped.
            if (i > 0 && LineBreaks.MayBreakBetween(text[i - 1], c))
            {
                float left = before - (text[i - 1] == ' ' ? measurer.Advance(font, ' ', size) : 0);
                float right = total - before;
                float wider = MathF.Max(left, right);
                if (left > 0 && right > 0 && (best == 0 || wider < best)) best = wider;
            }
            before += measurer.Advance(font, c, size);
        }
        return best;
    }

    // One more line of the name, in the label's units.
    private float NameLineHeight()
    {
        if (_decText is not { FontSize: > 0 } text) return 0;
        var measurer = World.FindService<UiSystem>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        measurer.GetLineMetrics(text.Font, text.FontSize, out _, out _, out float line);
        return line * text.LineSpacing;
    }

    // The plate's room left of the price when it shows the price alone (as much as on its right).
    private const float PriceOnlyEnd = 6;

    private float PriceWidth(RectTransform chip)
    {
        float w = 0;
        for (int i = 0; i < _priceRowCount; i++) w += _priceRows[i]?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
        return w + 8 * Math.Max(0, _priceRowCount - 1) + MathF.Abs(chip.AnchoredPosition.X) + 12;
    }

    private void RefreshPrice()
    {
        if (!_priceShown) return;
        _priceRowCount = 0;
        foreach (var ui in _tradeAreaUiDatas)
        {
            if (_priceRowCount == _priceRows.Length) break;
            var row = ui.TradeAreaDatas;
            int k = _priceRowCount++;
            bool paid = row.Way is GetItemWay.Cash or GetItemWay.Ore;
            bool payout = _payout > 0 && row.Way == GetItemWay.Free;
            if (_priceIcons[k] is { } icon)
            {
                icon.SceneObject.SetActive(paid || payout);
                if (paid || payout) LoadImageTool.LoadImage(icon, row.Way == GetItemWay.Ore ? "Icon/3" : "Icon/1", false);
            }
            if (_priceValues[k] is { } value)
            {
                value.Text = payout ? PayoutText : paid ? UIFunc.ShiftNum(row.Count) : LanguageTool.GetLang(row.Way == GetItemWay.Video ? WordVideo : WordFree);
                SizeRow(k, paid || payout);
            }
        }
        for (int i = 0; i < _priceRows.Length; i++) _priceRows[i]?.SetActive(i < _priceRowCount);
    }

    // The room on a price row beside its amount: the icon's part on the left, and the ends.
    private const float RowIconRoom = 104, RowEnds = 32;

    // A price row as wide as its amount at full size (a word such as "Free" has no icon), so the
    // amount is never shrunk below the name's size.
    private void SizeRow(int k, bool icon)
    {
        if (_priceRows[k]?.GetComponent<RectTransform>() is not { } row || _priceValues[k] is not { } value || value.RectTransform is not { } text) return;
        float lead = icon ? RowIconRoom : RowEnds / 2;
        row.SizeDelta = new Vector2(lead + value.GetPreferredSize(0) + RowEnds / 2, row.SizeDelta.Y);
        text.SizeDelta = new Vector2(-lead - RowEnds / 2, text.SizeDelta.Y);
        text.AnchoredPosition = new Vector2((lead - RowEnds / 2) / 2, text.AnchoredPosition.Y);
    }

    // Only the amounts change while paying; the rows stay.
    private void RefreshPriceValues()
    {
        if (!_priceShown) return;
        bool resized = false;
        for (int i = 0; i < _priceRowCount && i < _tradeAreaUiDatas.Count; i++)
        {
            var row = _tradeAreaUiDatas[i].TradeAreaDatas;
            if (row.Way is not (GetItemWay.Cash or GetItemWay.Ore) || _priceValues[i] is not { } value) continue;
            string text = UIFunc.ShiftNum(row.Count);
            if (value.Text == text) continue;
            value.Text = text;
            SizeRow(i, true);
            resized = true;
        }
        if (resized) SizeLabel();
    }

    /// <summary>The label's opacity now (1, or <see cref="LabelAlphaOverPlayer"/> over the player).</summary>
    public float LabelAlpha => _labelGroup?.Alpha ?? 1f;
}
