/*
 * Edits a line of text by reading the input in each Update while focused. A click calls Focus;
 * Update then ends the edit on a press elsewhere, or applies typed characters and Backspace to the
 * _edit buffer and assigns the result to Text. That setter applies the limit, refreshes the view
 * and notifies. Show passes the state on to the label, placeholder and caret, and UpdateCaret
 * creates the caret when needed and places it after the text.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A line of editable text: a click focuses it; typed characters are appended, Backspace
/// removes the last one, Enter (or a press elsewhere) ends the edit. A blinking caret marks
/// the end; the placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    [SerializeField, FieldInfo("The label that shows the text.")]
    private Label? _textComponent;

    [SerializeField, FieldInfo("Shown while the text is empty (a label in a lighter colour).")]
    private Graphic? _placeholder;

    [SerializeField, FieldInfo("The text.")]
    private string _text = "";

    /// <summary>
    /// Compared with string lengths, so a character stored as a surrogate pair counts as two.
    /// </summary>
    [SerializeField, FieldInfo("Most characters (0: no limit).")]
    private int _characterLimit;

    [SerializeField, FieldInfo("Standard, IntegerNumber or DecimalNumber.")]
    private InputContentType _contentType;

    [SerializeField, FieldInfo("Colour of the caret.")]
    private Color _caretColor = new(0.2f, 0.22f, 0.28f);

    private bool _focused;
    /// <summary>
    /// Unscaled time since the last focus or edit; going back to 0 makes the caret visible at once.
    /// </summary>
    private float _blink;
    private Image? _caret;
    private readonly StringBuilder _edit = new();

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public Label? TextComponent { get => _textComponent; set { _textComponent = value; Show(); } }
    public Graphic? Placeholder { get => _placeholder; set { _placeholder = value; Show(); } }
    public int CharacterLimit { get => _characterLimit; set => _characterLimit = value; }
    public InputContentType ContentType { get => _contentType; set => _contentType = value; }
    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_characterLimit > 0 && value.Length > _characterLimit) value = value[.._characterLimit];
            // Checked after the cut, so a longer string that is cut back to the present text does
            // not notify.
            if (value == _text) return;
            _text = value;
            Show();
            OnValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        Show();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Focus();
    }

    public void Focus()
    {
        _focused = true;
        _blink = 0;
        Show();
    }

    /// <summary>Ends the edit and calls the end-edit listeners.</summary>
    public void EndEdit()
    {
        if (!_focused) return;
        // Cleared before Show and the listeners run, so the caret is hidden and a listener sees
        // IsFocused as false.
        _focused = false;
        Show();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>
    /// Judges one code point against the text built so far, including characters accepted earlier
    /// in the same frame. For decimals "-1.5" passes, while the second point of "1.2.3" and the
    /// minus in "1-" are dropped. Control characters are refused for every content type.
    /// </summary>
    private bool Accepts(int cp, string current)
    {
        if (cp < 0x20 || cp == 0x7F) return false;
        return _contentType switch
        {
            InputContentType.IntegerNumber => cp is >= '0' and <= '9' || (cp == '-' && current.Length == 0),
            InputContentType.DecimalNumber => cp is >= '0' and <= '9' || (cp == '-' && current.Length == 0)
                                              || (cp == '.' && !current.Contains('.')),
            _ => true,
        };
    }

    protected internal override void Update()
    {
        base.Update();
        if (!_focused) return;
        var input = World.Input;
        if (input.PointerPressedThisFrame)
        {
            var hit = World.GetService<EventSystem>().Pointer.PointerPressRaycast.GameObject;
            // A press on a child, such as a label inside the field, keeps the focus. The return
            // comes before typing is read, so input of that frame is not added.
            if (hit == null || !(hit == SceneObject || hit.Transform.IsChildOf(Transform))) { EndEdit(); return; }
        }
        var typed = input.TypedCharacters;
        if (typed.Count > 0 || input.GetKeyDown("Backspace"))
        {
            // Changes gather in the buffer and reach Text in one assignment, so a frame with
            // several characters notifies once at most.
            _edit.Clear().Append(_text);
            for (int i = 0; i < typed.Count; i++)
            {
                int cp = typed[i];
                if (!Accepts(cp, _edit.ToString())) continue;
                if (_characterLimit > 0 && _edit.Length >= _characterLimit) break;
                _edit.Append(char.ConvertFromUtf32(cp));
            }
            if (input.GetKeyDown("Backspace") && _edit.Length > 0)
            {
                // A character outside the basic plane takes two chars, and both must go or half a
                // pair would remain.
                int cut = _edit.Length >= 2 && char.IsLowSurrogate(_edit[^1]) ? 2 : 1;
                _edit.Length -= cut;
            }
            Text = _edit.ToString();
            _blink = 0;
        }
        // Handled after typing, so characters from the same frame are part of the text given to
        // OnEndEdit.
        if (input.GetKeyDown("Enter")) { EndEdit(); return; }
        _blink += World.Time.UnscaledDeltaTime;
        UpdateCaret();
    }

    /// <summary>The text read as an integer; false when it is not one.</summary>
    public bool TryGetInt(out int value) => int.TryParse(_text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>The text read as a number with a "." decimal point; false when it is not one.</summary>
    public bool TryGetFloat(out float value) => float.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private void Show()
    {
        if (_textComponent.IsAlive()) _textComponent!.Text = _text;
        // Hiding through the state alpha leaves the placeholder's own colour untouched.
        if (_placeholder.IsAlive()) _placeholder!.StateAlpha = _text.Length == 0 && !_focused ? 1 : 0;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        // Property setters can get here before the field is in the world, when no caret can be
        // placed yet.
        if (!_textComponent.IsAlive() || SceneObject == null || !SceneObject.InWorld) return;
        if (_caret == null || _caret.IsDestroyed)
        {
            var o = new SceneObject("Caret");
            o.Transform.SetParent(_textComponent!.Transform, false);
            var r = o.AddComponent<RectTransform>();
            _caret = o.AddComponent<Image>();
            _caret.RaycastTarget = false;
            _caret.Color = _caretColor;
            _ = r;
        }
        var label = _textComponent!;
        var end = label.EndOfText(out float lineHeight);
        var rt = _caret.RectTransform;
        var pivot = label.RectTransform.Pivot;
        // With both anchors on the label's pivot, the position below is an offset from that point.
        rt.AnchorMin = pivot;
        rt.AnchorMax = pivot;
        rt.Pivot = new Vector2(0, 0.5f);
        // Font size 36 gives a width of 2.88; below size 25 the minimum of 2 applies.
        rt.SizeDelta = new Vector2(MathF.Max(2, label.FontSize * 0.08f), lineHeight * 0.9f);
        rt.AnchoredPosition = new Vector2(end.X + 2, end.Y + lineHeight * 0.3f);
        // Shown for the first 0.55 of each second: a _blink of 1.3 shows the caret, 1.7 hides it.
        _caret.StateAlpha = _focused && (_blink % 1f) < 0.55f ? 1 : 0;
    }
}
