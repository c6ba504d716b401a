/*
 * Builds a pop-up list out of scene objects when it opens and destroys it when it closes. Show
 * creates a blocker under the root canvas at sorting order 29999 and the list under the dropdown
 * at 30000, so a click outside the list lands on the blocker, whose button calls Hide. An item's
 * button goes through the Value setter, which clamps, refreshes the caption and notifies, and then
 * calls Hide. The _list field doubles as the open flag.
 */
using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// A choice among text options: the caption shows the chosen one; a click opens a list under
/// the dropdown (drawn above everything, with a screen-wide blocker that closes it); choosing
/// an item sets <see cref="Value"/> and calls the listeners.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [SerializeField, FieldInfo("The label that shows the chosen option.")]
    private Label? _captionText;

    [SerializeField, FieldInfo("The option texts.")]
    private List<string> _options = [];

    /// <summary>
    /// Set clamps this, but a value loaded into the field does not pass through Set, so
    /// RefreshShownValue clamps again when it indexes the options.
    /// </summary>
    [SerializeField, FieldInfo("Index of the chosen option.")]
    private int _value;

    [SerializeField, FieldInfo("Height of one item of the open list, canvas units.")]
    private float _itemHeight = 80;

    [SerializeField, FieldInfo("Font size of the items.")]
    private float _itemFontSize = 36;

    [SerializeField, FieldInfo("Background of the open list.")]
    private Color _listColor = new(1, 1, 1, 1);

    [SerializeField, FieldInfo("Text colour of the items.")]
    private Color _itemTextColor = new(0.2f, 0.22f, 0.28f);

    [SerializeField, FieldInfo("Tint of the chosen item.")]
    private Color _selectedItemColor = new(0.86f, 0.93f, 1f);

    private SceneObject? _list;
    private SceneObject? _blocker;

    public UiEvent<int> OnValueChanged { get; } = new();

    public Label? CaptionText { get => _captionText; set { _captionText = value; RefreshShownValue(); } }
    public IReadOnlyList<string> Options => _options;
    public bool IsExpanded => _list.IsAlive();

    public int Value { get => _value; set => Set(value, true); }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The empty case needs its own branch
        // because Math.Clamp throws when the maximum (-1) is below the minimum.
        value = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        // Compared after clamping, so asking for 7 while the last of three options is already
        // chosen does not notify.
        bool changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// Resets the choice to 0 without calling the listeners, whatever was chosen before.
    /// </summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        if (_captionText.IsAlive()) _captionText!.Text = _options.Count == 0 ? "" : _options[Math.Clamp(_value, 0, _options.Count - 1)];
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || _options.Count == 0) return;
        var own = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        // The blocker has to cover the whole screen, so it hangs from the root canvas and not from
        // a nested one. Without a canvas nothing opens.
        var root = own.Canvas?.RootCanvas;
        if (root == null) return;

        _blocker = Make("Dropdown Blocker", root.Transform);
        var br = _blocker.AddComponent<RectTransform>();
        br.StretchToParent();
        var bc = _blocker.AddComponent<Canvas>();
        bc.OverrideSorting = true;
        bc.SortingOrder = 29999;
        _blocker.AddComponent<GraphicRaycaster>();
        // Invisible, but an image is a raycast target by default, so it still catches the click.
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        _list = Make("Dropdown List", Transform);
        var lr = _list.AddComponent<RectTransform>();
        // Anchored across the dropdown's bottom edge with the pivot at its own top, the list hangs
        // downwards, 6 units below.
        lr.AnchorMin = new Vector2(0, 0);
        lr.AnchorMax = new Vector2(1, 0);
        lr.Pivot = new Vector2(0.5f, 1);
        // The 16 is 8 units of padding above the first item and 8 below the last: three items of
        // 80 give 256.
        lr.SizeDelta = new Vector2(0, _itemHeight * _options.Count + 16);
        lr.AnchoredPosition = new Vector2(0, -6);
        var lc = _list.AddComponent<Canvas>();
        lc.OverrideSorting = true;
        lc.SortingOrder = 30000;
        _list.AddComponent<GraphicRaycaster>();
        var bg = _list.AddComponent<Image>();
        bg.Color = _listColor;
        bg.CornerRadius = 16;
        for (int i = 0; i < _options.Count; i++)
        {
            // The lambda below needs its own copy: a for loop shares one variable, so each item
            // would otherwise choose _options.Count.
            int index = i;
            var item = Make("Item " + i, _list.Transform);
            var ir = item.AddComponent<RectTransform>();
            ir.AnchorMin = new Vector2(0, 1);
            ir.AnchorMax = new Vector2(1, 1);
            ir.Pivot = new Vector2(0.5f, 1);
            ir.SizeDelta = new Vector2(-16, _itemHeight);
            // With items of 80 the tops lie at -8, -88, -168.
            ir.AnchoredPosition = new Vector2(0, -8 - i * _itemHeight);
            var img = item.AddComponent<Image>();
            img.Color = i == _value ? _selectedItemColor : _listColor;
            img.CornerRadius = 10;
            item.AddComponent<Button>().OnClick.AddListener(() => { Value = index; Hide(); });
            var label = Make("Text", item.Transform);
            var tr = label.AddComponent<RectTransform>();
            tr.StretchToParent();
            tr.SizeDelta = new Vector2(-40, 0);
            var text = label.AddComponent<Label>();
            text.Text = _options[i];
            text.FontSize = _itemFontSize;
            text.Color = _itemTextColor;
            text.Alignment = Alignment.MiddleLeft;
            // The text must not take the click meant for the item's image and button.
            text.RaycastTarget = false;
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // The blocker is not a child of the list, so each is destroyed by itself. Calling this
        // while closed does nothing.
        if (_list.IsAlive()) World.Destroy(_list);
        if (_blocker.IsAlive()) World.Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    private SceneObject Make(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Layer = SceneObject.Layer;
        o.Transform.SetParent(parent, false);
        return o;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The blocker lives outside this object and would go on catching clicks after the dropdown
        // is disabled.
        Hide();
    }
}
