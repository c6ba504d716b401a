using System.Numerics;
using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Engine.UI;

/// <summary>
/// A text label in a rectangle: font, size, colour, alignment, line spacing, wrapping, overflow, best
/// fit and the rich-text subset (<see cref="RichText"/>). The layout is kept until the text, a
/// setting, the rectangle's size or the font metrics change.
/// </summary>
public sealed class Label : Graphic, ILayoutSize
{
    /// <summary>The font used when none is named.</summary>
    public const string DefaultFont = "DejaVuSans";

    [SerializeField, FieldInfo("The text; with rich text on, <color=#rrggbb>..</color> and <size=N>..</size> style parts of it.")]
    private string _text = "";

    [SerializeField, FieldInfo("Font name: a file of the fonts folder without extension (DejaVuSans, DejaVuSans-Bold).")]
    private string _font = DefaultFont;

    [SerializeField, FieldInfo("Font size in canvas units.")]
    private float _fontSize = 32;

    [SerializeField, FieldInfo("Where the text sits in the rectangle (TopLeft ... BottomRight).")]
    private Alignment _alignment = Alignment.TopLeft;

    [SerializeField, FieldInfo("Line height as a multiple of the font's.")]
    private float _lineSpacing = 1f;

    [SerializeField, FieldInfo("Wrap or Overflow at the rectangle's width.")]
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;

    [SerializeField, FieldInfo("Truncate (drop lines that do not fit) or Overflow the rectangle's height.")]
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Overflow;

    [SerializeField, FieldInfo("Pick the largest size between the minimum and maximum at which the text fits.")]
    private bool _bestFit;

    [SerializeField, FieldInfo("Best fit: smallest size.")]
    private float _bestFitMinSize = 10;

    [SerializeField, FieldInfo("Best fit: largest size.")]
    private float _bestFitMaxSize = 60;

    [SerializeField, FieldInfo("Read the colour and size tags.")]
    private bool _richText = true;

    private TextLayout _layout = new();
    // The layout before the last one, with what it was laid out for: a label tried in two ways in
    // turn (a plate measured on one line and on two, at two widths) lays its text out once for each.
    private TextLayout? _otherLayout;
    private LayoutKey _key, _otherKey;
    private readonly List<TextStyle> _styles = [];
    private readonly List<ushort> _styleOfChar = [];
    private ushort[] _styleArray = [];
    private string _plain = "";
    private string? _parsedFrom;
    private bool _parsedRich;

    // What a layout was made for besides the text (a new text drops both layouts).
    private struct LayoutKey
    {
        public bool Valid;
        public Vector2 Size;
        public int Measurer;
        public TextLayout.Settings Settings;

        public readonly bool Matches(Vector2 size, int measurer, in TextLayout.Settings s) =>
            Valid && Size == size && Measurer == measurer && Settings.SameAs(s);
    }

    public string Text { get => _text; set { value ??= ""; if (!ReferenceEquals(_text, value) && _text != value) { _text = value; Invalidate(); } } }
    public string Font { get => _font; set { value = string.IsNullOrEmpty(value) ? DefaultFont : value; if (_font != value) { _font = value; Invalidate(); } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Invalidate(); } } }
    public Alignment Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Invalidate(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Invalidate(); } } }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow != value) { _horizontalOverflow = value; Invalidate(); } } }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow != value) { _verticalOverflow = value; Invalidate(); } } }
    public bool BestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; Invalidate(); } } }
    public float BestFitMinSize { get => _bestFitMinSize; set { if (_bestFitMinSize != value) { _bestFitMinSize = value; Invalidate(); } } }
    public float BestFitMaxSize { get => _bestFitMaxSize; set { if (_bestFitMaxSize != value) { _bestFitMaxSize = value; Invalidate(); } } }
    public bool RichTextEnabled { get => _richText; set { if (_richText != value) { _richText = value; Invalidate(); } } }

    /// <summary>The text without tags.</summary>
    public string PlainText { get { Parse(); return _plain; } }

    /// <summary>The laid-out runs in the rectangle's local space.</summary>
    public ReadOnlySpan<TextRunInfo> Runs { get { EnsureLayout(); return _layout.Runs; } }

    /// <summary>The number of lines shown.</summary>
    public int LineCount { get { EnsureLayout(); return _layout.LineCount; } }

    /// <summary>The font size in use (differs from <see cref="FontSize"/> under best fit).</summary>
    public float UsedFontSize { get { EnsureLayout(); return _layout.UsedFontSize; } }

    /// <summary>The laid-out block's width and height.</summary>
    public Vector2 Extent { get { EnsureLayout(); return _layout.Extent; } }

    /// <summary>
    /// The box the laid-out text takes in the rectangle's local space (the widest line by the
    /// lines' height, placed by the alignment); empty when there is no text to draw.
    /// </summary>
    public Rect TextBounds
    {
        get
        {
            EnsureLayout();
            var e = _layout.Extent;
            if (_plain.Length == 0 || e.X <= 0 || e.Y <= 0) return default;
            var r = RectTransform.Rect;
            float fx = AlignmentFractions.Horizontal(_alignment), fy = AlignmentFractions.Vertical(_alignment);
            return new Rect(r.XMin + (r.Width - e.X) * fx, r.YMin + (r.Height - e.Y) * fy, e.X, e.Y);
        }
    }

    /// <summary>Where a caret after the last character goes (local point on the baseline) and the line's height.</summary>
    public Vector2 EndOfText(out float lineHeight)
    {
        EnsureLayout();
        lineHeight = _layout.EndLineHeight;
        return _layout.EndPosition;
    }

    // A setting changed: the layouts are kept with what they were made for, and one made for
    // the settings as they stand again is used again.
    private void Invalidate() => SetChanged();

    private void ForgetLayouts()
    {
        _key.Valid = false;
        _otherKey.Valid = false;
        _preferredValid = false;
    }

    private void Parse()
    {
        if (ReferenceEquals(_parsedFrom, _text) && _parsedRich == _richText) return;
        _parsedFrom = _text;
        _parsedRich = _richText;
        if (_richText && _text.Contains('<'))
        {
            _plain = RichText.Parse(_text, _styles, _styleOfChar);
            _styleArray = _styleOfChar.ToArray();
        }
        else
        {
            _plain = _text;
            _styles.Clear();
            _styles.Add(default);
            _styleArray = [];
        }
        ForgetLayouts();
    }

    private TextLayout.Settings Settings() => new()
    {
        Font = _font, FontSize = _fontSize, LineSpacing = _lineSpacing, Alignment = _alignment,
        HorizontalWrap = _horizontalOverflow, VerticalWrap = _verticalOverflow,
        BestFit = _bestFit, MinSize = _bestFitMinSize, MaxSize = _bestFitMaxSize,
    };

    private ITextMeasurer Measurer => SceneObject.InWorld ? Ui.TextMeasurer : ApproximateTextMeasurer.Instance;

    private void EnsureLayout()
    {
        Parse();
        var rect = RectTransform.Rect;
        int mv = SceneObject.InWorld ? Ui.MeasurerVersion : 0;
        var settings = Settings();
        if (_key.Matches(rect.Size, mv, settings)) return;
        bool other = _otherKey.Matches(rect.Size, mv, settings);
        if (_key.Valid || other)
        {
            // This layout becomes the other one; what was the other (or a new one) is laid out.
            (_layout, _otherLayout) = (_otherLayout ?? new TextLayout(), _layout);
            (_key, _otherKey) = (_otherKey, _key);
        }
        if (!other) _layout.Layout(_plain, _styleArray, _styles, rect, settings, Measurer);
        _key = new LayoutKey { Valid = true, Size = rect.Size, Measurer = mv, Settings = settings };
    }

    /// <summary>Preferred width: the unwrapped text; preferred height: the text wrapped at the current width.</summary>
    /// <remarks>The width does not depend on the box's width, so a box that is resized (a label
    /// sized to its text, a plate that grows) keeps its measured width and only the height is
    /// measured again at the new width.</remarks>
    public float GetPreferredSize(int axis)
    {
        Parse();
        int mv = SceneObject.InWorld ? Ui.MeasurerVersion : 0;
        var settings = Settings();
        float width = RectTransform.Rect.Width;
        bool sameText = _preferredValid && ReferenceEquals(_preferredFor, _plain) && mv == _preferredMeasurer;
        if (!sameText || _preferredSettings.FontSize != settings.FontSize || !string.Equals(_preferredSettings.Font, settings.Font, StringComparison.Ordinal))
        {
            _measureLayout ??= new TextLayout();
            _preferred = _measureLayout.Measure(_plain, _styleArray, _styles, width, settings, Measurer);
            _preferredFor = _plain;
            _preferredMeasurer = mv;
            _preferredWidth = width;
            _preferredSettings = settings;
            _preferredValid = true;
        }
        if (axis == 0) return _preferred.X;
        if (width != _preferredWidth || !_preferredSettings.SameAs(settings))
        {
            _preferred.Y = _measureLayout!.MeasureHeight(_plain, _styleArray, _styles, width, settings, Measurer);
            _preferredWidth = width;
            _preferredSettings = settings;
        }
        return _preferred.Y;
    }

    private TextLayout? _measureLayout;
    private Vector2 _preferred;
    private string? _preferredFor;
    private float _preferredWidth;
    // The settings the height was measured with; their font and size are the width's too.
    private TextLayout.Settings _preferredSettings;
    private int _preferredMeasurer;
    private bool _preferredValid;

    protected internal override void Populate(UiDrawBuilder b)
    {
        EnsureLayout();
        var runs = _layout.Runs;
        var color = EffectiveColor;
        var outline = SceneObject.GetComponent<Outline>();
        if (outline != null && outline.Enabled)
        {
            var d = outline.EffectDistance;
            var oc = outline.EffectColor;
            oc = oc with { A = oc.A * color.A };
            Span<Vector2> offsets = [new(d.X, d.Y), new(-d.X, d.Y), new(d.X, -d.Y), new(-d.X, -d.Y)];
            foreach (var off in offsets)
                foreach (ref readonly var run in runs)
                    b.AddText(_plain, run.Start, run.Length, run.Origin + off, run.FontSize, oc, _font);
        }
        foreach (ref readonly var run in runs)
        {
            var c = run.HasColor ? run.Color with { A = run.Color.A * color.A } : color;
            b.AddText(_plain, run.Start, run.Length, run.Origin, run.FontSize, c, _font);
        }
    }
}
